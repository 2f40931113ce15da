/*
 * Turns the platform and installer settings into values that stay fixed once built; Engine uses
 * HasAdverts to pick its advert service when the host passes none.
 */
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Platform.Device;

/// <summary>The platform the app runs on and the name of the app that installed it.</summary>
public sealed class PlatformInfo(AppPlatform platform, string? installerName)
{
    public AppPlatform Platform { get; } = platform;

    /// <summary>Null when unknown.</summary>
    public string? InstallerName { get; } = installerName;

    public bool HasAdverts => Platform is AppPlatform.Android or AppPlatform.IPhone;

    /// <summary>
    /// Both settings must be defined, since Settings.Get throws KeyNotFoundException for an unknown
    /// name.
    /// </summary>
    public static PlatformInfo FromSettings(Settings settings)
    {
        // Case and outer blanks don't matter, so " iOS " gives IPhone; blank text gives Other, and
        // an unlisted word throws.
        var platform = settings.Get(PlatformSettings.Platform).Trim().ToLowerInvariant() switch
        {
            "android" => AppPlatform.Android,
            "ios" or "iphone" => AppPlatform.IPhone,
            "desktop" or "other" or "" => AppPlatform.Other,
            var other => throw new ArgumentException($"Unknown platform '{other}': use desktop, android or ios."),
        };
        var installer = settings.Get(PlatformSettings.Installer);
        // Only empty text becomes null; the name is not trimmed, so a single blank is kept.
        return new PlatformInfo(platform, installer.Length == 0 ? null : installer);
    }
}
