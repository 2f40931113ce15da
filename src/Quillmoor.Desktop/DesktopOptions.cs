using Quillmoor.Game;
using Quillmoor.Game.Scenes;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Device;

namespace Quillmoor.Desktop;

/// <summary>
/// The desktop's settings, resolved from the built-in defaults, the environment and the command line
/// (the engine's, the game's and the host's own), with the host's values read out.
/// </summary>
internal sealed class DesktopOptions
{
    private DesktopOptions(Settings settings, string profileDirectory)
    {
        Settings = settings;
        ProfileDirectory = profileDirectory;
        Frames = settings.GetInt(DesktopSettings.Frames);
        ScreenshotPath = PathOrNull(settings.Get(DesktopSettings.Screenshot));
        ReportPath = PathOrNull(settings.Get(DesktopSettings.Report));
        Headless = settings.GetBool(DesktopSettings.Headless);
        Autopilot = settings.GetBool(GameSettings.Autopilot);
        var scene = settings.Get(DesktopSettings.Scene).Trim();
        StartScene = scene.Length == 0 ? GameScenes.StartScene : scene;
        ShowHelp = settings.GetBool(DesktopSettings.Help);
        RenderSoundsPath = PathOrNull(settings.Get(DesktopSettings.RenderSounds));
        RenderArtPath = PathOrNull(settings.Get(DesktopSettings.RenderArt));
        Platform = PlatformInfo.FromSettings(settings);
    }

    public static IEnumerable<SettingDefinition> Definitions => PlatformSettings.All.Concat(GameSettings.All).Concat(DesktopSettings.All);

    public Settings Settings { get; }

    /// <summary>Folder of prefs.json and quillmoor.log.</summary>
    public string ProfileDirectory { get; }

    /// <summary>Frames to run before exiting; 0 runs until the window closes (or, headless, until interrupted).</summary>
    public int Frames { get; }

    public string? ScreenshotPath { get; }

    public string? ReportPath { get; }

    public bool Headless { get; }

    /// <summary>The autopilot plays the run.</summary>
    public bool Autopilot { get; }

    /// <summary>The scene opened first.</summary>
    public string StartScene { get; }

    public bool ShowHelp { get; }

    /// <summary>Folder to write the game's sounds into instead of playing; null to play.</summary>
    public string? RenderSoundsPath { get; }

    /// <summary>Folder to write the game's pictures into instead of playing; null to play.</summary>
    public string? RenderArtPath { get; }

    public PlatformInfo Platform { get; }

    /// <summary>The leaderboard server's base address.</summary>
    public string ServerUrl => Settings.Get(GameSettings.ServerBaseURL);

    /// <summary>True when the server address came from --server or QUILLMOOR_SERVER_URL rather than the default.</summary>
    public bool ServerGiven => Settings.IsGiven(GameSettings.ServerBaseURL);

    /// <summary>
    /// Parses and checks the command line and the environment without changing anything on disk; on failure
    /// <paramref name="message"/> says why in one line, fit to show the user.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, Func<string, string?> environment, out DesktopOptions options, out string message)
    {
        options = null!;
        message = string.Empty;
        try
        {
            // "-h" is the one short form people type without thinking.
            var normalised = args.Select(a => a == "-h" ? "--help" : a).ToArray();
            var settings = Settings.Resolve(Definitions, normalised, environment);
            var parsed = new DesktopOptions(settings, ProfilePaths.Resolve(settings, environment));
            // The engine reads these when it starts; a bad value is the command line's fault, said now.
            _ = settings.GetInt(PlatformSettings.TargetFrameRate);
            _ = settings.GetBool(PlatformSettings.VSync);
            if (ProfilePaths.Problem(parsed.ProfileDirectory) is { } profileProblem)
            {
                throw new ArgumentException(profileProblem);
            }

            if (GameSettings.Problem(settings) is { } mismatch)
            {
                throw new ArgumentException(mismatch);
            }

            foreach (var (option, path) in new[] { ("--report", parsed.ReportPath), ("--screenshot", parsed.ScreenshotPath) })
            {
                if (path != null && Directory.Exists(path))
                {
                    throw new ArgumentException($"Option '{option}' names a folder ({path}); it needs a file name.");
                }
            }

            if (!GameScenes.Names.Contains(parsed.StartScene))
            {
                throw new ArgumentException($"No scene named '{parsed.StartScene}'. Scenes: {string.Join(", ", GameScenes.Names)}.");
            }

            if (parsed.Headless && parsed.ScreenshotPath != null)
            {
                throw new ArgumentException("Option '--screenshot' needs a window; it cannot be used with '--headless'.");
            }

            options = parsed;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
            message = e.Message;
            return false;
        }
    }

    public static string Usage(Settings settings)
    {
        var nl = Environment.NewLine;
        var variables = settings.Definitions
            .Where(d => d.Option is null && d.EnvironmentVariable is not null)
            .OrderBy(d => d.EnvironmentVariable, StringComparer.Ordinal)
            .Select(d => $"  {d.EnvironmentVariable,-40} {(d.Description.Length > 0 ? d.Description : d.Name)}{(d.IsSecret ? " (secret)" : string.Empty)}");
        return "Usage: Quillmoor.Desktop [options]" + nl +
            "  (dotnet run --project src/Quillmoor.Desktop -- [options])" + nl + nl +
            "Options (an option overrides its environment variable):" + nl +
            settings.HelpText() + nl + nl +
            "Environment variables without an option:" + nl +
            string.Join(nl, variables) + nl + nl +
            Keys.Replace("\n", nl, StringComparison.Ordinal);
    }

    /// <summary>The keys of the game, as the help page tells them too.</summary>
    public const string Keys =
        "Keys:\n" +
        "  W, Space or Up (or click the upper right)   jump; hold to jump higher\n" +
        "  S or Down (or click the lower right)        shrink\n" +
        "  A or Left (or click the left half)          slow down\n" +
        "  Esc or P                                    pause and resume a run\n" +
        "  M                                           sound on or off (kept)\n" +
        "  F11 or Alt+Enter                            full screen on or off (kept)\n" +
        "  Arrows or Tab, Enter, Esc                   choose and press buttons on the screens\n" +
        "  Gamepad: A jump, B shrink, X slow down, Start pause; the d-pad and A on the screens\n";

    private static string? PathOrNull(string text) => text.Trim().Length == 0 ? null : Path.GetFullPath(text.Trim());
}
