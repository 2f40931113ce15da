using Quillmoor.Game.Content;

namespace Quillmoor.Game.Tests.Content;

public sealed class SynthTests
{
    // Naive (unsmoothed) square waves at these pitches put −25 to −35 dB of their power into aliases; tables
    // built from harmonics below 20 kHz leave only the float and interpolation floor.
    private const double MostOffHarmonicDb = -70;

    public static TheoryData<string, float> Tones
    {
        get
        {
            var data = new TheoryData<string, float>();
            foreach (var wave in Enum.GetNames<Wave>())
            {
                // C2 (the bass), A4, E6 (the coin's top), G7 (the lead's octave at its highest).
                foreach (var hz in new[] { 65.4f, 440f, 1318.5f, 3136f })
                {
                    data.Add(wave, hz);
                }
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Tones))]
    public void Oscillators_put_almost_nothing_off_their_harmonics(string wave, float hz)
    {
        var b = new float[65536];
        Synth.Tone(b, 0, b.Length, Enum.Parse<Wave>(wave), hz, hz, 0.5f, 0f, 0f, 0f);

        var off = FrequencyAnalysis.OffHarmonicDb(b, Synth.SampleRate, hz);

        Assert.True(off < MostOffHarmonicDb, $"{wave} at {hz} Hz: {off:F1} dB off its harmonics");
    }

    [Fact]
    public void The_master_stage_neither_shapes_nor_clips_and_removes_DC()
    {
        var b = new float[65536];
        Synth.Tone(b, 0, b.Length, Wave.Sine, 440f, 440f, 3f, 0f, 0f, 0f);
        for (var i = 0; i < b.Length; i++)
        {
            b[i] += 0.5f;
        }

        Synth.Master(b, 0.6f);

        var settled = b.AsSpan(4410, 32768);
        Assert.Equal(0.6f, b.Max(MathF.Abs), 4);
        Assert.InRange(Math.Abs(settled.ToArray().Average()), 0, 0.001);
        Assert.True(FrequencyAnalysis.OffHarmonicDb(settled, Synth.SampleRate, 440) < MostOffHarmonicDb, "the master stage added overtones");
    }

    [Fact]
    public void Pulses_sit_on_zero_whatever_their_duty()
    {
        foreach (var wave in new[] { Wave.Square, Wave.Pulse25, Wave.Pulse12 })
        {
            var b = new float[44100];
            Synth.Tone(b, 0, b.Length, wave, 441f, 441f, 1f, 0f, 0f, 0f);

            Assert.InRange(Math.Abs(b.Average()), 0, 0.001);
        }
    }
}
