/*
 * Encodes a texture as a PNG in memory: the signature, then a header chunk, one chunk of
 * zlib-compressed rows and an empty end chunk. WriteChunk frames each chunk with its length, type
 * and checksum. Pixels must hold four bytes per pixel in RGBA order, row after row without
 * padding.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>Writes a texture as an 8-bit RGBA PNG, so painted art can be looked at and shipped as a file.</summary>
public static class PngWriter
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Encoding finishes before the file is opened, so a failure there leaves an existing file
    /// untouched; otherwise it is overwritten.
    /// </summary>
    public static void Write(Texture texture, string path) => File.WriteAllBytes(path, Encode(texture));

    public static byte[] Encode(Texture texture)
    {
        using var png = new MemoryStream();
        png.Write(Signature);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, texture.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), texture.Height);
        // Eight bits per channel and colour type 6, RGBA. The last three bytes stay zero: deflate,
        // standard filtering, no interlacing.
        header[8] = 8;
        header[9] = 6;
        WriteChunk(png, "IHDR", header);

        using (var packed = new MemoryStream())
        {
            // This stream must be disposed before packed is read, because disposal writes the last
            // compressed data and the zlib checksum.
            using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = texture.Width * 4;
                for (var y = 0; y < texture.Height; y++)
                {
                    // Filter type 0 on every row: simple, and the deflate still finds flat colour's repeats.
                    z.WriteByte(0);
                    z.Write(texture.Pixels, y * stride, stride);
                }
            }

            WriteChunk(png, "IDAT", packed.ToArray());
        }

        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. The first result feeds the second
        // call, so the final inversion happens once.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                // Works from the lowest bit up: 128 shifts down to 1 in seven steps, and the
                // eighth makes entry 128 equal 0xEDB88320.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
