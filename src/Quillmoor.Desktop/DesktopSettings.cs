/*
 * Declares the host's options as data: each constant is the key under which DesktopOptions reads a
 * value, and the table gives its default, switch and help text. DesktopOptions joins the table to
 * the engine's and the game's before resolving, so a new option needs a row here and a read there.
 */
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Desktop;

/// <summary>The desktop host's own command-line options (the engine's and the game's come beside them).</summary>
internal static class DesktopSettings
{
    /// <summary>
    /// With 0, GameSession.ShouldContinue skips the frame comparison.
    /// </summary>
    public const string Frames = "Frames";
    public const string Screenshot = "Screenshot";
    public const string Report = "Report";
    public const string Headless = "Headless";
    /// <summary>
    /// Blank falls back to GameScenes.StartScene; DesktopOptions.TryParse rejects a name outside
    /// GameScenes.Names.
    /// </summary>
    public const string Scene = "Scene";
    public const string Help = "Help";
    public const string RenderSounds = "RenderSounds";
    public const string RenderArt = "RenderArt";

    /// <summary>
    /// Empty path defaults become null in DesktopOptions, meaning that output is not wanted. Rules
    /// across options, such as --screenshot with --headless, are checked in TryParse.
    /// </summary>
    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        new(Frames, "0", null, "frames", Description: "Exit after this many frames (0: run until the window closes)", Check: SettingChecks.WholeNumber(0, int.MaxValue)),
        new(Screenshot, string.Empty, null, "screenshot", Description: "At exit, save a PNG of the last frame to this file"),
        new(Report, string.Empty, null, "report", Description: "At exit, write a JSON report of the run to this file"),
        new(Headless, "false", null, "headless", IsFlag: true, Description: "No window and no sound; virtual time of one frame at --fps per frame", Check: SettingChecks.Flag),
        new(Scene, string.Empty, null, "scene", Description: "Scene to open first (default: the game's first scene)"),
        new(RenderSounds, string.Empty, null, "render-sounds", Description: "Write every sound and two loops of the music as WAV files into this folder, then exit"),
        new(RenderArt, string.Empty, null, "render-art", Description: "Write every picture of the game, and one sheet of them all, as PNG files into this folder, then exit"),
        new(Help, "false", null, "help", IsFlag: true, Description: "Show the options and exit", Check: SettingChecks.Flag),
    ];
}
