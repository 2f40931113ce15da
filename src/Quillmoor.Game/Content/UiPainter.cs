using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>Pieces of the running display.</summary>
internal static class UiPainter
{
    /// <summary>
    /// The stamina bar's fill: glossy green, lighter on top. Meant to be stretched in x from its left edge,
    /// so its left and right ends are square.
    /// </summary>
    public static Texture StaminaFill(string name, int width, int height)
    {
        var c = new Canvas(name, width, height);
        c.VerticalGradient(0, 0, width, height, Palette.Shade(Palette.BarFull, 1.3f), Palette.Shade(Palette.BarFull, 0.8f));
        c.FillRect(0, height * 0.18f, width, height * 0.18f, Color.White.WithAlpha(110));
        c.FillRect(0, height - 2f, width, 2f, Palette.Shade(Palette.BarFull, 0.6f));
        return c.Texture;
    }

    /// <summary>The frame the fill sits in: dark, rounded, with a soft inner shadow.</summary>
    public static Texture BarFrame(string name, int width, int height)
    {
        var c = new Canvas(name, width, height);
        c.FillRoundedRect(0, 0, width, height, height / 2f, Palette.Ink);
        c.FillRoundedRect(3f, 3f, width - 6f, height - 6f, (height / 2f) - 3f, Color.FromHex("#4A3F55"));
        c.FillRoundedRect(3f, 3f, width - 6f, 3f, 1.5f, Color.FromHex("#3A3145"));
        return c.Texture;
    }

    /// <summary>The window's icon: the game's coin on a rounded square of sky over grass.</summary>
    public static Texture WindowIcon(string name, int size)
    {
        var c = new Canvas(name, size, size);
        c.FillRoundedRect(0, 0, size, size, size * 0.2f, Palette.Ink);
        c.VerticalGradient(3, 3, size - 6, size - 6, Color.FromHex("#7EC8F0"), Color.FromHex("#CDEBFA"));
        c.FillRect(3, size * 0.72f, size - 6, (size * 0.28f) - 3, Palette.Grass);
        var coin = PickupPainter.Coin(name + "-coin", (int)(size * 0.62f), 1f);
        c.DrawTexture(coin, (size - coin.Width) / 2, (int)(size * 0.1f));
        return c.Texture;
    }
}
