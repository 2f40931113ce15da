/*
 * Walks through the gameplay scene's screens from sign-up and menu over the run to death,
 * resurrection, respawn and sharing, checking what is shown and what is stored. Tests start the
 * scene, bring about a state by clicking, by setting player or stats directly, or through Die, and
 * then read the screens object. A stored value is written first and gameplay started again, since
 * the scene reads it when it loads. After a direct change a frame of zero length refreshes the
 * labels without moving the run. Die is internal because the keyboard test uses it too.
 */
using System.Globalization;
using System.Numerics;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Web;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>The gameplay scene's screens as the player sees them, driven through clicks on the real widgets.</summary>
public sealed class GameplayScreensTests
{
    /// <summary>
    /// The two rows are mirror images: with a stored name the menu shows and the sign-up is hidden,
    /// without one it is the reverse and the name field already has the focus.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_scene_opens_on_the_menu_with_a_stored_name_and_on_the_sign_up_without(bool signedUp)
    {
        using var game = new GameTestEngine();
        game.StartGameplay(signedUp);
        var ui = game.Screens;

        Assert.Equal(signedUp ? GameScreen.Menu : GameScreen.SignUp, ui.Screen);
        Assert.Equal(signedUp, ui.MenuScreen!.ActiveSelf);
        Assert.Equal(signedUp, ui.TitleText!.IsVisible);
        Assert.Equal(!signedUp, ui.SignupScreen!.ActiveSelf);
        Assert.Equal(!signedUp, ui.UsernameInput!.IsFocused);
        Assert.Equal("Logged in as: " + (signedUp ? GameTestEngine.TestUser : string.Empty), ui.LoggedInText!.Text);
        Assert.True(ui.BackgroundTint!.ActiveSelf);
        Assert.False(ui.ScoreCounter!.IsVisible);
        Assert.False(ui.DeathScreen!.ActiveSelf);
        Assert.False(ui.ClickToContinueBtn!.IsVisible);
        // No adverts on the desktop: no resurrection is offered.
        Assert.False(ui.RessurectButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Play_starts_the_run_with_the_music_and_shows_the_running_display()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var ui = game.Screens;
        game.StartRun();

        Assert.True(game.Controller.IsRunning);
        Assert.Equal(GameScreen.Running, ui.Screen);
        Assert.False(ui.MenuScreen!.ActiveSelf);
        Assert.False(ui.BackgroundTint!.ActiveSelf);
        Assert.False(ui.TitleText!.IsVisible);
        Assert.True(ui.ScoreCounter!.IsVisible);
        Assert.True(ui.HighScoreCounter!.IsVisible);
        Assert.True(ui.GetComponent<Quillmoor.Game.Run.AudioHandler>()!.MainSource!.IsPlaying);
    }

    /// <summary>
    /// The negative row tells rounding down from cutting off: -0.5 must become -1, where a plain
    /// cast to int would give 0.
    /// </summary>
    [Theory]
    [InlineData(1234.9f, "Score: 1234")]
    [InlineData(-0.5f, "Score: -1")]
    [InlineData(0f, "Score: 0")]
    public void The_score_label_shows_the_player_x_rounded_down(float x, string expected)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);
        game.Engine.Frame(0f);

        Assert.Equal(expected, game.Screens.ScoreCounter!.Text);
    }

    [Fact]
    public void Coins_are_shown_after_a_colon_and_the_highscore_label_keeps_the_value_loaded_at_the_start()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        // The highscore is written after one start and picked up by the next; a value stored
        // during a scene does not reach its label.
        game.Store(("Highscore", "1000.7"));
        game.StartGameplay();
        game.StartRun();
        game.Stats.Coins = 7;
        game.Engine.Frame(0f);
        Assert.Equal(": 7", game.Screens.CoinCounter!.Text);
        Assert.Equal("Highscore: 1000", game.Screens.HighScoreCounter!.Text);

        // The run beats the old highscore, so the store changes to 1234.5 while the label goes on
        // showing the 1000 it loaded.
        Die(game, 1234.5f);
        Assert.Equal("1234.5", game.Stored("Highscore"));
        Assert.Equal("Highscore: 1000", game.Screens.HighScoreCounter!.Text);
    }

    /// <summary>
    /// The share is stamina divided by 150: 75 gives 0.5, and -3 gives -0.02, which must come
    /// through instead of stopping at zero.
    /// </summary>
    [Theory]
    [InlineData(150f, 1f)]
    [InlineData(75f, 0.5f)]
    [InlineData(-3f, -0.02f)]
    public void The_stamina_bar_is_scaled_by_the_share_of_stamina_left_unclamped(float stamina, float share)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var ui = game.Screens;
        // The bar's own scale at full stamina need not be 1, so the expected scale is this value
        // times the share.
        var full = ui.OriginalStaminaBarScaleX;
        game.Stats.Stamina = stamina;
        game.Engine.Frame(0f);

        var scale = ui.StaminaBarObject!.Transform.LocalScale;
        Assert.Equal(full * share, scale.X, 5);
        Assert.Equal(1f, scale.Y);
        // A negative share reaches the other way from the bar's left end, as wide as that share of the bar.
        var bar = ui.StaminaBarObject.GetComponent<Quillmoor.Platform.Ui.Image>()!;
        var rect = bar.CanvasRect(new Vector2(960f, 540f));
        // The rectangle's width must stay positive even for a negative scale: a share of -0.02
        // draws two hundredths of the bar's width.
        Assert.Equal(bar.Size.X * MathF.Abs(share), rect.Z, 3);
    }

    /// <summary>
    /// The comparison uses the full stored numbers, while the text shows them rounded down. A run
    /// of 1234.5 against 1000 is announced as 1234 but stored as 1234.5; one of 800.2 leaves the
    /// 1000 alone.
    /// </summary>
    [Theory]
    [InlineData("1000", 1234.5f, "NEW HIGHSCORE: 1234\nCongratulations!", "1234.5")]
    [InlineData("1000", 800.2f, "Score: 800", "1000")]
    // A whole-number distance that beats the highscore is a new highscore too.
    [InlineData("1000", 1500f, "NEW HIGHSCORE: 1500\nCongratulations!", "1500")]
    // Rounded up, 999.4 would pass 999.6; the run did not beat it.
    [InlineData("999.6", 999.4f, "Score: 999", "999.6")]
    [InlineData("0", 0f, "Score: 0", "0")]
    public void The_death_screen_calls_a_run_a_new_highscore_exactly_when_it_beat_the_stored_one(string stored, float x, string text, string storedAfter)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Store(("Highscore", stored));
        // Starting again makes the scene load the highscore just stored, which the run is then
        // compared with.
        game.StartGameplay();
        game.StartRun();
        var ui = game.Screens;
        var music = ui.GetComponent<Quillmoor.Game.Run.AudioHandler>()!.MainSource!;

        Die(game, x);

        Assert.Equal(GameScreen.Dead, ui.Screen);
        Assert.Equal(text, ui.DeathScoreText!.Text);
        Assert.True(ui.DeathScoreText.IsVisible);
        Assert.True(ui.BackgroundTint!.ActiveSelf);
        // The music has to stop with the run, not play on under the death screen.
        Assert.False(music.IsPlaying);
        Assert.Equal(storedAfter, game.Stored("Highscore"));
    }

    [Fact]
    public void An_unreadable_stored_highscore_shows_the_plain_score_and_is_logged_once()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        // Written straight to the preferences, because the text has to be something that does not
        // parse as a number.
        game.Engine.Prefs.SetString("Highscore", "not a number");
        game.StartGameplay();
        game.StartRun();

        Die(game, 2500.5f);
        // Thirty more frames on the death screen would expose a warning that is logged again each
        // frame instead of once.
        game.Engine.RunFrames(30);

        Assert.Equal(GameScreen.Dead, game.Screens.Screen);
        Assert.Equal("Score: 2500", game.Screens.DeathScoreText!.Text);
        Assert.Single(game.Log.Lines, l => l.Line.Contains("no run of this scene is called a new highscore", StringComparison.Ordinal));
        // What could not be read is not written over.
        Assert.Equal("not a number", game.Engine.Prefs.GetString("Highscore"));
    }

    [Fact]
    public void The_screens_stay_as_running_while_the_death_sequence_plays()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));
        // The death sequence takes 50 steps. After 49 the display must still be that of a run; the
        // next step ends the sequence and the frame after it switches the screen.
        game.Steps(49);

        Assert.Equal(GameScreen.Running, game.Screens.Screen);
        Assert.False(game.Screens.DeathScreen!.ActiveSelf);
        game.Steps(1);
        game.Engine.Frame(0f);
        Assert.Equal(GameScreen.Dead, game.Screens.Screen);
    }

    [Fact]
    public void A_store_that_cannot_be_written_at_death_is_logged_and_the_player_still_dies()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        // The save writes a temporary file beside the store; a folder in its place makes every save fail.
        Directory.CreateDirectory(game.Engine.Prefs.FilePath + ".tmp");

        Die(game, 50f);

        // The failing save comes in the middle of dying, so these checks make sure the rest still
        // happens: the run stops, the runner has shrunk to nothing and the death screen opens.
        Assert.True(game.Stats.IsDead);
        Assert.False(game.Controller.IsRunning);
        Assert.Equal(0f, game.Player.Transform.LocalScale.X, 4);
        Assert.Equal(GameScreen.Dead, game.Screens.Screen);
        Assert.Contains(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("could not be stored", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("HELPMEButton", HelpScene.Name)]
    [InlineData("CreditsButton", CreditsScene.Name)]
    [InlineData("ShopButton", ShopScene.Name)]
    [InlineData("LeaderboardButton", LeaderboardScene.Name)]
    public void Menu_buttons_open_their_scenes_and_one_not_there_yet_keeps_the_menu(string button, string? scene)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var loads = game.Engine.Scenes.LoadCount;

        // Click reports whether the press landed, so a hidden or covered button fails here and not
        // in the scene check below.
        Assert.True(game.Click(Widget(game, button)));

        if (scene is null)
        {
            Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
            Assert.Equal(loads, game.Engine.Scenes.LoadCount);
            Assert.Equal(GameScreen.Menu, game.Screens.Screen);
            Assert.Contains("is not there yet", game.Log.AllText, StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(scene, game.Engine.Scenes.ActiveSceneName);
        }
    }

    [Fact]
    public void Respawn_loads_the_scene_again_on_the_menu_with_a_fresh_run()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        Die(game, 40f);
        var loads = game.Engine.Scenes.LoadCount;

        Assert.True(game.Click(game.Screens.RespawnButton!));
        // The click only asks for the scene; the load is visible after one more frame.
        game.Engine.Frame(0f);

        Assert.Equal(loads + 1, game.Engine.Scenes.LoadCount);
        Assert.Equal(GameScreen.Menu, game.Screens.Screen);
        Assert.False(game.Stats.IsDead);
        // The run of 40 became the highscore when the player died, so the reloaded scene already
        // shows it.
        Assert.Equal("Highscore: 40", game.Screens.HighScoreCounter!.Text);
    }

    [Fact]
    public void A_video_watched_to_its_end_offers_the_continue_and_the_continue_resumes_the_run_under_a_rage()
    {
        // The resurrection button needs a platform with adverts, which the desktop is not, so the
        // game is told it runs on Android.
        using var game = new GameTestEngine(settings: s => s.With(PlatformSettings.Platform, "android"));
        game.StartGameplay();
        // The adverts are set up before the death, since the death screen decides then whether to
        // offer the button.
        game.With(() => game.Engine.Ads.Initialize("key", AdType.RewardedVideo, hasConsent: true));
        game.StartRun();
        Die(game, 300f);
        var ui = game.Screens;
        Assert.True(ui.RessurectButton!.IsVisible);

        // The video loads in two seconds of game time and plays for three.
        game.Steps(110);
        Assert.True(game.Click(ui.RessurectButton));
        // Starting the video changes nothing yet; the screen moves on only when it has been
        // watched to the end.
        Assert.Equal(GameScreen.Dead, ui.Screen);
        // RunUntil returns false if 400 frames pass without the change, so a video that never
        // finishes fails the test instead of hanging it.
        Assert.True(game.Engine.RunUntil(() => ui.Screen == GameScreen.Resurrecting, 400));
        Assert.True(game.Stats.IsRessurecting);
        Assert.False(ui.DeathScreen!.ActiveSelf);
        Assert.True(ui.ClickToContinueBtn!.IsVisible);
        Assert.True(ui.BackgroundTint!.ActiveSelf);

        Assert.True(game.Click(ui.ClickToContinueBtn));
        Assert.Equal(GameScreen.Running, ui.Screen);
        Assert.False(game.Stats.IsDead);
        Assert.False(game.Stats.IsRessurecting);
        Assert.True(game.Controller.IsRunning);
        // The body must answer to physics again, or the runner would hang where it died.
        Assert.False(game.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(ui.ClickToContinueBtn.IsVisible);
        Assert.False(ui.BackgroundTint.ActiveSelf);
        game.Steps(5);
        // The rage that comes with the continue keeps the player from dying at once on the
        // obstacle that ended the run.
        Assert.False(game.Collide.PlayerCanDie);
        Assert.True(game.Player.Transform.LocalScale.X > 0f);
        Assert.True(game.Player.Transform.Position.X > 300f);

        // A second death in the same scene offers no second resurrection.
        game.Steps(300);
        // The second death happens where the runner now is, so the run is not moved back or ahead
        // by the helper.
        Die(game, game.Player.Transform.Position.X);
        Assert.Equal(GameScreen.Dead, ui.Screen);
        Assert.True(ui.DeathScreen.ActiveSelf);
        Assert.False(ui.RessurectButton.IsVisible);
    }

    [Fact]
    public void Only_the_finished_event_resurrects_a_video_closed_early_changes_nothing()
    {
        using var game = new GameTestEngine(settings: s => s.With(PlatformSettings.Platform, "android"));
        game.StartGameplay();
        game.StartRun();
        Die(game, 30f);
        var ui = game.Screens;
        // No video ready: the button only clicks.
        Assert.True(game.Click(ui.RessurectButton!));
        Assert.Equal(GameScreen.Dead, ui.Screen);

        // The two events are raised by hand in the order a video cut short would give: shown, then
        // closed with false for not finished.
        game.With(() =>
        {
            ui.OnRewardedVideoShown();
            ui.OnRewardedVideoClosed(false);
        });
        game.Engine.Frame(0f);

        Assert.Equal(GameScreen.Dead, ui.Screen);
        Assert.True(ui.DeathScreen!.ActiveSelf);
        Assert.False(game.Stats.IsRessurecting);
        Assert.Contains("Video closed", game.Log.AllText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows cover an ordinary name, one whose &amp; and = would break the query if left as they
    /// are, and an empty one, where the full stop follows the space directly.
    /// </summary>
    [Theory]
    [InlineData(1234.7f, "alice", "alice")]
    [InlineData(12f, "a&b=c", "a%26b%3Dc")]
    [InlineData(5f, "", "")]
    public void The_tweet_carries_the_score_the_name_and_the_download_page_percent_encoded(float x, string name, string encodedName)
    {
        using var game = new GameTestEngine(settings: s => s.With(GameSettings.DownloadPageURL, "http://example.org/Quillmoor/"));
        game.StartGameplay();
        game.Stats.Username = name;
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);
        game.With(() => game.Screens.ShareTwitterClick());

        // Rounded down as in the score label, so 1234.7 is tweeted as 1234; the invariant culture
        // keeps the digits free of local formatting.
        var score = ((int)MathF.Floor(x)).ToString(CultureInfo.InvariantCulture);
        var expected = "https://twitter.com/intent/tweet?text=I%20just%20scored%20" + score
            + "%20points%20in%20Quillmoor%21%20Beat%20me%20if%20you%20can%2C%20and%20don%27t%20forget%20to%20add%20me%20to%20your%20friends%3A%20"
            + encodedName + ".%20Download%20the%20game%20now%3A%20http%3A%2F%2Fexample.org%2FQuillmoor%2F%20%23Quillmoor";
        // Assert.Single also proves that one share opens exactly one page.
        Assert.Equal(expected, Assert.Single(Urls(game).Opened));
    }

    [Fact]
    public void The_facebook_share_opens_the_share_page_for_the_download_page_unencoded()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.StartRun();
        Die(game, 20f);

        Assert.True(game.Click(game.Screens.ShareFaceBookButton!));

        // Unlike in the tweet, the download page's colon and slashes stay as they are. This
        // expects the default page, as no setting overrides it.
        Assert.Equal("https://www.facebook.com/sharer/sharer.php?u=http://quillmoor.example.com/Quillmoor/", Assert.Single(Urls(game).Opened));
        Assert.Equal(GameScreen.Dead, game.Screens.Screen);
    }

    /// <summary>Ends the run at <paramref name="x"/> as touching an obstacle there does, and shows what follows.</summary>
    internal static void Die(GameTestEngine game, float x)
    {
        // The position is set before the sequence starts, because score and highscore are taken
        // from the player's x.
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);
        game.With(() => game.Collide.StartSequence(game.Collide.DeathSequence()));
        // Fifty steps are just enough: after 49 the screens still show the run. The closing frame
        // then brings up the death screen.
        game.Steps(50);
        game.Engine.Frame(0f);
    }

    /// <summary>
    /// Throws with the name when the object or its widget is missing, so a renamed button gives a
    /// clear message instead of a null reference.
    /// </summary>
    private static Quillmoor.Platform.Ui.Widget Widget(GameTestEngine game, string name) =>
        game.Scene.Find(name)?.GetComponent<Quillmoor.Platform.Ui.Widget>() ?? throw new InvalidOperationException($"No widget {name}.");

    /// <summary>
    /// The test engine has a launcher that records addresses instead of opening a browser; the cast
    /// gives access to its list.
    /// </summary>
    private static RecordingUrlLauncher Urls(GameTestEngine game) => (RecordingUrlLauncher)game.Engine.Urls;
}
