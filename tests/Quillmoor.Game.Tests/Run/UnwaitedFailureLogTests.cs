/*
 * Checks that a leaderboard request nobody awaits leaves one quiet trace in the log when it fails.
 * One test lets the death sequence send a highscore report that the scripted server refuses with
 * 403; the other starts gameplay with an account whose sync cannot reach its server. Both end in
 * AssertOneDebugLine, which pumps the engine until the failure is logged and then judges that line
 * and the whole log.
 */
using System.Numerics;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Run;

/// <summary>Leaderboard work that nobody waits for and that fails has no effect: one debug line, no error, no trace.</summary>
public sealed class UnwaitedFailureLogTests
{
    [Fact]
    public void A_highscore_report_without_an_account_that_the_server_refuses_is_one_debug_line()
    {
        using var server = new ScriptedHttpServer(LeaderboardRig.SigningKey);
        server.Answer("ChangeHighscore.php", ScriptedAnswer.Error(403));
        using var game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay();
        game.Player.Transform.Position = new Vector3(250f, -0.5f, 0f);

        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));

        AssertOneDebugLine(game, "Highscore report failed: ", () => server.Paths.Contains(ScriptedHttpServer.Prefix + "ChangeHighscore.php"));
    }

    [Fact]
    public void A_sync_whose_server_cannot_be_reached_is_one_debug_line()
    {
        using var probe = new ScriptedHttpServer(LeaderboardRig.SigningKey);
        // The scripted server is given for the connectivity check alone, so that check can succeed
        // and the failure comes from the sync's own request.
        using var game = new GameTestEngine(settings: s => s.With(GameSettings.ConnectivityCheckURL, probe.ProbeUrl));
        game.StartGameplay();
        game.With(() => game.Engine.Prefs.SetString("Username", LeaderboardRig.UserName));
        game.Store(("ClientKey", LeaderboardRig.ClientKey));

        // Name and key were stored after the first start, so gameplay has to start again for the
        // sync to find an account.
        game.StartGameplay();

        AssertOneDebugLine(game, "Highscore sync failed: ", () => true);
    }

    /// <summary>
    /// The sent condition lets the report test also demand that the request reached the server; the
    /// sync test passes a constant true because no server can record its request.
    /// </summary>
    private static void AssertOneDebugLine(GameTestEngine game, string start, Func<bool> sent)
    {
        Assert.True(game.PumpUntil(() => sent() && game.Log.Lines.Any(l => l.Line.Contains(start, StringComparison.Ordinal))), game.Log.AllText);
        var line = Assert.Single(game.Log.Lines, l => l.Line.Contains(start, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Debug, line.Level);
        // A printed exception would bring line breaks and " at " frames, so these two checks rule
        // out a stack trace.
        Assert.DoesNotContain("\n", line.Line, StringComparison.Ordinal);
        Assert.DoesNotContain(" at ", line.Line, StringComparison.Ordinal);
        Assert.DoesNotContain(game.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
