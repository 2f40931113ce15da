/*
 * Holds a colour as an immutable value, so parsing, alpha changes and blending each return a new
 * one.
 */
namespace Quillmoor.Platform.Rendering;

/// <summary>An 8-bit-per-channel colour with alpha.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From a hex text such as "#1E90FF" or "1E90FFCC".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a colour.");
        }

        var v = Convert.ToUInt32(h, 16);
        // Casting to byte keeps the low eight bits of each shift: 1E90FF gives R 0x1E, G 0x90, B
        // 0xFF and the default alpha 255, while eight digits carry alpha last.
        return h.Length == 6
            ? new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public Color WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Linear blend towards <paramref name="other"/> by t in [0, 1].</summary>
    public Color Lerp(Color other, float t)
    {
        // Clamping keeps every channel between its two endpoints, so the byte casts cannot
        // overflow.
        t = Math.Clamp(t, 0f, 1f);
        // Byte differences are computed as int and may be negative; casts drop the fraction, so 0
        // to 255 at 0.5 gives 127.
        return new Color(
            (byte)(R + ((other.R - R) * t)),
            (byte)(G + ((other.G - G) * t)),
            (byte)(B + ((other.B - B) * t)),
            (byte)(A + ((other.A - A) * t)));
    }
}
