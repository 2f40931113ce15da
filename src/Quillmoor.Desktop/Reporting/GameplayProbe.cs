using Quillmoor.Game.Run;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Adds the run's results: the best distance the player reached in this process, the deaths, the runs
/// started, the screen shown and the user name, coin count and upgrade levels stored at exit.
/// </summary>
internal sealed class GameplayProbe : IRunProbe
{
    private readonly RunObserver runs = new();

    public void AfterFrame(Engine engine) => runs.AfterFrame(engine);

    public void Contribute(RunReport report, Engine engine)
    {
        using var _ = engine.Enter();
        // −1 marks a stored number that cannot be read.
        report.Set("distance", runs.BestDistance)
            .Set("deaths", runs.Deaths)
            .Set("coins", (long)(StoredProgress.Number(StoredKeys.Coins) ?? -1))
            .Set("highscore", StoredProgress.Number(StoredKeys.Highscore) ?? -1)
            .Set("runs", runs.Runs)
            .Set("username", StoredProgress.Username);
        var upgrades = report.Section("upgrades");
        foreach (var (name, key) in StoredProgress.Upgrades)
        {
            upgrades.Set(name, StoredProgress.Number(key) ?? -1);
        }

        if (runs.Screen is { } screen)
        {
            report.Set("screen", ScreenName(screen));
        }
    }

    private static string ScreenName(GameScreen screen) => screen switch
    {
        GameScreen.SignUp => "signup",
        GameScreen.Menu => "menu",
        GameScreen.Running => "running",
        GameScreen.Dead => "dead",
        GameScreen.Resurrecting => "resurrecting",
        _ => screen.ToString().ToLowerInvariant(),
    };

}
