/*
 * Encodes a real texture with PngWriter and decodes the bytes independently, so the writer is
 * checked against the PNG format and not against itself. Chunks splits the file into its header
 * and joined image data; the test then inflates that data, strips the filter byte from each row
 * and compares the pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillmoor.Game.Content;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Tests.Content;

public sealed class PngWriterTests
{
    [Fact]
    public void Encoded_png_decodes_back_to_the_same_pixels()
    {
        var texture = GameArt.Coin.Texture;

        var png = PngWriter.Encode(texture);

        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var (header, data) = Chunks(png);
        Assert.Equal(texture.Width, BinaryPrimitives.ReadInt32BigEndian(header));
        Assert.Equal(texture.Height, BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)));
        // In PNG terms: 8 bits per channel, colour type 6 (RGBA), then the standard compression
        // and filter methods and no interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, header[8..13]);

        using var z = new ZLibStream(new MemoryStream(data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row has one filter byte before its pixels. A texture 10 wide has a stride of 41, so
        // row 2 starts at 82 and its pixels, from 83, go to offset 80.
        var stride = (texture.Width * 4) + 1;
        Assert.Equal(stride * texture.Height, rows.Length);
        var pixels = new byte[texture.Pixels.Length];
        for (var y = 0; y < texture.Height; y++)
        {
            // Filter type 0 stores bytes unchanged; any other type would need undoing before the
            // copy below.
            Assert.Equal(0, rows[y * stride]);
            Array.Copy(rows, (y * stride) + 1, pixels, y * (stride - 1), stride - 1);
        }

        Assert.Equal(texture.Pixels, pixels);
    }

    private static (byte[] Header, byte[] Data) Chunks(byte[] png)
    {
        byte[] header = [];
        using var data = new MemoryStream();
        var at = 8;
        while (at < png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var body = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                header = body.ToArray();
            }
            else if (type == "IDAT")
            {
                // Image data may be split over several chunks that form one zlib stream, so they
                // are joined before inflating.
                data.Write(body);
            }

            // Length, type and checksum take 4 bytes each around the body. A 13-byte header chunk
            // at 8 moves on to 33.
            at += 12 + length;
        }

        return (header, data.ToArray());
    }
}
