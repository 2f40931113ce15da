using Quillmoor.Platform;

namespace Quillmoor.Game.Storage;

/// <summary>
/// The stored progress as a report, a tool or a test reads it from outside the game's scenes, without
/// failing on a damaged value. Call with the engine entered (main thread).
/// </summary>
public static class StoredProgress
{
    /// <summary>The four upgrades, by the name a report gives them and the key they are stored under.</summary>
    public static IReadOnlyList<(string Name, string Key)> Upgrades { get; } =
    [
        ("maxStamina", StoredKeys.MaxStamina),
        ("staminaRegenSec", StoredKeys.StaminaRegenSec),
        ("staminaDurationSec", StoredKeys.StaminaDurationSec),
        ("rageModeDurationSec", StoredKeys.RageModeDurationSec),
    ];

    /// <summary>The encrypted number under <paramref name="key"/>: 0 when none is stored, null when what is stored cannot be read.</summary>
    public static float? Number(string key)
    {
        if (!Engine.Current.Prefs.HasKey(key))
        {
            return 0f;
        }

        return new Datahandling().TryGetNumber(key, out float value) ? value : null;
    }

    /// <summary>The stored user name (empty before a sign-up).</summary>
    public static string Username => Engine.Current.Prefs.GetString(StoredKeys.Username);
}
