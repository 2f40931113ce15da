/*
 * Holds the named colours that the painters draw with, parsed from hex strings once when the class
 * is first initialised, and derives tints from them on demand. Shade multiplies each channel for a
 * factor up to 1 and drops the fraction, so brown 168, 113, 61 at 0.75 becomes 126, 84, 45. Above
 * 1 it moves towards white by the excess, so 1.25 goes a quarter of the way. Both branches keep
 * the alpha. Tones made through Shade follow a change to their base colour, while the separate
 * shade, light and dark entries have to be retuned by hand.
 */
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>The colours every picture shares, so the runner, pickups and world read as one style.</summary>
internal static class Palette
{
    /// <summary>
    /// RunnerPainter and PickupPainter both outline with this, so a change alters the contour of
    /// the runner, the coins and the potions together.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#2A1E2E");
    /// <summary>
    /// Alpha 200 of 255 is about 78 percent opacity, which keeps highlights softer than solid
    /// white.
    /// </summary>
    public static readonly Color Shine = Color.FromHex("#FFFFFF").WithAlpha(200);

    /// <summary>
    /// The highlight on top of the hood is Shade of this at 1.25 and follows it; the rim round the
    /// face uses HoodShade and does not.
    /// </summary>
    public static readonly Color Hood = Color.FromHex("#E8483A");
    public static readonly Color HoodShade = Color.FromHex("#B8302B");
    public static readonly Color Skin = Color.FromHex("#FFD7B0");
    public static readonly Color Blush = Color.FromHex("#FF8C8C");
    public static readonly Color Tunic = Color.FromHex("#2E7DA6");
    /// <summary>
    /// Colours the far arm's sleeve as well as the tunic's lower band, which sets that arm apart
    /// from the near one.
    /// </summary>
    public static readonly Color TunicShade = Color.FromHex("#225E80");
    public static readonly Color Scarf = Color.FromHex("#FFC83D");
    public static readonly Color Trousers = Color.FromHex("#3A3358");
    public static readonly Color TrousersBack = Color.FromHex("#2A2542");
    public static readonly Color Boot = Color.FromHex("#7A4A2A");
    public static readonly Color Quill = Color.FromHex("#F6F1E4");
    public static readonly Color QuillShade = Color.FromHex("#C9BFA8");

    public static readonly Color Gold = Color.FromHex("#FFC42E");
    /// <summary>
    /// Used for the coin's embossed diamond, so it must stay distinct from Gold, the face it lies
    /// on.
    /// </summary>
    public static readonly Color GoldLight = Color.FromHex("#FFE27A");
    public static readonly Color GoldDark = Color.FromHex("#D98B12");

    public static readonly Color Glass = Color.FromHex("#DDEFF7").WithAlpha(235);
    public static readonly Color Cork = Color.FromHex("#A8713D");
    /// <summary>
    /// Serves as both the brew and the halo of the rage potion, so the two change together.
    /// </summary>
    public static readonly Color Rage = Color.FromHex("#2F7BFF");
    public static readonly Color RageLight = Color.FromHex("#8CC4FF");
    public static readonly Color Stamina = Color.FromHex("#3BD16F");
    public static readonly Color StaminaLight = Color.FromHex("#A6F5B8");

    public static readonly Color Wood = Color.FromHex("#B5793F");
    /// <summary>
    /// Also the runner's belt, so it has to stand out against Tunic.
    /// </summary>
    public static readonly Color WoodDark = Color.FromHex("#7F5027");
    public static readonly Color Metal = Color.FromHex("#C9D1DA");
    public static readonly Color MetalDark = Color.FromHex("#7C8794");
    public static readonly Color Rock = Color.FromHex("#8D8A9B");
    public static readonly Color RockDark = Color.FromHex("#615E70");
    public static readonly Color Thorn = Color.FromHex("#3E6B2C");
    public static readonly Color ThornDark = Color.FromHex("#2A4A1F");
    public static readonly Color Berry = Color.FromHex("#C23A6B");
    public static readonly Color Crow = Color.FromHex("#3B3650");
    public static readonly Color CrowLight = Color.FromHex("#5D5778");
    public static readonly Color Beak = Color.FromHex("#FF9F1C");

    public static readonly Color Grass = Color.FromHex("#6CC24A");
    public static readonly Color GrassLight = Color.FromHex("#94DE5E");
    public static readonly Color GrassDark = Color.FromHex("#4A9A36");
    public static readonly Color Earth = Color.FromHex("#9A6539");
    public static readonly Color EarthDark = Color.FromHex("#6E4426");
    public static readonly Color Stone = Color.FromHex("#B9AFA4");

    public static readonly Color SkyTop = Color.FromHex("#5DB7F0");
    public static readonly Color SkyBottom = Color.FromHex("#CFF0FF");
    public static readonly Color Cloud = Color.FromHex("#FFFFFF").WithAlpha(230);
    public static readonly Color MountainFar = Color.FromHex("#A9C3E6");
    public static readonly Color MountainNear = Color.FromHex("#8AA8D6");
    public static readonly Color Snow = Color.FromHex("#F2F7FF");
    public static readonly Color HillBack = Color.FromHex("#7CC29A");
    public static readonly Color HillFront = Color.FromHex("#5AA878");
    public static readonly Color TreeDark = Color.FromHex("#3F8A5E");
    public static readonly Color Trunk = Color.FromHex("#6B4A3A");

    public static readonly Color BarFull = Color.FromHex("#49E07B");
    public static readonly Color BarLow = Color.FromHex("#F4D23C");

    /// <summary>The colour scaled towards black (f &lt; 1) or white (f &gt; 1).</summary>
    public static Color Shade(Color c, float f) => f <= 1f
        ? new Color((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A)
        : c.Lerp(Color.White.WithAlpha(c.A), f - 1f);
}
