using Quillmoor.Game.Run;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Adds the run's results: the best distance the player reached in this process, the deaths, the runs
/// started, the screen shown and the user name, coin count and upgrade levels stored at exit.
/// </summary>
internal sealed class GameplayProbe : IRunProbe
{
    private Scene? watched;
    private UIController? screens;
    private bool runStarted;
    private int runs;

    public void AfterFrame(Engine engine)
    {
        var scene = engine.Scenes.Active;
        if (scene != watched)
        {
            watched = scene;
            screens = scene?.FindComponent<UIController>();
            runStarted = false;
        }

        // A run starts once per scene load, at play; a continue after a resurrection goes on with the same run.
        if (!runStarted && screens is { Screen: GameScreen.Running })
        {
            runStarted = true;
            runs++;
        }
    }

    public void Contribute(RunReport report, Engine engine)
    {
        var run = RunTracker.Snapshot(engine);
        report.Set("distance", run.BestDistance)
            .Set("deaths", run.Deaths)
            .Set("coins", StoredCoins(engine))
            .Set("highscore", StoredHighscore(engine))
            .Set("runs", runs)
            .Set("username", engine.Prefs.GetString(StoredKeys.Username));
        StoredUpgrades(report.Section("upgrades"), engine);
        if (screens is { IsDestroyed: false } ui && watched == engine.Scenes.Active)
        {
            report.Set("screen", ScreenName(ui.Screen));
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

    /// <summary>The stored highscore; 0 when none is stored, −1 when what is stored cannot be read.</summary>
    private static double StoredHighscore(Engine engine)
    {
        using var _ = engine.Enter();
        if (!engine.Prefs.HasKey(StoredKeys.Highscore))
        {
            return 0;
        }

        return new Datahandling().TryGetNumber(StoredKeys.Highscore, out float highscore) ? highscore : -1;
    }

    /// <summary>The four upgrade levels stored at exit (−1 for one that cannot be read), to see the shop at work.</summary>
    private static void StoredUpgrades(RunReport section, Engine engine)
    {
        using var _ = engine.Enter();
        var data = new Datahandling();
        foreach (var (key, name) in new[] { ("maxStamina", StoredKeys.MaxStamina), ("staminaRegenSec", StoredKeys.StaminaRegenSec), ("staminaDurationSec", StoredKeys.StaminaDurationSec), ("rageModeDurationSec", StoredKeys.RageModeDurationSec) })
        {
            section.Set(key, data.TryGetNumber(name, out var level) ? level : -1);
        }
    }

    /// <summary>The stored coin count; 0 when none is stored, −1 when what is stored cannot be read.</summary>
    private static int StoredCoins(Engine engine)
    {
        using var _ = engine.Enter();
        if (!engine.Prefs.HasKey(StoredKeys.Coins))
        {
            return 0;
        }

        try
        {
            return StoredNumber.TryParse(new Datahandling().GetData(StoredKeys.Coins), out int coins) ? coins : -1;
        }
        catch (StoredValueException)
        {
            return -1;
        }
    }
}
