/*
 * Paints the scenery behind the game as two horizontally repeating textures, an opaque sky with
 * mountains and a see-through strip of hills and trees. Each entry method makes a wrapping Canvas
 * and paints from the farthest thing to the nearest, because later paint covers earlier paint.
 * Hills and ridges are curves giving the top edge's y for an x, and they must meet at x = 0 and x
 * = width or a seam shows. The layout comes from seeded Random objects, so adding, removing or
 * reordering a draw changes everything placed after it.
 */
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// The two background layers. Both wrap in x. Colours get paler and bluer with distance, and nothing here
/// carries an ink outline, so the gameplay sprites stay the sharpest things on screen.
/// </summary>
internal static class BackgroundPainter
{
    public static Texture Far(string name, int width, int height, int seed)
    {
        var c = new Canvas(name, width, height, wrapX: true);
        c.VerticalGradient(0, 0, width, height, Palette.SkyTop, Palette.SkyBottom);

        var sunX = width * 0.72f;
        var sunY = height * 0.22f;
        // Six translucent discs, radius 34 down to 19, lie on top of each other. The outer ring
        // gets one layer and the middle six, about 50% cover, so the glow strengthens inwards.
        for (var r = 34f; r > 16f; r -= 3f)
        {
            c.FillCircle(sunX, sunY, r, Color.FromHex("#FFF6C8").WithAlpha(28));
        }

        c.FillCircle(sunX, sunY, 15f, Color.FromHex("#FFF3B0"));

        var random = new Random(seed);
        for (var i = 0; i < 5; i++)
        {
            // The first cloud can start at x = 0; its left part then comes in at the right edge
            // through the canvas's wrap.
            Cloud(c, (i * width / 5f) + random.Next(40), 20f + random.Next((int)(height * 0.3f)), 0.7f + (random.NextSingle() * 0.6f));
        }

        var ridges = new ValueNoise(seed + 3, 8);
        // Tabulated because Peaks seeds a new Random on every call and the snow test below asks
        // for the height up to 16 times per pixel.
        var back = Tabulate(x => Peaks(x, width, height * 0.42f, 5, 0.9f, seed) + (6f * ridges.Fractal(x * 8f / width, 0.3f, 3)), width);
        var front = Tabulate(x => Peaks(x + (width * 0.1f), width, height * 0.56f, 4, 0.75f, seed + 9) + (5f * ridges.Fractal(x * 8f / width, 4.7f, 3)), width);
        c.FillUnderCurve(back, height, Palette.MountainFar);
        // Snow follows the ridge in a band about 9 px deep, roughened by noise. The cut at 0.48 of
        // the height keeps it off the low passes. It must be painted before the front range, which
        // then hides its lower parts.
        c.FillShape(0, 0, width, height * 0.5f, Palette.Snow, (x, y) => y < back(x) + 9f + (3f * ridges.Sample(x * 8f / width, 9f)) && y < height * 0.48f && y >= back(x));
        c.FillUnderCurve(front, height, Palette.MountainNear);
        c.FillShape(0, 0, width, height * 0.62f, Palette.Snow.WithAlpha(220), (x, y) => y >= front(x) && y < front(x) + 6f && y < height * 0.6f);
        // Whole numbers of waves (3 and 7) across the width make both ends meet.
        c.FillUnderCurve(x => (height * 0.8f) + (7f * MathF.Sin(x * 2f * MathF.PI * 3f / width)) + (4f * MathF.Sin((x * 2f * MathF.PI * 7f / width) + 1f)), height, Color.FromHex("#9CCFB6"));
        return c.Texture;
    }

    public static Texture Near(string name, int width, int height, int seed)
    {
        var c = new Canvas(name, width, height, wrapX: true);
        // 2 and 5 whole waves, so the hill line joins itself at the wrap; a fractional count would
        // leave a step.
        Func<float, float> hill = x => (height * 0.6f) + (14f * MathF.Sin(x * 2f * MathF.PI * 2f / width)) + (8f * MathF.Sin((x * 2f * MathF.PI * 5f / width) + 2f));
        Func<float, float> front = x => (height * 0.8f) + (8f * MathF.Sin((x * 2f * MathF.PI * 3f / width) + 0.5f)) + (5f * MathF.Sin(x * 2f * MathF.PI * 7f / width));

        var random = new Random(seed);
        var spacing = width / 12f;
        for (var i = 0; i < 12; i++)
        {
            // Each tree stays in the first 60% of its own twelfth of the width, which keeps the
            // row irregular without large gaps.
            var x = (i * spacing) + (random.NextSingle() * spacing * 0.6f);
            var size = 0.8f + (random.NextSingle() * 0.5f);
            if (random.Next(3) == 0)
            {
                // Rooted 4 px below the hill line and painted before the hill, so the hill covers
                // the trunk's foot.
                Pine(c, x, hill(x) + 4f, size);
            }
            else
            {
                RoundTree(c, x, hill(x) + 4f, size, random);
            }
        }

        c.FillUnderCurve(hill, height, Palette.HillBack);
        // The same hill again, 2.5 px lower in another shade, leaves the first colour showing as a
        // rim along the crest.
        c.FillUnderCurve(x => hill(x) + 2.5f, height, Palette.Shade(Palette.HillBack, 0.93f));
        for (var i = 0; i < 9; i++)
        {
            var x = random.Next(width);
            RoundTree(c, x, front(x) + 3f, 0.6f + (random.NextSingle() * 0.3f), random);
        }

        c.FillUnderCurve(front, height, Palette.HillFront);
        c.FillUnderCurve(x => front(x) + 2.5f, height, Palette.Shade(Palette.HillFront, 0.92f));
        return c.Texture;
    }

    /// <summary>The curve sampled every quarter pixel once, so shapes can test it per sample cheaply.</summary>
    private static Func<float, float> Tabulate(Func<float, float> curve, int width)
    {
        var table = new float[width * 4];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = curve(i / 4f);
        }

        return x =>
        {
            // The double remainder brings negative x into the table: with 2048 entries, x = -0.125
            // gives -1 and then 2047.
            var i = (((int)MathF.Floor(x * 4f) % table.Length) + table.Length) % table.Length;
            return table[i];
        };
    }

    /// <summary>Sharp peaks evenly spread around the wrap, each a steep tent; the highest wins.</summary>
    private static float Peaks(float x, int width, float baseY, int count, float steep, int seed)
    {
        // Reseeded on every call so that each x sees the same peaks; a shared Random would move
        // them from sample to sample.
        var random = new Random(seed);
        var top = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var px = (i + (random.NextSingle() * 0.5f)) * width / count;
            var py = baseY - 30f - (random.NextSingle() * 40f);
            var d = MathF.Abs(x - px) % width;
            // Distance the short way round the wrap: at width 512, x = 500 and a peak at 10 are 22
            // apart, not 490.
            d = Math.Min(d, width - d);
            top = Math.Min(top, py + (d * steep));
        }

        // Flattens the valleys at 40 px below the base line, however far the next peak is.
        return Math.Min(top, baseY + 40f);
    }

    private static void Cloud(Canvas c, float x, float y, float s)
    {
        c.FillEllipse(x, y + (6f * s), 26f * s, 8f * s, Palette.Cloud);
        c.FillCircle(x - (10f * s), y + (2f * s), 9f * s, Palette.Cloud);
        c.FillCircle(x + (4f * s), y - (3f * s), 12f * s, Palette.Cloud);
        c.FillCircle(x + (16f * s), y + (3f * s), 8f * s, Palette.Cloud);
    }

    private static void RoundTree(Canvas c, float x, float groundY, float s, Random random)
    {
        c.FillRect(x - (2f * s), groundY - (18f * s), 4f * s, 18f * s, Palette.Trunk);
        // Takes one number from the caller's Random, so each round tree shifts the draws that
        // follow it; a pine takes none.
        var crown = Palette.Shade(Palette.TreeDark, 0.95f + (random.NextSingle() * 0.15f));
        c.FillCircle(x, groundY - (30f * s), 14f * s, crown);
        c.FillCircle(x - (9f * s), groundY - (22f * s), 9f * s, crown);
        c.FillCircle(x + (9f * s), groundY - (23f * s), 10f * s, crown);
        c.FillCircle(x - (4f * s), groundY - (35f * s), 6f * s, Palette.Shade(crown, 1.12f));
    }

    private static void Pine(Canvas c, float x, float groundY, float s)
    {
        c.FillRect(x - (2f * s), groundY - (10f * s), 4f * s, 10f * s, Palette.Trunk);
        var colour = Palette.Shade(Palette.TreeDark, 0.85f);
        for (var tier = 0; tier < 3; tier++)
        {
            // Tiers start 8, 19 and 30 px above the ground (times s) and are 20 tall, so each
            // overlaps the next by 9 and no gap shows.
            var bottom = groundY - (8f * s) - (tier * 11f * s);
            var half = (15f - (tier * 3.5f)) * s;
            System.Numerics.Vector2[] tri = [new(x - half, bottom), new(x, bottom - (20f * s)), new(x + half, bottom)];
            c.FillPolygon(tri, colour);
        }
    }
}
