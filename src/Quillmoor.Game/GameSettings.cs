using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Game;

/// <summary>
/// The game's build settings. Each has a fixed default and can be overridden by its environment variable
/// or command-line option. The store keys and the signing key must never change once released: another
/// value makes every stored value (or every request) unreadable.
/// </summary>
public static class GameSettings
{
    public const string ServerBaseURL = "ServerBaseURL";
    public const string ConnectivityCheckURL = "ConnectivityCheckURL";
    public const string DownloadPageURL = "DownloadPageURL";
    public const string AESSecurityKey = "AESSecurityKey";
    public const string PlaceholderClientKey = "PlaceholderClientKey";
    public const string HighscoreKey = "HighscoreKey";
    public const string ClientKeyKey = "ClientKeyKey";
    public const string CoinsKey = "CoinsKey";
    public const string MaxStaminaKey = "MaxStaminaKey";
    public const string StaminaRegenSecKey = "StaminaRegenSecKey";
    public const string StaminaDurationSecKey = "StaminaDurationSecKey";
    public const string RageModeDurationSecKey = "RageModeDurationSecKey";
    public const string AndroidAppKeyStore = "AndroidAppKeyStore";
    public const string AndroidAppKeyOther = "AndroidAppKeyOther";
    public const string IosAppKey = "IosAppKey";
    public const string Autopilot = "Autopilot";

    /// <summary>The request-signing key shared with the leaderboard server (32 ASCII characters).</summary>
    public const string DefaultSigningKey = "Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuA";

    // The signing key and the store keys are AES-256 keys taken byte for byte from their text.
    private static readonly Func<string, string?> Key = SettingChecks.AsciiKey(32);
    private static readonly Func<string, string?> AppKey = SettingChecks.AsciiText(1, 200);

    /// <summary>The settings whose values are the seven store keys; no two may be equal.</summary>
    public static IReadOnlyList<string> StoreKeys { get; } =
        [HighscoreKey, ClientKeyKey, CoinsKey, MaxStaminaKey, StaminaRegenSecKey, StaminaDurationSecKey, RageModeDurationSecKey];

    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        new(ServerBaseURL, "http://127.0.0.1:5080", "QUILLMOOR_SERVER_URL", "server", Description: "Leaderboard server base address (none given: the game starts its own)", Check: SettingChecks.WebAddress),
        new(ConnectivityCheckURL, "http://127.0.0.1:5080/generate_204", "QUILLMOOR_CONNECTIVITY_URL", "connectivity-url", Description: "Address probed to tell whether the device is online", Check: SettingChecks.WebAddress),
        new(DownloadPageURL, "http://quillmoor.example.com/Quillmoor/", "QUILLMOOR_DOWNLOAD_URL", "download-url", Description: "The game's download page, shared on social sites", Check: SettingChecks.WebAddress),
        new(AESSecurityKey, DefaultSigningKey, "QUILLMOOR_SIGNING_KEY", "signing-key", IsSecret: true, Description: "Request-signing key shared with the leaderboard server", Check: Key),
        new(PlaceholderClientKey, "271828", "QUILLMOOR_PLACEHOLDER_CLIENT_KEY", null, Description: "Client key stored until the player signs up", Check: SettingChecks.AsciiText(1, 64)),
        new(HighscoreKey, "NkHYF1tWA9c39uWQOVfTewYpS0fJnoNw", "QUILLMOOR_STORE_KEY_HIGHSCORE", null, IsSecret: true, Check: Key),
        new(ClientKeyKey, "foUis7dFy365i1QGCuHFfTveK0mYyAmL", "QUILLMOOR_STORE_KEY_CLIENTKEY", null, IsSecret: true, Check: Key),
        new(CoinsKey, "vplIQTNshxBVmageiOxtHRKhPJRJYjiU", "QUILLMOOR_STORE_KEY_COINS", null, IsSecret: true, Check: Key),
        new(MaxStaminaKey, "jDJNCLcZcwqcVJPN9gzUky19M880GUH5", "QUILLMOOR_STORE_KEY_MAXSTAMINA", null, IsSecret: true, Check: Key),
        new(StaminaRegenSecKey, "Bzx0klz7F2aioWiJCICKMDzW9ocwESb6", "QUILLMOOR_STORE_KEY_STAMINAREGENSEC", null, IsSecret: true, Check: Key),
        new(StaminaDurationSecKey, "ndMOXysOIBtjzYg7EqOsA55Xw3SkiMer", "QUILLMOOR_STORE_KEY_STAMINADURATIONSEC", null, IsSecret: true, Check: Key),
        new(RageModeDurationSecKey, "0OGGZ3Chzo4ITznr5dSdyNzTOyt5zPsj", "QUILLMOOR_STORE_KEY_RAGEMODEDURATIONSEC", null, IsSecret: true, Check: Key),
        new(AndroidAppKeyStore, "a0745e91af1591ae4cb09529bfa3e2ac88d9eb26f4fbb368", "QUILLMOOR_AD_KEY_ANDROID_STORE", null, Check: AppKey),
        new(AndroidAppKeyOther, "5498f2d18232e372cb365bf2166cd26bcd9b3687acf876c1", "QUILLMOOR_AD_KEY_ANDROID", null, Check: AppKey),
        new(IosAppKey, "07bd57bcec09a7604f568ee451678659f45a1bc6597d8a78", "QUILLMOOR_AD_KEY_IOS", null, Check: AppKey),
        new(Autopilot, "false", "QUILLMOOR_AUTOPILOT", "autopilot", IsFlag: true, Description: "Let the autopilot play the run through the input layer", Check: SettingChecks.Flag),
    ];

    /// <summary>What is wrong with settings that are each usable but do not fit together; null when nothing is.</summary>
    public static string? Problem(Settings settings)
    {
        var keys = StoreKeys.Select(settings.Get).ToList();
        return keys.Distinct(StringComparer.Ordinal).Count() == keys.Count
            ? null
            : "The seven store keys (QUILLMOOR_STORE_KEY_...) must all be different.";
    }

    /// <summary>True when the autopilot plays: the scenes then get their pilots.</summary>
    public static bool AutopilotOn(Settings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return settings.Has(Autopilot) && settings.GetBool(Autopilot);
    }

    /// <summary>The engine's and the game's settings together.</summary>
    public static IEnumerable<SettingDefinition> WithPlatform => PlatformSettings.All.Concat(All);
}
