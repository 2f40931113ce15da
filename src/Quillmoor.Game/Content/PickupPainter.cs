using System.Numerics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>Coins and the two potions: bright, round and glowing, so they read as "take me".</summary>
internal static class PickupPainter
{
    /// <summary>A coin of <paramref name="size"/> pixels across, squeezed to <paramref name="turn"/> of its width while it spins.</summary>
    public static Texture Coin(string name, int size, float turn)
    {
        var pad = 2;
        var c = new Canvas(name, size + (2 * pad), size + (2 * pad));
        var cx = c.Width / 2f;
        var cy = c.Height / 2f;
        var r = (size / 2f) - 1f;
        var sx = Math.Max(Math.Abs(turn), 0.12f);
        c.FillEllipse(cx, cy, r * sx, r, Palette.GoldDark);
        c.FillEllipse(cx - (r * 0.06f * sx), cy - (r * 0.06f), r * 0.86f * sx, r * 0.86f, Palette.Gold);
        c.FillEllipse(cx + (r * 0.05f * sx), cy + (r * 0.05f), r * 0.62f * sx, r * 0.62f, Palette.GoldDark);
        c.FillEllipse(cx, cy, r * 0.58f * sx, r * 0.58f, Palette.Gold);

        // An embossed diamond: reads as a coin at any size and needs no font.
        var d = r * 0.32f;
        Span<Vector2> mark = [new(cx, cy - (d * 1.3f)), new(cx + (d * sx), cy), new(cx, cy + (d * 1.3f)), new(cx - (d * sx), cy)];
        c.FillPolygon(mark, Palette.GoldLight);

        var shine = turn >= 0 ? -1f : 1f;
        c.FillEllipse(cx + (shine * r * 0.38f * sx), cy - (r * 0.42f), r * 0.2f * sx, r * 0.3f, Palette.Shine);
        c.Outline(Palette.Ink);
        return c.Texture;
    }

    /// <summary>The rage potion: a round flask of blue brew with a bolt on it.</summary>
    public static Texture RagePotion(string name) => Potion(name, Palette.Rage, 27f, glass =>
    {
        glass.FillRect(16f, 12f, 8f, 8f, Palette.Glass);
        glass.FillCircle(20f, 28f, 10.5f, Palette.Glass);
        glass.FillShape(8f, 20f, 32f, 40f, Palette.Rage, (x, y) => y > 24f + (0.6f * MathF.Sin(x * 0.8f)) && Inside(x, y, 20f, 28f, 8.8f));
        glass.FillShape(8f, 20f, 32f, 40f, Palette.RageLight, (x, y) => y > 24f && y < 25.6f && Inside(x, y, 20f, 28f, 8.8f));
        Span<Vector2> bolt = [new(21.5f, 25.5f), new(16.5f, 30.5f), new(19.8f, 30.5f), new(18f, 35.5f), new(23.5f, 29.5f), new(20.3f, 29.5f)];
        glass.FillPolygon(bolt, Color.White.WithAlpha(230));
        Bubbles(glass, Palette.RageLight, [new(24.5f, 33f, 1.3f), new(26f, 27.5f, 0.9f)]);
        glass.FillEllipse(14f, 25f, 1.8f, 4f, Palette.Shine);
    });

    /// <summary>The stamina potion: a tall square-shouldered bottle of green brew with a leaf, unlike the rage flask in shape too.</summary>
    public static Texture StaminaPotion(string name) => Potion(name, Palette.Stamina, 25f, glass =>
    {
        glass.FillRect(16.5f, 12f, 7f, 6f, Palette.Glass);
        glass.FillRoundedRect(10f, 16f, 20f, 22.5f, 5f, Palette.Glass);
        glass.FillRoundedRect(11.8f, 22f, 16.4f, 14.7f, 3.5f, Palette.Stamina);
        glass.FillRect(11.8f, 22f, 16.4f, 1.6f, Palette.StaminaLight);
        Span<Vector2> leaf = [new(16f, 33f), new(17f, 27.5f), new(21.5f, 25f), new(24f, 25.5f), new(23f, 30f), new(18.5f, 33f)];
        glass.FillPolygon(leaf, Color.White.WithAlpha(230));
        glass.DrawLine(16.5f, 33f, 22f, 27f, 1f, Palette.Stamina);
        Bubbles(glass, Palette.StaminaLight, [new(25.5f, 33.5f, 1.2f), new(14.5f, 25.5f, 0.9f)]);
        glass.FillRoundedRect(12.3f, 18f, 2.6f, 8f, 1.3f, Palette.Shine);
    });

    /// <summary>A corked vessel painted by <paramref name="vessel"/>, inked on its own so the glow behind stays soft.</summary>
    private static Texture Potion(string name, Color glow, float glowY, Action<Canvas> vessel)
    {
        var c = new Canvas(name, 40, 44);
        Glow(c, 20f, glowY, 19f, glow);
        var glass = new Canvas(name, 40, 44);
        Cork(glass, 20f, 5f, 14f);
        vessel(glass);
        glass.Outline(Palette.Ink);
        c.DrawTexture(glass.Texture, 0, 0);
        return c.Texture;
    }

    private static bool Inside(float x, float y, float cx, float cy, float r) => ((x - cx) * (x - cx)) + ((y - cy) * (y - cy)) <= r * r;

    private static void Cork(Canvas c, float cx, float top, float lipWidth)
    {
        c.FillRoundedRect(cx - 3.5f, top, 7f, 6f, 1.5f, Palette.Cork);
        c.FillRect(cx - 3.5f, top + 4f, 7f, 1f, Palette.Shade(Palette.Cork, 0.75f));
        c.FillRoundedRect(cx - (lipWidth / 2f) + 2.5f, top + 6f, lipWidth - 5f, 3f, 1.5f, Palette.Glass);
    }

    private static void Bubbles(Canvas c, Color color, ReadOnlySpan<Vector3> bubbles)
    {
        foreach (var b in bubbles)
        {
            c.FillCircle(b.X, b.Y, b.Z, color);
        }
    }

    /// <summary>A soft halo behind a potion, fading with the square of the distance.</summary>
    private static void Glow(Canvas c, float cx, float cy, float radius, Color color)
    {
        for (var y = 0; y < c.Height; y++)
        {
            for (var x = 0; x < c.Width; x++)
            {
                var d = MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy))) / radius;
                if (d < 1f)
                {
                    c.Blend(x, y, color, 0.5f * (1f - d) * (1f - d));
                }
            }
        }
    }
}
