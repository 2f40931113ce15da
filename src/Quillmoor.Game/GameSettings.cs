using Quillmoor.Platform;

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

    public static IReadOnlyList<SettingDefinition> All { get; } =
    [
        new(ServerBaseURL, "http://127.0.0.1:5080", "QUILLMOOR_SERVER_URL", "server", Description: "Leaderboard server base address (none given: the game starts its own)"),
        new(ConnectivityCheckURL, "http://127.0.0.1:5080/generate_204", "QUILLMOOR_CONNECTIVITY_URL", "connectivity-url", Description: "Address probed to tell whether the device is online"),
        new(DownloadPageURL, "http://quillmoor.example.com/Quillmoor/", "QUILLMOOR_DOWNLOAD_URL", "download-url", Description: "The game's download page, shared on social sites"),
        new(AESSecurityKey, DefaultSigningKey, "QUILLMOOR_SIGNING_KEY", "signing-key", IsSecret: true, Description: "Request-signing key shared with the leaderboard server"),
        new(PlaceholderClientKey, "271828", "QUILLMOOR_PLACEHOLDER_CLIENT_KEY", null, Description: "Client key stored until the player signs up"),
        new(HighscoreKey, "NkHYF1tWA9c39uWQOVfTewYpS0fJnoNw", "QUILLMOOR_STORE_KEY_HIGHSCORE", null, IsSecret: true),
        new(ClientKeyKey, "foUis7dFy365i1QGCuHFfTveK0mYyAmL", "QUILLMOOR_STORE_KEY_CLIENTKEY", null, IsSecret: true),
        new(CoinsKey, "vplIQTNshxBVmageiOxtHRKhPJRJYjiU", "QUILLMOOR_STORE_KEY_COINS", null, IsSecret: true),
        new(MaxStaminaKey, "jDJNCLcZcwqcVJPN9gzUky19M880GUH5", "QUILLMOOR_STORE_KEY_MAXSTAMINA", null, IsSecret: true),
        new(StaminaRegenSecKey, "Bzx0klz7F2aioWiJCICKMDzW9ocwESb6", "QUILLMOOR_STORE_KEY_STAMINAREGENSEC", null, IsSecret: true),
        new(StaminaDurationSecKey, "ndMOXysOIBtjzYg7EqOsA55Xw3SkiMer", "QUILLMOOR_STORE_KEY_STAMINADURATIONSEC", null, IsSecret: true),
        new(RageModeDurationSecKey, "0OGGZ3Chzo4ITznr5dSdyNzTOyt5zPsj", "QUILLMOOR_STORE_KEY_RAGEMODEDURATIONSEC", null, IsSecret: true),
        new(AndroidAppKeyStore, "a0745e91af1591ae4cb09529bfa3e2ac88d9eb26f4fbb368", "QUILLMOOR_AD_KEY_ANDROID_STORE", null),
        new(AndroidAppKeyOther, "5498f2d18232e372cb365bf2166cd26bcd9b3687acf876c1", "QUILLMOOR_AD_KEY_ANDROID", null),
        new(IosAppKey, "07bd57bcec09a7604f568ee451678659f45a1bc6597d8a78", "QUILLMOOR_AD_KEY_IOS", null),
        new(Autopilot, "false", "QUILLMOOR_AUTOPILOT", "autopilot", IsFlag: true, Description: "Let the autopilot play the run through the input layer"),
    ];

    /// <summary>The engine's and the game's settings together.</summary>
    public static IEnumerable<SettingDefinition> WithPlatform => PlatformSettings.All.Concat(All);
}
