/*
 * Gathers seven GameSettings entries into one array in a fixed order, so a test can loop over the
 * store keys together.
 */
namespace Quillmoor.Game.Tests.Support;

/// <summary>The settings that hold the seven store keys.</summary>
public static class StoreKeySettings
{
    public static readonly string[] All =
    [
        GameSettings.HighscoreKey,
        GameSettings.ClientKeyKey,
        GameSettings.CoinsKey,
        GameSettings.MaxStaminaKey,
        GameSettings.StaminaRegenSecKey,
        GameSettings.StaminaDurationSecKey,
        GameSettings.RageModeDurationSecKey,
    ];
}
