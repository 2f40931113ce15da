/*
 * Runs generated stereo sound through the limiter at 44100 frames per second and checks the delay,
 * the peak and the recovery of the gain. Samples are interleaved, left then right, and Process
 * overwrites the buffer it is given.
 */
using Quillmoor.Desktop.Audio;

namespace Quillmoor.Desktop.Tests.Audio;

public sealed class LimiterTests
{
    [Fact]
    public void Quiet_sound_passes_untouched_only_delayed()
    {
        var limiter = Limiter.ForOutput(44100);
        var input = Stereo(4410, i => 0.8f * MathF.Sin(i * 0.05f), i => -0.5f * MathF.Sin(i * 0.031f));
        var output = (float[])input.Clone();

        limiter.Process(output);

        // Frames become samples by doubling: a look-ahead of 5 frames would give a lag of 8. The
        // comparison is exact, so the gain must stay at 1.
        var lag = 2 * (limiter.LookAheadFrames - 1);
        for (var i = 0; i + lag < output.Length; i++)
        {
            Assert.Equal(input[i], output[i + lag]);
        }
    }

    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(4f, 7)]
    [InlineData(20f, 3)]
    public void Loud_bursts_never_pass_the_ceiling(float level, int seed)
    {
        var limiter = Limiter.ForOutput(44100);
        var random = new Random(seed);
        var block = Stereo(44100, _ => 0f, _ => 0f);
        // The index counts samples, not frames: 3000 to 5999 are held loud, then 12000 to 14999,
        // and so on.
        for (var i = 0; i < block.Length; i++)
        {
            // Sudden single-sample spikes, held loud passages and silence in turn.
            var loud = (i / 3000) % 3 == 1 || random.NextDouble() < 0.002;
            block[i] = (float)((random.NextDouble() * 2) - 1) * (loud ? level : 0.3f);
        }

        // In device-sized blocks of changing length, as the audio thread hands them over.
        for (var at = 0; at < block.Length;)
        {
            // The factor 2 keeps whole frames together: blocks run from 2 to 1798 samples, and the
            // remainder is even too.
            var length = Math.Min(block.Length - at, 2 * random.Next(1, 900));
            limiter.Process(block.AsSpan(at, length));
            at += length;
        }

        Assert.True(block.Max(MathF.Abs) <= limiter.Ceiling + 1e-6f, $"peak {block.Max(MathF.Abs)}");
    }

    [Fact]
    public void The_gain_comes_back_after_a_burst()
    {
        var limiter = Limiter.ForOutput(44100);
        var burst = Stereo(2000, _ => 3f, _ => 3f);
        limiter.Process(burst);
        // A steady 3 needs a gain of a third of the ceiling, about 0.33 for a ceiling of 1.
        Assert.InRange(limiter.Gain, 0.25f, 0.35f);

        var quiet = Stereo(44100, _ => 0.1f, _ => 0.1f);
        limiter.Process(quiet);

        Assert.InRange(limiter.Gain, 0.999f, 1f);
    }

    private static float[] Stereo(int frames, Func<int, float> left, Func<int, float> right)
    {
        var s = new float[2 * frames];
        for (var i = 0; i < frames; i++)
        {
            s[2 * i] = left(i);
            s[(2 * i) + 1] = right(i);
        }

        return s;
    }
}
