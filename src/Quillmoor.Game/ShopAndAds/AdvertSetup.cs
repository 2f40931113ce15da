using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Device;
using Quillmoor.Platform.Storage;

namespace Quillmoor.Game.ShopAndAds;

/// <summary>What the consent scene and the banner both work out before they talk to the advertising service.</summary>
public static class AdvertSetup
{

    /// <summary>
    /// The app key that identifies the game to the advertising service: on Android by the name of the app
    /// that installed it (one containing "android", case-sensitive, gets the store key), on iOS its own,
    /// anywhere else none.
    /// </summary>
    public static string? ChooseAppKey(PlatformInfo platform, Settings settings)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ArgumentNullException.ThrowIfNull(settings);
        return platform.Platform switch
        {
            AppPlatform.Android when platform.InstallerName?.Contains("android", StringComparison.Ordinal) == true
                => settings.Get(GameSettings.AndroidAppKeyStore),
            AppPlatform.Android => settings.Get(GameSettings.AndroidAppKeyOther),
            AppPlatform.IPhone => settings.Get(GameSettings.IosAppKey),
            _ => null,
        };
    }

    /// <summary>The stored answer: consent only when it reads "true"; any other stored text is an answer without it.</summary>
    public static bool StoredConsent(PrefsStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetString(StoredKeys.HasConsent) == "true";
    }
}
