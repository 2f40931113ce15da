/*
 * Encode builds the whole file in memory, a 44-byte header followed by the samples in the order
 * given, and Write puts that array on disk in one call. Samples are copied without scaling or
 * clipping, so values outside -1 to 1 are kept. With several channels the caller must pass the
 * samples already interleaved.
 */
using System.Buffers.Binary;
using System.Text;

namespace Quillmoor.Game.Content;

/// <summary>Writes samples as a 32-bit float WAV file, so synthesised sound can be listened to and measured.</summary>
public static class WavWriter
{
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate, int channels = 1) =>
        File.WriteAllBytes(path, Encode(samples, sampleRate, channels));

    public static byte[] Encode(ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        const int headerSize = 44;
        var dataSize = samples.Length * sizeof(float);
        var bytes = new byte[headerSize + dataSize];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // The RIFF size leaves out its own tag and size field, 8 bytes: 100 samples give 400 data
        // bytes and 436 here.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], headerSize - 8 + dataSize);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 3); // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * sizeof(float));
        // Bytes in one frame, which holds one sample per channel: stereo gives 8.
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * sizeof(float)));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 32);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteSingleLittleEndian(s[(headerSize + (i * sizeof(float)))..], samples[i]);
        }

        return bytes;
    }
}
