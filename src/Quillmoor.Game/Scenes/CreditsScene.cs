/*
 * Builds the credits screen as one titled page of fixed text with a way back. Build lets the
 * shared ScreenKit helper Page lay out the heading and body, then puts a Credits script holding
 * the Back button on the page's root object.
 */
using Quillmoor.Game.Screens;
using Quillmoor.Platform.Scenes;
using static Quillmoor.Game.Scenes.ScreenKit;

namespace Quillmoor.Game.Scenes;

/// <summary>Who made the game, and what it is built on, with the licences.</summary>
public static class CreditsScene
{
    public const string Name = "CreditsScene";

    public const string CreditsText =
        "Made by the Quillmoor team: game design, code, art, sound and music, all made in code.\n\n"
        + "Built with\n"
        + "• .NET and ASP.NET Core (MIT licence)\n"
        + "• raylib and Raylib-cs: window, drawing and sound (zlib licence)\n"
        + "• Aether.Physics2D: physics (Microsoft Public Licence)\n"
        + "• SQLite (public domain) through Microsoft.Data.Sqlite (MIT licence)\n"
        + "• Npgsql: PostgreSQL for the leaderboard server (PostgreSQL licence)\n"
        + "• DejaVu Sans: the interface font, where the system has it (Bitstream Vera licence)\n\n"
        + "Thank you for playing!";

    public static void Build(Scene scene)
    {
        // Only the root is kept: the button and the script both hang on it. The last argument is
        // the body's font size.
        var (root, _, _) = Page(scene, "Credits", "Credits", "CreditsText", CreditsText, 20f);
        root.AddComponent(new Credits { BackButton = BackButton(scene, root, 0f) });
    }
}
