namespace Quillmoor.Desktop.Tests.Support;

/// <summary>A decoded picture: RGBA bytes, rows from the top.</summary>
internal sealed record PngPicture(int Width, int Height, byte[] Rgba)
{
    /// <summary>How many different RGB colours the picture holds.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            seen.Add((Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2]);
        }

        return seen.Count;
    }

    /// <summary>The share of pixels (0..1) that have the most common colour.</summary>
    public double ShareOfCommonestColour()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i < Rgba.Length; i += 4)
        {
            var key = (Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2];
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }

        return counts.Count == 0 ? 1 : counts.Values.Max() / (double)(Width * Height);
    }

    /// <summary>The RGB colour of the pixel at <paramref name="x"/>, <paramref name="y"/> (from the top) as 0xRRGGBB.</summary>
    public int ColourAt(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return (Rgba[i] << 16) | (Rgba[i + 1] << 8) | Rgba[i + 2];
    }
}
