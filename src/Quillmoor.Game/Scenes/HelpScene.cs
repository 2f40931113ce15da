/*
 * Builds the help scene from ScreenKit's shared page: backdrop, panel, title and body text, with
 * two buttons added in the bottom row. Build only lays out and fills the widgets. It hands them to
 * a HelpScript on the page's root, which handles the clicks and swaps the same two labels over to
 * the potion page.
 */
using System.Numerics;
using Quillmoor.Game.Screens;
using Quillmoor.Platform.Scenes;
using static Quillmoor.Game.Scenes.ScreenKit;

namespace Quillmoor.Game.Scenes;

/// <summary>The help: how to play on its first page; the potions on the page its potion button opens.</summary>
public static class HelpScene
{
    public const string Name = "HelpScene";

    public const string FirstPageTitle = "How to play";

    /// <summary>
    /// Page wraps this to the panel's width in a box 350 units high, so added lines use up height
    /// above the buttons.
    /// </summary>
    public const string FirstPageText =
        "Run as far as you can: your score is the distance you run, and the run gets faster the farther you go.\n\n"
        + "Jump: W, Space or ↑, or click the upper right of the window (hold it to jump higher). Shrink: S or ↓, or the "
        + "lower right. Slow down: A or ←, or the left half.\n"
        + "Stamina (the green bar) pays for all three and refills by itself while you run.\n"
        + "Coins: collect them on the way and spend them in the shop on upgrades that last.\n"
        + "Potions: the blue one makes you big and unbeatable for a while, the green one refills your stamina at once.\n"
        + "Obstacles: jump over crates, thorn bushes and rocks; shrink under hanging axes and crows. Touch one and the run is over.\n\n"
        + "Esc or P pauses, M turns the sound off and on, F11 or Alt+Enter fills the screen. "
        + "Gamepad: A jumps, B shrinks, X slows down, Start pauses; the d-pad and A choose on the screens.";

    public static void Build(Scene scene)
    {
        var (root, title, body) = Page(scene, "Help", FirstPageTitle, "HelpText", FirstPageText, 18f);
        var back = BackButton(scene, root, -130f);
        // Shares the back button's row at y 206. With centres at -130 and 130 and widths of 180,
        // 80 units stay free between them.
        var potions = Button(scene, "PotionButton", root, "Potions?", Centre, new Vector2(130f, 206f), new Vector2(180f, 54f), 26f, ButtonStyle.Primary);
        root.AddComponent(new HelpScript { TitleText = title, HelpText = body, BackButton = back, PotionButton = potions });
    }
}
