/*
 * Drives the game with the autopilot against a scripted leaderboard server, causes one death, and
 * checks which scenes follow and which requests the server received. The frame loop both records
 * the scenes and steers the test: it kills the player once, then waits for a new run after the
 * shop.
 */
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Tests.Screens;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Automation;

public sealed class LeaderboardVisitTests
{
    [Fact]
    public void After_the_first_death_the_autopilot_browses_the_leaderboard_through_its_buttons_and_plays_on()
    {
        using var server = new ScriptedHttpServer(LeaderboardRig.SigningKey);
        server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("15"));
        server.Answer("GetCurrentLeaderboardPosition.php", ScriptedAnswer.Ok("3"));
        server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok(BoardRig.Entries(10)));
        server.Answer("LoadFriendsLeaderboard.php", ScriptedAnswer.Ok("tester:5;"));
        using var game = new GameTestEngine(server: server.BaseUrl, settings: s => s.With(GameSettings.Autopilot, "true"));
        game.StartGameplay();

        var scenes = new List<string>();
        var killed = false;
        // The frame limit keeps a stuck autopilot from hanging the test; the checks below then
        // fail on the scenes or the screen.
        for (var frame = 0; frame < 5000; frame++)
        {
            game.Engine.Frame(1f / 70f);
            var name = game.Engine.Scenes.ActiveSceneName;
            // Only a change of scene is recorded, so a scene that lasts hundreds of frames gives
            // one entry and a return to it gives another.
            if (scenes.Count == 0 || scenes[^1] != name)
            {
                scenes.Add(name);
            }

            if (name == ShopScene.Name)
            {
                continue;
            }

            if (name == LeaderboardScene.Name)
            {
                // The answers come over a socket, in real time.
                Thread.Sleep(1);
                continue;
            }

            var ui = game.Screens;
            // The flag limits the test to one death. The run that resumes between leaderboard and
            // shop matches neither branch, so the loop goes on until play is running again with
            // the shop already in the list.
            if (ui.Screen == GameScreen.Running && !killed)
            {
                killed = true;
                GameplayScreensTests.Die(game, 150f);
            }
            else if (ui.Screen == GameScreen.Running && scenes.Contains(ShopScene.Name))
            {
                break;
            }
        }

        // The shop visit of the same death follows the leaderboard's.
        Assert.Equal([GameplayScene.Name, LeaderboardScene.Name, GameplayScene.Name, ShopScene.Name, GameplayScene.Name], scenes);
        // Tells a finished visit from a loop that ran out of frames after the last scene change.
        Assert.Equal(GameScreen.Running, game.Screens.Screen);
        // The first page, next, previous, the friends board, the global board again; then back.
        var pages = server.Requests.Where(r => r.Path.EndsWith("LoadLeaderboardEntries.php", StringComparison.Ordinal)).Select(r => r.Target[r.Target.IndexOf("&from", StringComparison.Ordinal)..]);
        // The order and number of requests count too: a page loaded twice or skipped fails here.
        Assert.Equal(["&from=0&to=100", "&from=10&to=200", "&from=0&to=100", "&from=0&to=100"], pages);
        Assert.Single(server.Requests, r => r.Path.EndsWith("LoadFriendsLeaderboard.php", StringComparison.Ordinal));
    }
}
