namespace Quillmoor.Game.Storage;

/// <summary>
/// Every key the game keeps in the prefs store, in one place. The encrypted ones are read and written
/// through <see cref="Datahandling"/> only; the plain ones straight through the store. The names are part
/// of the stored format: they never change.
/// </summary>
public static class StoredKeys
{
    // Encrypted values (Datahandling).
    public const string Highscore = "Highscore";
    public const string ClientKey = "ClientKey";
    public const string Coins = "Coins";
    public const string MaxStamina = "MaxStamina";
    public const string StaminaRegenSec = "StaminaRegenSec";
    public const string StaminaDurationSec = "StaminaDurationSec";
    public const string RageModeDurationSec = "RageModeDurationSec";

    // Plain texts.
    public const string Username = "Username";
    public const string HighscoreTrackList = "HighscoreTrackList";
    public const string SetupComplete = "SetupComplete";

    /// <summary>The friends' user names, each followed by ";".</summary>
    public const string Friends = "Friends";

    /// <summary>The advertising consent answer, "true" or "false".</summary>
    public const string HasConsent = "HasConsent";

    /// <summary>When the next free-coins video may be watched, "yyyy-MM-dd HH:mm".</summary>
    public const string LastWatchedAd = "LastWatchedAd";

    /// <summary>"true" while the sound is off.</summary>
    public const string Muted = "Muted";

    /// <summary>"true" once the player has jumped: the run's first hint is not shown again.</summary>
    public const string RunHintSeen = "RunHintSeen";

    /// <summary>The seven values kept encrypted.</summary>
    public static IReadOnlyList<string> Encrypted { get; } =
        [Highscore, ClientKey, Coins, MaxStamina, StaminaRegenSec, StaminaDurationSec, RageModeDurationSec];

    /// <summary>The values kept as plain text.</summary>
    public static IReadOnlyList<string> Plain { get; } =
        [Username, HighscoreTrackList, SetupComplete, Friends, HasConsent, LastWatchedAd, Muted, RunHintSeen];
}
