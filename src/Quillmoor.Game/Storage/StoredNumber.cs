using System.Globalization;

namespace Quillmoor.Game.Storage;

/// <summary>
/// Numbers held as stored text. They are written with the device's current culture; reading accepts
/// that culture's form and also the other decimal separator, so a value written before the device's
/// language changed ("1234,5" read where "1234.5" is written, or the reverse) is still read.
/// </summary>
public static class StoredNumber
{
    /// <summary>
    /// A decimal number in either form; false for anything else, and for NaN and the infinities, which
    /// no distance or stamina can be (a stored infinity would be a highscore never beaten). On false,
    /// <paramref name="value"/> is 0.
    /// </summary>
    public static bool TryParse(string text, out float value)
    {
        // NOTE: the game writes numbers without group separators, so a comma or a point is always the
        // decimal separator.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.CurrentCulture, out value) &&
            !float.TryParse(text.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out value))
        {
            return false;
        }

        if (!float.IsFinite(value))
        {
            value = 0f;
            return false;
        }

        return true;
    }

    /// <summary>A whole number in decimal digits, as every culture writes it.</summary>
    public static bool TryParse(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.CurrentCulture, out value);
}
