using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// A ground tile: grass tufts above the walkable line, a band of turf, then earth with stones. Painted
/// wrapping around in x, so tiles laid end to end show no seam.
/// </summary>
internal static class GroundPainter
{
    /// <summary>Pixel row of the walkable surface, from the top; tufts stick up above it.</summary>
    public const int WalkRow = 10;

    public static Texture Paint(string name, int width, int height, int seed)
    {
        var c = new Canvas(name, width, height, wrapX: true);
        var cells = width / 32;
        var noise = new ValueNoise(seed, cells);
        var fine = new ValueNoise(seed + 1, cells * 4);
        var turfBottom = (float x) => WalkRow + 11f + (4f * noise.Sample(x / 32f, 0.5f)) + (2f * MathF.Sin(x * 2f * MathF.PI * 8f / width));

        PaintLayers(c, noise, fine, turfBottom, seed);
        return c.Texture;
    }

    private static void PaintLayers(Canvas c, ValueNoise noise, ValueNoise fine, Func<float, float> turfBottom, int seed)
    {
        // Earth first, then the turf and its dark lip over it, then tufts: later layers own the edges.
        var width = c.Width;
        var height = c.Height;
        c.VerticalGradient(0, WalkRow, width, height - WalkRow, Palette.Earth, Palette.EarthDark);
        c.Modulate(0, WalkRow, width, height - WalkRow, (x, y) => 0.9f + (0.2f * noise.Fractal(x / 32f, y / 32f, 3)));

        var random = new Random(seed);
        for (var i = 0; i < width / 24; i++)
        {
            var x = random.Next(width);
            var y = WalkRow + 26 + random.Next(height - WalkRow - 32);
            var rx = 3f + (random.NextSingle() * 5f);
            var ry = rx * (0.55f + (random.NextSingle() * 0.25f));
            c.FillEllipse(x, y + 1.2f, rx + 1f, ry + 1f, Palette.EarthDark);
            c.FillEllipse(x, y, rx, ry, Palette.Stone);
            c.FillEllipse(x - (rx * 0.3f), y - (ry * 0.35f), rx * 0.4f, ry * 0.3f, Palette.Shade(Palette.Stone, 1.25f));
        }

        for (var i = 0; i < width / 10; i++)
        {
            c.FillCircle(random.Next(width), WalkRow + 24 + random.Next(height - WalkRow - 24), 0.9f + random.NextSingle(), Palette.Shade(Palette.EarthDark, 0.85f));
        }

        c.FillShape(0, WalkRow, width, WalkRow + 20, Palette.Shade(Palette.EarthDark, 0.75f), (x, y) => y < turfBottom(x) + 2f);
        c.FillShape(0, WalkRow, width, WalkRow + 20, Palette.Grass, (x, y) => y < turfBottom(x));
        c.FillRect(0, WalkRow, width, 3f, Palette.GrassLight);
        c.Modulate(0, WalkRow, width, 20, (x, y) => 0.93f + (0.14f * fine.Sample(x / 8f, y / 8f)));

        // Tufts: little fans of blades, dark behind light, wrapping over the tile's edges.
        for (var i = 0; i < width / 14; i++)
        {
            var x = random.Next(width);
            var h = 4f + (random.NextSingle() * 5f);
            for (var blade = -2; blade <= 2; blade++)
            {
                var lean = blade * 1.6f;
                var colour = (blade & 1) == 0 ? Palette.GrassLight : Palette.GrassDark;
                c.DrawLine(x + blade, WalkRow + 2f, x + blade + lean, WalkRow + 2f - (h * (1f - (MathF.Abs(blade) * 0.18f))), 1.6f, colour);
            }
        }

        for (var i = 0; i < width / 64; i++)
        {
            var x = random.Next(width);
            var colour = (i & 1) == 0 ? Color.White : Palette.Scarf;
            c.DrawLine(x, WalkRow + 1f, x + 1f, WalkRow - 5f, 1f, Palette.GrassDark);
            for (var p = 0; p < 5; p++)
            {
                var a = p * 2f * MathF.PI / 5f;
                c.FillCircle(x + 1f + (MathF.Cos(a) * 1.8f), WalkRow - 6.5f + (MathF.Sin(a) * 1.8f), 1.2f, colour);
            }

            c.FillCircle(x + 1f, WalkRow - 6.5f, 0.9f, Palette.Gold);
        }
    }
}
