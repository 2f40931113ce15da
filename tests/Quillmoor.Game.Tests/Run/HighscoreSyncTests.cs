/*
 * Checks that loading the gameplay scene brings the server's highscore up to date. With an account
 * stored, the load asks the leaderboard for its score and sends the local best if that is higher;
 * without one, no request goes out. Each test starts the game once to set up the profile, changes
 * the stored values, then starts it again to trigger the load under test. RecordingLeaderboard
 * plays the server and keeps the requests for the assertions.
 */
using Quillmoor.Game.Tests.Support;

namespace Quillmoor.Game.Tests.Run;

public sealed class HighscoreSyncTests
{
    /// <summary>
    /// The comparison uses the full stored value but the report drops the fraction: 1234.5 beats
    /// 1234 and is sent as 1234 again. Equal scores send nothing, and neither does an answer that
    /// is no number.
    /// </summary>
    [Theory]
    [InlineData("0", "1234.5", "1234")]
    [InlineData("1234", "1234.5", "1234")]
    [InlineData("2000", "1500", null)]
    [InlineData("1234", "1234", null)]
    [InlineData("a lot", "1234.5", null)]
    public void A_scene_load_with_an_account_reports_the_stored_best_only_when_it_beats_the_server(string serverScore, string stored, string? reported)
    {
        using var server = new RecordingLeaderboard { ServerScore = serverScore };
        using var game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay();
        game.Store(("ClientKey", "K3yOfSixteenChar"), ("Highscore", stored));
        game.Engine.Prefs.SetString("Username", "quill");

        game.StartGameplay();

        // Waits for the score's answer first; otherwise the check for a missing report could pass
        // merely because the decision had not been made yet.
        Assert.True(game.PumpUntil(() => server.ScoreAnswers == 1));
        if (reported is null)
        {
            // NOTE: a report would be sent within the frame that takes the score's answer; give it a few frames.
            Assert.False(game.PumpUntil(() => server.Calls("ChangeHighscore").Any(), seconds: 0.5));
        }
        else
        {
            Assert.True(game.PumpUntil(() => server.Calls("ChangeHighscore").Any()));
            var change = Assert.Single(server.Calls("ChangeHighscore"));
            Assert.Contains("&Username=quill&Highscore=" + reported + "&CK=K3yOfSixteenChar", change, StringComparison.Ordinal);
        }

        // The sync reads the local best and never rewrites it, even when the server holds more
        // (2000 against 1500).
        Assert.Equal(stored, game.Stored("Highscore"));
        Assert.Single(server.Calls("GetCurrentHighscore"));
    }

    [Fact]
    public void A_device_without_an_account_never_asks_the_server()
    {
        using var server = new RecordingLeaderboard();
        using var game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay();
        game.Store(("Highscore", "900"));

        game.StartGameplay();

        // Looks at every request and not at one call name, so any contact with the server fails
        // the test.
        Assert.False(game.PumpUntil(() => !server.Requests.IsEmpty, seconds: 0.5));
    }
}
