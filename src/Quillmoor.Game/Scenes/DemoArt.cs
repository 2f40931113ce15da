/*
 * Paints the demo's textures pixel by pixel and computes its chime, with no files to load. Each
 * picture has a Make method behind a Lazy field: the first read of a property such as Runner or
 * Sky does the drawing, and later reads reuse the result. The sprite properties wrap the shared
 * texture in a new Sprite, adding pixels per unit and, where needed, a pivot. Row 0 is the top of
 * a picture and later strokes cover earlier ones, so the order of drawing matters.
 */
using System.Numerics;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// The engine demo's pictures and sounds, drawn in code. Kept apart from the game's real art
/// (Game/Content); it goes when the demo goes. Pictures are made once per process and shared
/// (nothing edits them after they are made).
/// </summary>
public static class DemoArt
{
    /// <summary>
    /// Lazy runs its factory under a lock, so two threads asking at once still get one texture. An
    /// exception from the factory is kept and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<Texture> RunnerTexture = new(MakeRunner);
    private static readonly Lazy<Texture> TileTexture = new(MakeTile);
    private static readonly Lazy<Texture> BushTexture = new(MakeBush);
    private static readonly Lazy<Texture> GateTexture = new(MakeGate);
    private static readonly Lazy<Texture> StarTexture = new(MakeStar);
    private static readonly Lazy<Texture> SkyTexture = new(MakeSky);
    private static readonly Lazy<AudioClip> Ding = new(() => Tone("DemoDing", 0.35f, 1046f, 1568f, 9f));

    /// <summary>A 1 × 2 unit capsule that faces right.</summary>
    public static Sprite Runner => new(RunnerTexture.Value, 64f);

    /// <summary>A 16 × 4 unit ground tile whose top edge sits on the object's position.</summary>
    public static Sprite Tile => new(TileTexture.Value, 16f, new Vector2(0.5f, 1f));

    /// <summary>A 3 × 2 unit bush standing on the object's position; lopsided, so mirroring shows.</summary>
    public static Sprite Bush => new(BushTexture.Value, 16f, new Vector2(0.5f, 0f));

    /// <summary>A 2 × 3 unit see-through gate.</summary>
    public static Sprite Gate => new(GateTexture.Value, 32f);

    /// <summary>A 1 × 1 unit star.</summary>
    public static Sprite Star => new(StarTexture.Value, 32f);

    /// <summary>Sky and hills that repeat seamlessly from left to right.</summary>
    public static Texture Sky => SkyTexture.Value;

    public static AudioClip DingClip => Ding.Value;

    private static Texture MakeRunner()
    {
        // At 64 pixels per unit this gives the 1 × 2 units of the runner's capsule collider; size
        // and scale must change together.
        const int w = 64, h = 128;
        var t = new Texture("DemoRunner", w, h) { Smooth = true };
        var outline = Color.FromHex("#7A3E12");
        var body = Color.FromHex("#F2994A");
        var belly = Color.FromHex("#FFD29C");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Distance to the capsule's spine from (32, 32) to (32, 96).
                var sy = Math.Clamp(py, 32f, 96f);
                var d = MathF.Sqrt(((px - 32f) * (px - 32f)) + ((py - sy) * (py - sy)));
                // The centre of column 0 lies exactly 31.5 from the spine and is kept, so the
                // capsule fills the full width. Pixels further out stay unset, which the scarf's
                // alpha test below relies on.
                if (d > 31.5f)
                {
                    continue;
                }

                var c = d > 27f ? outline : body;
                if (d <= 27f)
                {
                    // Lit from the upper left; a paler belly on the front.
                    var shade = Math.Clamp(0.5f + ((px - 20f) / 90f) + ((py - 40f) / 260f), 0f, 1f);
                    c = body.Lerp(Color.FromHex("#C56A24"), shade * 0.6f);
                    // An ellipse test around (44, 78) with radii 14 and 24; right of the middle is
                    // the front, as the runner faces right.
                    var bx = (px - 44f) / 14f;
                    var by = (py - 78f) / 24f;
                    if ((bx * bx) + (by * by) < 1f)
                    {
                        c = belly;
                    }
                }

                t.SetPixel(x, y, c);
            }
        }

        Disc(t, 44, 30, 10, Color.White);
        Disc(t, 47, 31, 5, Color.FromHex("#1D1D29"));
        Disc(t, 48, 29, 2, Color.White);
        // A scarf band across the middle.
        for (var y = 54; y < 62; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Skipping unset and outline pixels makes the band follow the capsule's shape. It
                // has to come after the body loop, because it reads those pixels and covers the
                // top of the belly.
                if (t.GetPixel(x, y).A > 0 && t.GetPixel(x, y) != outline)
                {
                    t.SetPixel(x, y, Color.FromHex("#2D7DD2"));
                }
            }
        }

        return t;
    }

    private static Texture MakeTile()
    {
        const int w = 256, h = 64;
        var t = new Texture("DemoTile", w, h);
        var grass = Color.FromHex("#5DB531");
        var grassLight = Color.FromHex("#8FDB55");
        var dirt = Color.FromHex("#8F563B");
        var dirtDark = Color.FromHex("#6E3F2A");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var n = Hash(x, y);
                Color c;
                // The row is left out of the hash, so a column has one grass height: 8 plus 0 to
                // 4, as Hash stays below 1.
                var blade = 8 + (int)(Hash(x, 999) * 5f);
                if (y < 2)
                {
                    c = grassLight;
                }
                else if (y < blade)
                {
                    c = grass;
                }
                else
                {
                    // Bands are 12 rows high: rows 24 to 35 give 2, plain dirt, and rows 36 to 47
                    // give 3, darker. About 7% of the pixels become dark specks.
                    var band = ((y / 12) % 2 == 0) ? dirt : dirt.Lerp(dirtDark, 0.35f);
                    c = n > 0.93f ? dirtDark : band;
                }

                t.SetPixel(x, y, c);
            }
        }

        // Pebbles, so the scrolling shows even at speed.
        for (var i = 0; i < 10; i++)
        {
            // Centres fall in columns 4 to 251 and rows 20 to 55 with radii 2 to 4, so a pebble
            // stays inside the tile and below the grass, which ends by row 12.
            Disc(t, (int)(Hash(i, 7) * (w - 8)) + 4, 20 + (int)(Hash(i, 11) * 36f), 2 + (int)(Hash(i, 13) * 3f), Color.FromHex("#B9A48C"));
        }

        // A faint seam line where tiles meet.
        for (var y = 2; y < h; y++)
        {
            t.SetPixel(0, y, t.GetPixel(0, y).Lerp(Color.Black, 0.25f));
        }

        return t;
    }

    private static Texture MakeBush()
    {
        const int w = 48, h = 32;
        var t = new Texture("DemoBush", w, h) { Smooth = true };
        var leaf = Color.FromHex("#2E8B57");
        var leafDark = Color.FromHex("#1F6A40");
        // The dark discs all come first, then lighter ones 2 pixels smaller on the same centres.
        // Drawn pair by pair, a later dark disc would cut an arc across the leaves before it.
        Disc(t, 14, 22, 10, leafDark);
        Disc(t, 26, 17, 13, leafDark);
        Disc(t, 37, 24, 8, leafDark);
        Disc(t, 14, 22, 8, leaf);
        Disc(t, 26, 17, 11, leaf);
        Disc(t, 37, 24, 6, leaf);
        // Flowers on the right only: a mirrored bush has them on the left.
        Disc(t, 35, 14, 3, Color.FromHex("#FF6F91"));
        Disc(t, 40, 19, 2, Color.FromHex("#FFE066"));
        return t;
    }

    private static Texture MakeGate()
    {
        const int w = 64, h = 96;
        var t = new Texture("DemoGate", w, h);
        var fill = Color.FromHex("#FFD166").WithAlpha(70);
        var stripe = Color.FromHex("#FFD166").WithAlpha(130);
        var border = Color.FromHex("#E0A100");
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var edge = x < 4 || x >= w - 4 || y < 4 || y >= h - 4;
                // Adding x and y makes the stripes diagonal, each 8 pixels wide: (8, 8) gives 2, a
                // stripe, and (4, 4) gives 1, the fill.
                t.SetPixel(x, y, edge ? border : ((x + y) / 8 % 2 == 0 ? stripe : fill));
            }
        }

        return t;
    }

    private static Texture MakeStar()
    {
        const int s = 32;
        var t = new Texture("DemoStar", s, s) { Smooth = true };
        var gold = Color.FromHex("#FFC300");
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                var dx = x + 0.5f - 16f;
                // Rows count downwards, so y is flipped; taking off a quarter turn then makes
                // angle 0 point straight up, where one spike sits.
                var dy = 16f - (y + 0.5f);
                var angle = MathF.Atan2(dy, dx) - (MathF.PI / 2f);
                var r = MathF.Sqrt((dx * dx) + (dy * dy));
                // Radius of a five-pointed star at this angle.
                var spike = MathF.Abs(MathF.Cos(2.5f * angle));
                // The cosine peaks every 72 degrees, giving five tips at radius 15, inside the
                // 16-pixel half width, with notches at 7 halfway between. Cubing narrows the
                // spikes: 18 degrees off a tip the limit is already down to about 9.8.
                var limit = 7f + (8f * MathF.Pow(spike, 3f));
                if (r <= limit)
                {
                    t.SetPixel(x, y, r > limit - 1.5f ? Color.FromHex("#B8860B") : gold);
                }
            }
        }

        return t;
    }

    private static Texture MakeSky()
    {
        const int w = 512, h = 256;
        var t = new Texture("DemoSky", w, h) { Smooth = true };
        var top = Color.FromHex("#4C93D9");
        var bottom = Color.FromHex("#CFE9F7");
        var far = Color.FromHex("#9CC9B4");
        var near = Color.FromHex("#6FA985");
        for (var x = 0; x < w; x++)
        {
            // Whole periods across the width, so the picture repeats without a seam.
            var u = x / (float)w * MathF.Tau;
            // The factors of u must stay whole numbers or the two edges stop matching; the added
            // phases do no harm. Heights are subtracted from h because rows count down: far hills
            // rise 46 to 114 pixels, near ones 20 to 64.
            var farTop = h - (80f + (22f * MathF.Sin(2f * u)) + (12f * MathF.Sin((5f * u) + 1f)));
            var nearTop = h - (42f + (14f * MathF.Sin((3f * u) + 2f)) + (8f * MathF.Sin((7f * u) + 0.5f)));
            for (var y = 0; y < h; y++)
            {
                var c = top.Lerp(bottom, y / (float)(h - 1));
                // Near hills are tested first, so they hide the far ones wherever the two overlap.
                if (y >= nearTop)
                {
                    c = near;
                }
                else if (y >= farTop)
                {
                    c = far;
                }

                t.SetPixel(x, y, c);
            }
        }

        Cloud(t, 70, 50, 1f);
        Cloud(t, 250, 80, 0.7f);
        Cloud(t, 420, 40, 0.9f);
        Cloud(t, 500, 95, 0.6f);
        return t;
    }

    private static void Cloud(Texture t, int cx, int cy, float size)
    {
        var white = Color.White.WithAlpha(235);
        // Each puff is x offset, y offset and radius at size 1; scaled values are cut to whole
        // pixels.
        int[][] puffs = [[0, 0, 18], [-20, 6, 13], [20, 5, 14], [-8, -8, 12], [10, -9, 11]];
        foreach (var p in puffs)
        {
            // Wrap around the edges: the picture repeats.
            var x = cx + (int)(p[0] * size);
            Disc(t, x, cy + (int)(p[1] * size), (int)(p[2] * size), white, wrap: true);
        }
    }

    /// <summary>
    /// Fills each pixel whose offset from the centre is within the radius, so the disc is 2 ×
    /// radius + 1 pixels across. Wrapping applies to columns only, since the sky repeats sideways
    /// but not up and down.
    /// </summary>
    private static void Disc(Texture t, int cx, int cy, int radius, Color c, bool wrap = false)
    {
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                var dx = x - cx;
                var dy = y - cy;
                if ((dx * dx) + (dy * dy) > radius * radius)
                {
                    continue;
                }

                // The remainder keeps the sign of x in C#, so the width is added and the remainder
                // taken again: at width 512, -3 becomes 509.
                var px = wrap ? ((x % t.Width) + t.Width) % t.Width : x;
                t.SetPixel(px, y, c);
            }
        }
    }

    /// <summary>A repeatable value in [0, 1) for a pair of integers.</summary>
    private static float Hash(int x, int y)
    {
        // The products overflow for quite small inputs; unchecked lets them wrap even in a build
        // that checks arithmetic.
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // A float holds 24 bits exactly, so the largest result is 16777215 / 16777216 and does
            // not round up to 1. Callers that scale and truncate depend on that.
            return (h & 0xFFFFFF) / (float)0x1000000;
        }
    }

    /// <summary>A short chime gliding from one pitch to another and fading at <paramref name="decay"/> per second.</summary>
    private static AudioClip Tone(string name, float seconds, float fromHz, float toHz, float decay)
    {
        const int rate = 44100;
        var samples = new float[(int)(seconds * rate)];
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // The pitch climbs during the first 30% of the clip, then holds: for the ding, 1046 to
            // 1568 Hz in 0.105 seconds.
            var hz = fromHz + ((toHz - fromHz) * Math.Min(1f, t / (seconds * 0.3f)));
            // Phase is summed sample by sample, so a changing pitch bends the wave smoothly
            // instead of making it jump.
            phase += 2 * Math.PI * hz / rate;
            // Fading in over 220 samples, about 5 ms, starts the sound from silence without a
            // click. With a decay of 9, the ding has faded to about 4% by its end at 0.35 seconds.
            var attack = Math.Min(1f, i / 220f);
            samples[i] = (float)(Math.Sin(phase) * 0.4 * attack * Math.Exp(-decay * t));
        }

        return new AudioClip(name, samples, rate);
    }
}
