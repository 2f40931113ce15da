/*
 * Plays the game's sign-up, run and death screens headlessly against a leaderboard service and
 * checks what the player reads and what the service ends up holding. xUnit makes a new instance
 * per test, so InitializeAsync starts a real server on an empty database in its own folder before
 * a test, and DisposeAsync takes both away after it. Tests step the game by hand, while the
 * network answers in real time, so each one has to pump or pause until an answer is in. The
 * offline case points its game at a scripted server that answers with an error instead.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Leaderboard;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>The screens against the real leaderboard service on 127.0.0.1 with its own SQLite database.</summary>
public sealed class ScreensAgainstServerTests : IAsyncLifetime
{
    /// <summary>
    /// The random suffix gives each test instance its own folder, so that no highscore or taken
    /// name carries over from another test.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "quillmoor-screens-" + Guid.NewGuid().ToString("N"));
    private LeaderboardServer server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(dataFolder);
        server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Database = "sqlite:" + Path.Combine(dataFolder, "leaderboard.db"),
            LogSink = _ => { },
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, as its database file lies in the folder that is deleted next.
        await server.DisposeAsync();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void A_player_signs_up_on_the_screen_dies_with_a_new_highscore_and_the_server_holds_it()
    {
        using var game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay(signedUp: false);
        game.TypeInto(game.Screens.UsernameInput!, "Mira");
        game.Click(game.Screens.SignupButton!);
        Assert.True(game.PumpUntil(() => game.Screens.Screen == GameScreen.Menu), game.Screens.ErrorLabel!.Text);
        Assert.Equal("Logged in as: Mira", game.Screens.LoggedInText!.Text);

        game.StartRun();
        // The fraction tells cutting from rounding: 321.75 must show as 321, where rounding would
        // give 322.
        GameplayScreensTests.Die(game, 321.75f);
        Assert.Equal("NEW HIGHSCORE: 321\nCongratulations!", game.Screens.DeathScoreText!.Text);

        var score = 0;
        Assert.True(game.PumpUntil(() =>
        {
            // A read may come before the new score has arrived, so the outer pump starts a fresh
            // read until one returns 321. The inner pump keeps the game running while that read is
            // under way, and a failed read counts as -1 instead of throwing.
            var read = game.With(() => new Networking().GetCurrentHighscore());
            game.PumpUntil(() => read.IsCompleted);
            score = read.IsCompletedSuccessfully ? read.Result : -1;
            return score == 321;
        }), $"the server holds {score}");
    }

    [Fact]
    public void The_autopilot_signs_up_on_a_fresh_profile_and_plays_run_after_run()
    {
        using var game = new GameTestEngine(server: server.BaseUrl, settings: s => s.With(GameSettings.Autopilot, "true"));
        game.StartGameplay(signedUp: false);
        UIController? counted = null;
        var runs = 0;
        // The bound is game time: 80,000 frames of 1/70 s are about 19 minutes, and the loop ends
        // early at the second run.
        for (var frame = 0; frame < 80000 && runs < 2; frame++)
        {
            game.Engine.Frame(1f / 70f);
            var ui = game.Scene.FindComponent<UIController>();
            // A run lasts many frames, so it is counted once per controller object. The second
            // count therefore needs a new controller, not merely a return to the running screen.
            if (ui is { Screen: GameScreen.Running } && ui != counted)
            {
                counted = ui;
                runs++;
            }

            if (ui is { Screen: GameScreen.SignUp })
            {
                // The sign-up's answer comes over a socket, in real time.
                Thread.Sleep(1);
            }
        }

        Assert.Equal(2, runs);
        Assert.StartsWith("Pilot", game.Engine.Prefs.GetString("Username"), StringComparison.Ordinal);
        Assert.True(game.Engine.Scenes.LoadCount >= 3);
    }

    [Fact]
    public void Offline_the_autopilot_stays_on_the_sign_up_and_tries_again_every_few_seconds()
    {
        using var scripted = new ScriptedHttpServer(LeaderboardRig.SigningKey);
        scripted.Answer("CreateUser.php", ScriptedAnswer.Error(503));
        using var game = new GameTestEngine(server: scripted.BaseUrl, settings: s => s.With(GameSettings.Autopilot, "true"));
        game.StartGameplay(signedUp: false);

        // Ten seconds of game time. Each answer is awaited with the game clock still, so that a busy
        // machine's slow loopback does not spend the seconds between two tries.
        for (var frame = 0; frame < 700; frame++)
        {
            // Waiting before the frame keeps the 700 frames of 1/70 s at ten seconds of retry
            // time, however slow the answers are.
            game.PumpUntil(() => !game.Screens.SignupUnderWay);
            game.Engine.Frame(1f / 70f);
        }

        game.PumpUntil(() => !game.Screens.SignupUnderWay);
        Assert.Equal(GameScreen.SignUp, game.Screens.Screen);
        Assert.Equal(UIController.ServerUnreachableText, game.Screens.ErrorLabel!.Text);
        // At least 2 requests prove a retry, and at most 5 in ten seconds prove a pause between
        // tries.
        Assert.InRange(scripted.Paths.Count(p => p.EndsWith("CreateUser.php", StringComparison.Ordinal)), 2, 5);
    }
}
