using System.Numerics;
using Quillmoor.Game.Screens;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;
using static Quillmoor.Game.Scenes.ScreenKit;

namespace Quillmoor.Game.Scenes;

/// <summary>The help: how to play on its first page; the potions on the page its potion button opens.</summary>
public static class HelpScene
{
    public const string Name = "HelpScene";

    public const string FirstPageTitle = "How to play";

    public const string FirstPageText =
        "Run as far as you can: your score is the distance you run, and the run gets faster the farther you go.\n\n"
        + "Jump: W, Space or ↑, or click the upper right of the window. Hold it to jump higher.\n"
        + "Shrink: S or ↓, or click the lower right. Slow down: A or ←, or click the left half.\n\n"
        + "Stamina (the green bar): jumping, shrinking and slowing down use it up; it refills by itself while you run.\n"
        + "Coins: collect them on the way and spend them in the shop on upgrades that last.\n"
        + "Potions: the blue one makes you big and unbeatable for a while, the green one refills your stamina at once.\n"
        + "Obstacles: jump over crates, thorn bushes and rocks; shrink under hanging axes and crows. Touch one and the run is over.\n\n"
        + "Pause: Esc or P. Sound on or off: M. Full screen: F11 or Alt+Enter.\n"
        + "Gamepad: A jumps, B shrinks, X slows down, Start pauses; the d-pad and A choose on the screens.";

    public static void Build(Scene scene)
    {
        var art = GameplayAssets.Instance;
        GameplayScene.BuildStillBackdrop(scene, art);
        var root = scene.CreateObject("Help");
        GameplayScene.AddAudio(root, art);
        Tint(scene, "BackgroundTint", root);
        FitWidth(Panel(scene, root, Centre, Vector2.Zero, new Vector2(900f, 500f)), 900f);
        var title = FitWidth(Text(scene, "TitleText", root, FirstPageTitle, Centre, new Vector2(0f, -208f), new Vector2(840f, 52f), 40f, color: TitleColor), 840f, 50f);
        var body = FitWidth(Text(scene, "HelpText", root, FirstPageText, Centre, new Vector2(0f, -4f), new Vector2(840f, 350f), 18f, TextAlign.Left), 840f, 50f);
        var back = Button(scene, "BackButton", root, "Back", Centre, new Vector2(-130f, 206f), new Vector2(180f, 54f), 26f);
        var potions = Button(scene, "PotionButton", root, "Potions?", Centre, new Vector2(130f, 206f), new Vector2(180f, 54f), 26f, ButtonStyle.Primary);
        back.IsCancel = true;
        root.AddComponent(new SoundToggle());
        root.AddComponent(new HelpScript { TitleText = title, HelpText = body, BackButton = back, PotionButton = potions });
    }
}
