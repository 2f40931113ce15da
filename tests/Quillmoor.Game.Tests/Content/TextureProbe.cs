using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Tests.Content;

/// <summary>Measurements of painted textures that the art tests compare with what the art promises.</summary>
internal static class TextureProbe
{
    public static byte Alpha(Texture t, int x, int y) => t.Pixels[(((y * t.Width) + x) * 4) + 3];

    /// <summary>Bounds (left, top, right, bottom; exclusive ends) of pixels at least this opaque.</summary>
    public static (int Left, int Top, int Right, int Bottom) OpaqueBounds(Texture t, byte threshold = 128)
    {
        int left = t.Width, top = t.Height, right = 0, bottom = 0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                if (Alpha(t, x, y) >= threshold)
                {
                    left = Math.Min(left, x);
                    top = Math.Min(top, y);
                    right = Math.Max(right, x + 1);
                    bottom = Math.Max(bottom, y + 1);
                }
            }
        }

        return (left, top, right, bottom);
    }

    /// <summary>Mean absolute RGBA difference between column a and column b, over all rows.</summary>
    public static double ColumnDifference(Texture t, int a, int b)
    {
        var sum = 0.0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var ch = 0; ch < 4; ch++)
            {
                sum += Math.Abs(t.Pixels[(((y * t.Width) + a) * 4) + ch] - t.Pixels[(((y * t.Width) + b) * 4) + ch]);
            }
        }

        return sum / (t.Height * 4);
    }

    /// <summary>
    /// Mean absolute difference of two textures after shrinking both to an 8 x 8 grid of average colours
    /// (premultiplied, so a transparent area counts as black): a rough "do they look different" measure.
    /// </summary>
    public static double LookDifference(Texture a, Texture b)
    {
        var ga = Thumbnail(a);
        var gb = Thumbnail(b);
        var sum = 0.0;
        for (var i = 0; i < ga.Length; i++)
        {
            sum += Math.Abs(ga[i] - gb[i]);
        }

        return sum / ga.Length;
    }

    private static double[] Thumbnail(Texture t)
    {
        const int n = 8;
        var grid = new double[n * n * 3];
        var counts = new int[n * n];
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var cell = ((y * n / t.Height) * n) + (x * n / t.Width);
                var i = ((y * t.Width) + x) * 4;
                var a = t.Pixels[i + 3] / 255.0;
                for (var ch = 0; ch < 3; ch++)
                {
                    grid[(cell * 3) + ch] += t.Pixels[i + ch] * a;
                }

                counts[cell]++;
            }
        }

        for (var i = 0; i < grid.Length; i++)
        {
            grid[i] /= Math.Max(counts[i / 3], 1);
        }

        return grid;
    }
}
