/*
 * Checks the first scene of the app: whether it asks for consent, what it stores, what it tells
 * the advertising service and how it sets the frame pacing. Tests load the start scene, run a
 * frame of zero seconds and, where the question is open, click one of its buttons. With an answer
 * already in the prefs, that single frame goes straight through to gameplay. RecordingAds stands
 * in for the service and keeps the calls and app keys in order, so a test can compare the whole
 * sequence.
 */
using Quillmoor.Game.Scenes;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Tests.ShopAndAds;

/// <summary>The consent scene the app opens on: the question once, the answer to the advertising service, then the game.</summary>
public sealed class ConsentTests
{
    [Theory]
    [InlineData("YesButton", "true", true)]
    [InlineData("NoButton", "false", false)]
    public void A_first_start_asks_and_the_answer_is_stored_passed_on_and_followed_by_the_game(string button, string stored, bool consent)
    {
        var ads = new RecordingAds();
        using var game = new GameTestEngine(ads: ads);
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);
        game.Engine.Frame(0f);
        // One frame is all a start with a stored answer needs to move on, so a second one shows
        // that the question really waits for the player and calls no service meanwhile.
        game.Engine.Frame(0f);
        Assert.Equal(ConsentScene.Name, game.Engine.Scenes.ActiveSceneName);
        Assert.Empty(ads.Calls);
        var question = game.Scene.Find("QuestionText")!.GetComponent<Label>()!;
        Assert.Equal(ConsentScene.DesktopQuestion, question.Text);

        Assert.True(game.Click(game.Scene.Find(button)!.GetComponent<Button>()!));

        Assert.Equal(stored, game.Engine.Prefs.GetString(StoredKeys.HasConsent));
        // Reads the profile through a new store, so the answer must have been saved by the click
        // and not only set in memory.
        Assert.Equal(stored, new Quillmoor.Platform.Storage.PrefsStore(game.Profile, new GameLog()).GetString(StoredKeys.HasConsent));
        // The order matters: the service learns the consent before it is initialized. For
        // YesButton the two lines end in True, for NoButton in False.
        Assert.Equal([$"UpdateConsent {consent}", $"Initialize 128 {consent}"], ads.Calls);
        // Exactly one key was recorded, and it is null, as the desktop has no app key.
        Assert.Null(Assert.Single(ads.AppKeys));
        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Only the exact text "true" counts as consent. "True" and "maybe" pass on a refusal, yet they
    /// still count as answered, so the question stays away and the stored text is left as it is.
    /// </summary>
    [Theory]
    [InlineData("false", false)]
    [InlineData("maybe", false)]
    [InlineData("True", false)]
    [InlineData("true", true)]
    public void A_later_start_skips_the_question_and_passes_on_the_stored_answer(string stored, bool consent)
    {
        var ads = new RecordingAds();
        using var game = new GameTestEngine(ads: ads);
        game.Engine.Prefs.SetString(StoredKeys.HasConsent, stored);
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);

        game.Engine.Frame(0f);

        Assert.Equal([$"UpdateConsent {consent}", $"Initialize 128 {consent}"], ads.Calls);
        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(stored, game.Engine.Prefs.GetString(StoredKeys.HasConsent));
    }

    /// <summary>
    /// The installer matters on Android only, and there only com.android.vending selects the store
    /// key; another name or none gives the other key. On iOS and the desktop the same installer
    /// name changes nothing.
    /// </summary>
    [Theory]
    [InlineData("android", "com.android.vending", GameSettings.AndroidAppKeyStore)]
    [InlineData("android", "com.amazon.venezia", GameSettings.AndroidAppKeyOther)]
    [InlineData("android", "Android Market", GameSettings.AndroidAppKeyOther)]
    [InlineData("android", "", GameSettings.AndroidAppKeyOther)]
    [InlineData("ios", "com.android.vending", GameSettings.IosAppKey)]
    [InlineData("ios", "", GameSettings.IosAppKey)]
    [InlineData("desktop", "com.android.vending", null)]
    public void The_app_key_follows_the_platform_and_the_installer(string platform, string installer, string? key)
    {
        var ads = new RecordingAds();
        using var game = new GameTestEngine(
            ads: ads,
            settings: s => s.With(PlatformSettings.Platform, platform).With(PlatformSettings.Installer, installer));
        game.Engine.Prefs.SetString(StoredKeys.HasConsent, "true");
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);

        game.Engine.Frame(0f);

        var expected = key is null ? null : game.Engine.Settings.Get(key);
        Assert.Equal(expected, ads.AppKeys[0]);
        if (expected != null)
        {
            // The shape check makes sure the setting holds a real key, as the comparison above
            // would also pass if both sides were equally blank.
            Assert.Matches("^[0-9a-f]{48}$", expected);
        }
    }

    [Theory]
    [InlineData(null, null, 70, false)]
    [InlineData("30", null, 30, false)]
    [InlineData(null, "true", 70, true)]
    [InlineData("0", "true", 0, true)]
    public void The_consent_scene_sets_70_frames_and_no_vsync_unless_the_player_chose_others(string? fps, string? vsync, int rate, bool sync)
    {
        using var game = new GameTestEngine(settings: s =>
        {
            // A null leaves the setting out altogether, which is how the defaults of 70 frames and
            // no vsync are reached; "0" is a choice of its own and must not fall back to 70.
            s = fps is null ? s : s.With(PlatformSettings.TargetFrameRate, fps);
            return vsync is null ? s : s.With(PlatformSettings.VSync, vsync);
        });
        // Whatever the pacing was before, the first scene sets it.
        game.Engine.FrameSettings.TargetFrameRate = 144;
        // Starting from the opposite of the expected value means that the check can pass only if
        // the scene wrote it.
        game.Engine.FrameSettings.VSync = !sync;
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);

        game.Engine.Frame(0f);
        game.Click(game.Scene.Find("NoButton")!.GetComponent<Button>()!);
        // This frame runs in the gameplay scene, so the values checked below have also outlived
        // the change of scene.
        game.Engine.Frame(0f);

        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(rate, game.Engine.FrameSettings.TargetFrameRate);
        Assert.Equal(sync, game.Engine.FrameSettings.VSync);
    }

    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void On_the_phones_the_question_tells_of_the_adverts_and_that_they_are_simulated(string platform)
    {
        using var game = new GameTestEngine(settings: s => s.With(PlatformSettings.Platform, platform));
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);
        game.Engine.Frame(0f);

        var text = game.Scene.Find("QuestionText")!.GetComponent<Label>()!.Text;
        // Only the beginning and the end are compared, which leaves room for whatever joins the
        // two texts.
        Assert.StartsWith(ConsentScene.PhoneQuestion, text, StringComparison.Ordinal);
        Assert.EndsWith(ConsentScene.SimulatedNote, text, StringComparison.Ordinal);
    }
}
