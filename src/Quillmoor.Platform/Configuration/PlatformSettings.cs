/*
 * Declares the engine's settings as one table, tying each key constant to its default text, its
 * outside names, a description and, for some, a check; readers look values up by key, as
 * ProfilePaths.Resolve does with Profile.
 */
namespace Quillmoor.Platform.Configuration;

/// <summary>The engine's own settings.</summary>
public static class PlatformSettings
{
    public const string Profile = "Profile";
    public const string Platform = "Platform";
    public const string Installer = "Installer";
    public const string TargetFrameRate = "TargetFrameRate";
    public const string VSync = "VSync";
    public const string FixedStep = "FixedStep";

    /// <summary>
    /// Defaults are text, whatever the setting's kind. Profile's empty default makes
    /// ProfilePaths.Resolve fall back to the user's config folder, and FixedStep passes null for
    /// both its environment and option names.
    /// </summary>
    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        new(Profile, string.Empty, "QUILLMOOR_PROFILE", "profile", Description: "Profile folder (prefs.json, log); default: the user's config folder"),
        new(Platform, "desktop", "QUILLMOOR_PLATFORM", "platform", Description: "Platform to emulate: desktop, android or ios", Check: SettingChecks.OneOf("desktop", "android", "ios")),
        new(Installer, string.Empty, "QUILLMOOR_INSTALLER", "installer", Description: "Name of the app that installed the game", Check: SettingChecks.Text(200)),
        new(TargetFrameRate, "70", "QUILLMOOR_FPS", "fps", Description: "Target frames per second (0: unlimited)", Check: SettingChecks.WholeNumber(0, 1000)),
        new(VSync, "false", "QUILLMOOR_VSYNC", "vsync", Description: "Vertical synchronisation", Check: SettingChecks.Flag),
        new(FixedStep, "0.02", null, null, Description: "Fixed physics step, seconds"),
    ];
}
