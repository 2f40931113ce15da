/*
 * Assembles the gameplay scene's whole interface under one root object and hands back the
 * controller that drives it. Build creates the controller first as a bare object; the helpers then
 * make the widgets and store them in its fields, and it joins the root once its screens exist. The
 * hint, pause and sound components follow, because they need the finished controller or its
 * buttons. The order of calls is thus also the drawing order: the first tint lies under
 * everything, the pause overlay over everything. Engine.Current must be set beforehand, as its
 * platform and settings decide parts of the layout.
 */
using System.Numerics;
using Quillmoor.Game.Screens;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;
using static Quillmoor.Game.Scenes.ScreenKit;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The gameplay scene's screens as the player sees them: the running display in the corners, the title,
/// and the menu, sign-up, death and continue screens in the middle over a dimming tint. Every screen the
/// controller shows starts hidden. Drawn in the order made: the tint first, the screens over it.
/// </summary>
internal static class GameplayInterface
{
    /// <summary>The keys and the mouse zones, as the menu and the help page tell them.</summary>
    public const string ControlsHint = "Jump: W, Space or ↑ (or click the upper right)   •   Shrink: S or ↓ (lower right)\nSlow down: A or ← (left half of the window)";

    /// <summary>
    /// Anchors are shares of the area, with y = 0 at the top. Offsets are added to them, so widgets
    /// at the right take a negative x and a positive y moves down.
    /// </summary>
    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);

    public static UIController Build(Scene scene, GameplayAssets art, GameObject player)
    {
        var root = scene.CreateObject("Interface");
        GameplayScene.AddAudio(root, art);
        // Not attached yet: the helpers below fill its fields first. ShowWithRun already receives
        // this reference while most fields are still empty.
        var ui = new UIController { PlayerObject = player };

        // Made before any other widget, so it dims none of them, only the playing field behind.
        ui.BackgroundTint = Tint(scene, "BackgroundTint", root).GameObject;
        ui.BackgroundTint.SetActive(false);
        BuildRunningDisplay(scene, root, art, ui);

        // Hangs on the root rather than in the menu group, so title and menu can be shown and
        // hidden separately.
        ui.TitleText = Text(scene, "TitleText", root, "Quillmoor", TopCentre, new Vector2(0f, 112f), new Vector2(620f, 100f), 84f, color: TitleColor, shadow: true);
        ui.TitleText.GameObject.SetActive(false);

        BuildMenu(scene, root, ui);
        BuildSignup(scene, root, ui);
        BuildDeathScreen(scene, root, ui);

        ui.ClickToContinueBtn = Button(scene, "ClickToContinueBtn", root, "Click to continue", Centre, Vector2.Zero, new Vector2(440f, 96f), 36f, ButtonStyle.Primary);
        ui.ClickToContinueBtn.GameObject.SetActive(false);

        // Attached only now, when the tint, title, screens and continue button it refers to are
        // all in place.
        root.AddComponent(ui);
        var hint = FitWidth(Text(scene, "RunHint", root, RunHint.KeysText, Centre, new Vector2(0f, -120f), new Vector2(700f, 100f), 22f, shadow: true), 700f, 16f);
        root.AddComponent(new RunHint { UI = ui, HintLabel = hint });
        // Depends on BuildMenu having run and on the exact name "SoundButton" used there. The !
        // marks only quiet the compiler: after a rename the lookup would find nothing and building
        // the scene would fail.
        var menuSound = ui.MenuScreen!.FindChild("SoundButton")!.GetComponent<Button>()!;
        var pause = BuildPauseOverlay(scene, root, ui, out var pauseSound);
        // One component holds both sound buttons, the menu's and the pause overlay's.
        root.AddComponent(new SoundToggle { Buttons = [menuSound, pauseSound] });
        var settings = Engine.Current.Settings;
        // Has is asked first, so a missing setting counts as off. Only a setting that is present
        // and true turns off the pause on lost focus, letting an autopilot run go on in a
        // background window.
        var autopilot = settings.Has(GameSettings.Autopilot) && settings.GetBool(GameSettings.Autopilot);
        pause.PauseOnFocusLoss = !autopilot;
        return ui;
    }

    /// <summary>The pause overlay: resume (also Escape), the sound, and back to the menu.</summary>
    private static PauseController BuildPauseOverlay(Scene scene, GameObject root, UIController ui, out Button sound)
    {
        var overlay = Group(scene, "PauseScreen", root, active: false);
        // The overlay has its own tint, made after the other screens, so unlike BackgroundTint it
        // also dims the running display.
        Tint(scene, "PauseTint", overlay);
        Panel(scene, overlay, Centre, Vector2.Zero, new Vector2(420f, 330f));
        Text(scene, "PauseTitle", overlay, "Paused", Centre, new Vector2(0f, -118f), new Vector2(380f, 50f), 38f, color: TitleColor);
        var resume = Button(scene, "ResumeButton", overlay, "Resume", Centre, new Vector2(0f, -42f), new Vector2(280f, 62f), 30f, ButtonStyle.Primary);
        resume.IsCancel = true;
        // Handed out directly, so Build need not search for it by name as it does for the menu's
        // button.
        sound = Button(scene, "PauseSoundButton", overlay, "Sound: on (M)", Centre, new Vector2(0f, 32f), new Vector2(280f, 52f), 24f);
        var menu = Button(scene, "MenuButton", overlay, "Back to the menu", Centre, new Vector2(0f, 100f), new Vector2(280f, 52f), 24f);
        // Sits on the root, not on the overlay, so the object carrying it stays active while the
        // overlay is hidden.
        return root.AddComponent(new PauseController { UI = ui, PauseScreen = overlay, ResumeButton = resume, MenuButton = menu });
    }

    private static void BuildRunningDisplay(Scene scene, GameObject root, GameplayAssets art, UIController ui)
    {
        var hud = Group(scene, "RunningDisplay", root);
        ui.ScoreCounter = Text(scene, "ScoreCounter", hud, "Score: 0", TopLeft, new Vector2(24f, 14f), new Vector2(420f, 44f), 34f, TextAlign.Left, shadow: true);
        // A zero pivot makes the offset mark the widget's top left corner. The score thus spans y
        // 14 to 58, and the highscore starts right at 58.
        ui.ScoreCounter.Pivot = Vector2.Zero;
        ui.ScoreCounter.GameObject.SetActive(false);
        ui.HighScoreCounter = Text(scene, "HighScoreCounter", hud, "Highscore: 0", TopLeft, new Vector2(24f, 58f), new Vector2(420f, 32f), 24f, TextAlign.Left, QuietColor, shadow: true);
        ui.HighScoreCounter.Pivot = Vector2.Zero;
        ui.HighScoreCounter.GameObject.SetActive(false);

        // Coins in the top right corner: the icon, then ": N".
        var icon = Picture(scene, "CoinIcon", hud, art.CoinIcon, TopRight, new Vector2(-170f, 14f), new Vector2(40f, 40f));
        icon.Pivot = Vector2.Zero;
        // The icon ends at -170 + 40 = -130, so the counter at -124 leaves a gap of 6. Unlike the
        // two scores, the coins are not hidden here.
        ui.CoinCounter = Text(scene, "CoinCounter", hud, ": 0", TopRight, new Vector2(-124f, 12f), new Vector2(110f, 44f), 32f, TextAlign.Left, shadow: true);
        ui.CoinCounter.Pivot = Vector2.Zero;

        // The stamina bar under the coins: a frame, and a fill scaled from its left end. Shown with the
        // run (and its death screen), so the menu's title has the top of the window.
        var stamina = Group(scene, "StaminaDisplay", hud);
        // Placed on the running display instead of on the group it switches, so hiding Target
        // leaves the component's own object active.
        hud.AddComponent(new ShowWithRun { UI = ui, Target = stamina });
        const float frameWidth = 228f;
        const float frameHeight = 28f;
        const float inset = 6f;
        var frame = Picture(scene, "StaminaBarFrame", stamina, art.StaminaBarFrame, TopRight, new Vector2(-24f - frameWidth, 64f), new Vector2(frameWidth, frameHeight));
        frame.Pivot = Vector2.Zero;
        // Inset 6 from the frame on each side: it starts at (-246, 70) and measures 216 by 16.
        // Made after the frame, so it is drawn on top of it.
        var fill = Picture(scene, "StaminaBar", stamina, art.StaminaBarFill, TopRight, new Vector2(-24f - frameWidth + inset, 64f + inset), new Vector2(frameWidth - (2f * inset), frameHeight - (2f * inset)));
        // Besides placing the bar, this pivot is what keeps the left end still when the fill is
        // scaled in x.
        fill.Pivot = Vector2.Zero;
        ui.StaminaBarObject = fill.GameObject;
        var caption = Text(scene, "StaminaCaption", stamina, "Stamina", TopRight, new Vector2(-24f - frameWidth, 94f), new Vector2(frameWidth, 22f), 16f, color: QuietColor, shadow: true);
        caption.Pivot = Vector2.Zero;
    }

    private static void BuildMenu(Scene scene, GameObject root, UIController ui)
    {
        var menu = Group(scene, "MenuScreen", root, active: false);
        ui.MenuScreen = menu;
        ui.LoggedInText = Text(scene, "LoggedInText", menu, "Logged in as: ", TopCentre, new Vector2(0f, 182f), new Vector2(600f, 30f), 22f, color: QuietColor, shadow: true);
        ui.PlayButton = Button(scene, "PlayButton", menu, "Play", Centre, new Vector2(0f, -10f), new Vector2(300f, 80f), 40f, ButtonStyle.Primary);
        ui.ShopButton = Button(scene, "ShopButton", menu, "Shop", Centre, new Vector2(-112f, 78f), new Vector2(210f, 56f));
        ui.LeaderboardButton = Button(scene, "LeaderboardButton", menu, "Leaderboard", Centre, new Vector2(112f, 78f), new Vector2(210f, 56f));
        ui.HELPMEButton = Button(scene, "HELPMEButton", menu, "Help", Centre, new Vector2(-112f, 146f), new Vector2(210f, 56f));
        ui.CreditsButton = Button(scene, "CreditsButton", menu, "Credits", Centre, new Vector2(112f, 146f), new Vector2(210f, 56f));
        // Build finds this button by its name. It shares the top left corner with the score, and
        // the two would overlap if shown together.
        var sound = Button(scene, "SoundButton", menu, "Sound: on (M)", TopLeft, new Vector2(20f, 18f), new Vector2(190f, 44f), 20f);
        sound.Pivot = Vector2.Zero;
        // On the phones the banner advert takes the bottom strip: the hint, a little smaller, fits between it and the buttons.
        var banner = Engine.Current.Platform.HasAdverts;
        // With a banner the box is 44 high and centred 23 above the advert, which leaves 1 unit
        // between them; without one it is 64 high and centred 44 above the window's edge.
        FitWidth(Text(scene, "ControlsHint", menu, ControlsHint, BottomCentre, new Vector2(0f, banner ? -23f - AdvertOverlay.BannerHeight : -44f), new Vector2(760f, banner ? 44f : 64f), banner ? 16f : 18f, color: QuietColor, shadow: true), 760f, 16f);
    }

    private static void BuildSignup(Scene scene, GameObject root, UIController ui)
    {
        var signup = Group(scene, "SignupScreen", root, active: false);
        ui.SignupScreen = signup;
        Panel(scene, signup, Centre, new Vector2(0f, 10f), new Vector2(600f, 380f));
        Text(scene, "SignupTitle", signup, "Welcome to Quillmoor!", Centre, new Vector2(0f, -134f), new Vector2(560f, 50f), 38f, color: TitleColor);
        Text(scene, "SignupHint", signup, "Choose a user name for the leaderboard.\nYour friends add you by it.", Centre, new Vector2(0f, -76f), new Vector2(560f, 56f), 20f, color: QuietColor);
        ui.UsernameInput = Input(scene, "UsernameInput", signup, "Your user name", Centre, new Vector2(0f, -8f), new Vector2(420f, 56f));
        ui.SignupButton = Button(scene, "SignupButton", signup, "Sign up", Centre, new Vector2(0f, 68f), new Vector2(260f, 62f), 30f, ButtonStyle.Primary);
        // Starts empty, so the space under the button stays blank until an error is written into
        // it.
        ui.ErrorLabel = Text(scene, "ErrorLabel", signup, string.Empty, Centre, new Vector2(0f, 142f), new Vector2(560f, 60f), 19f, color: WarningColor);
    }

    private static void BuildDeathScreen(Scene scene, GameObject root, UIController ui)
    {
        var death = Group(scene, "DeathScreen", root, active: false);
        ui.DeathScreen = death;
        // Where no adverts are shown the resurrect button stays hidden, and the share row moves up into its place.
        var adverts = Engine.Current.Platform.HasAdverts;
        // The resurrect button covers y 57 to 111, so the 48-high share row clears it at 152 (from
        // 128) and takes over its place at 90 (from 66).
        var shareY = adverts ? 152f : 90f;
        var panelHeight = adverts ? 400f : 340f;
        // The offset keeps the panel's top edge at -200 for either height: 340 gives a centre of
        // -30, and -30 - 170 = -200. The title and score therefore need no second layout.
        Panel(scene, death, Centre, new Vector2(0f, (panelHeight - 400f) / 2f), new Vector2(600f, panelHeight));
        Text(scene, "DeathTitle", death, "The run is over", Centre, new Vector2(0f, -150f), new Vector2(560f, 44f), 24f, color: QuietColor);
        ui.DeathScoreText = Text(scene, "DeathScoreText", death, string.Empty, Centre, new Vector2(0f, -90f), new Vector2(560f, 90f), 38f, color: TitleColor, shadow: true);
        ui.RespawnButton = Button(scene, "RespawnButton", death, "Respawn", Centre, new Vector2(0f, 8f), new Vector2(280f, 66f), 32f, ButtonStyle.Primary);
        // Made with or without adverts, so the controller's field is set in both cases. Nothing
        // here hides it; without adverts it would overlap the share row if shown.
        ui.RessurectButton = Button(scene, "RessurectButton", death, "Continue: watch a video", Centre, new Vector2(0f, 84f), new Vector2(340f, 54f), 24f, ButtonStyle.Advert);
        ui.ShareTwitterButton = Button(scene, "ShareTwitterButton", death, "Share on Twitter", Centre, new Vector2(-136f, shareY), new Vector2(250f, 48f), 21f);
        ui.ShareFaceBookButton = Button(scene, "ShareFaceBookButton", death, "Share on Facebook", Centre, new Vector2(136f, shareY), new Vector2(250f, 48f), 21f);
    }
}
