using System.Numerics;
using Quillmoor.Game.Screens;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;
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
        var art = GameplayAssets.Instance;
        GameplayScene.BuildStillBackdrop(scene, art);
        var root = scene.CreateObject("Credits");
        Tint(scene, "BackgroundTint", root);
        FitWidth(Panel(scene, root, Centre, Vector2.Zero, new Vector2(900f, 500f)), 900f);
        Text(scene, "TitleText", root, "Credits", Centre, new Vector2(0f, -208f), new Vector2(840f, 52f), 40f, color: TitleColor);
        FitWidth(Text(scene, "CreditsText", root, CreditsText, Centre, new Vector2(0f, -4f), new Vector2(840f, 330f), 21f, TextAlign.Left), 840f, 50f);
        var back = Button(scene, "BackButton", root, "Back", Centre, new Vector2(0f, 206f), new Vector2(200f, 54f), 26f);
        back.IsCancel = true;
        root.AddComponent(new SoundToggle());
        root.AddComponent(new Credits { BackButton = back });
    }
}
