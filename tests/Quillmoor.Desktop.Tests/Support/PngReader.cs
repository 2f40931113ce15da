/*
 * Walks the chunks of a PNG held in memory, takes size and pixel format from IHDR, and collects
 * the IDAT data. After the walk, Decode inflates that data in one go and Unfilter turns the
 * filtered rows into plain pixels, with Paeth as the predictor for filter 4. Files of another
 * format are refused with an exception, so a caller gets either a whole picture or none.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillmoor.Desktop.Tests.Support;

/// <summary>
/// Decodes the PNGs the host writes (8-bit RGB or RGBA, not interlaced) into RGBA pixels, without any
/// drawing library, so a test can look at a screenshot.
/// </summary>
internal static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static PngPicture Decode(byte[] file)
    {
        if (file.Length < Signature.Length || !file.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("Not a PNG file.");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        var at = Signature.Length;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the
        // step of 12 + length below. The checksum is skipped, not verified.
        while (at + 8 <= file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    var depth = data[8];
                    var colour = data[9];
                    var interlace = data[12];
                    if (depth != 8 || colour is not (2 or 6) || interlace != 0)
                    {
                        throw new NotSupportedException($"PNG of depth {depth}, colour type {colour}, interlace {interlace}.");
                    }

                    channels = colour == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // One zlib stream may be split over several IDAT chunks, so the parts are
                    // joined before anything is inflated.
                    compressed.Write(data);
                    break;
                case "IEND":
                    // This ends the loop: the continue skips the step below and the loop condition
                    // then fails.
                    at = file.Length;
                    continue;
            }

            at += 12 + length;
        }

        if (channels == 0)
        {
            throw new InvalidDataException("The PNG has no header.");
        }

        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row is preceded by one filter byte: 960 RGB pixels take 2880 + 1 bytes. ReadExactly
        // throws if the stream holds less.
        var raw = new byte[height * (stride + 1)];
        inflate.ReadExactly(raw);
        return new PngPicture(width, height, Unfilter(raw, width, height, channels));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        var rows = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var line = raw.AsSpan((y * (stride + 1)) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The row above the first one counts as zeros.
            var above = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Left and corner lie one whole pixel back, so the same channel is compared. They
                // come from rows already decoded, which is why rows go top to bottom and bytes
                // left to right.
                var left = i >= channels ? row[i - channels] : 0;
                var up = above[i];
                var corner = i >= channels ? above[i - channels] : 0;
                // The casts keep sums modulo 256: 250 + 10 gives 4.
                row[i] = filter switch
                {
                    0 => line[i],
                    1 => (byte)(line[i] + left),
                    2 => (byte)(line[i] + up),
                    3 => (byte)(line[i] + ((left + up) / 2)),
                    4 => (byte)(line[i] + Paeth(left, up, corner)),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
            }
        }

        if (channels == 4)
        {
            return rows;
        }

        var rgba = new byte[width * height * 4];
        for (int s = 0, d = 0; s < rows.Length; s += 3, d += 4)
        {
            rgba[d] = rows[s];
            rgba[d + 1] = rows[s + 1];
            rgba[d + 2] = rows[s + 2];
            rgba[d + 3] = 255;
        }

        return rgba;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
