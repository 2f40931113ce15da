/*
 * Lets the autopilot play real gameplay frame by frame, once for each of three seeds, until the
 * player dies or 20000 frames have passed. The observer gathers distance and deaths along the way,
 * and the checks come after the run.
 */
using Quillmoor.Game.Run;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Xunit.Abstractions;

namespace Quillmoor.Game.Tests.Automation;

public sealed class AutopilotRunTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_autopilot_runs_far_collects_coins_and_leaves_no_trail_behind(int seed)
    {
        using var game = new GameTestEngine(seed, settings: s => s.With(GameSettings.Autopilot, "true"));
        game.LoadGameplay();
        var maxObjects = 0;
        var snapshot = new RunObserver();
        for (var frame = 0; frame < 20000 && !game.Stats.IsDead; frame++)
        {
            game.Engine.Frame(game.Engine.NominalFrameDelta);
            snapshot.AfterFrame(game.Engine);
            // The peak is taken after each frame, so a passing pile-up of objects counts even if
            // the scene is tidy again at the end.
            maxObjects = Math.Max(maxObjects, game.Scene.ObjectCount);
        }

        output.WriteLine($"seed {seed}: distance {snapshot.BestDistance:0}, deaths {snapshot.Deaths}, coins {game.Stats.Coins}, most objects {maxObjects}, speed {game.Stats.PlayerSpeed:0.0}");
        Assert.True(snapshot.BestDistance >= 2000f, $"reached only {snapshot.BestDistance}");
        Assert.True(game.Stats.Coins > 0);
        Assert.InRange(maxObjects, 1, 400);
    }
}
