namespace Quillmoor.Game.Content;

/// <summary>
/// A tiny synthesiser writing into float buffers: band-limited oscillators with pitch glides and
/// vibrato, an optional low-pass per tone, attack / exponential-decay / release envelopes, filtered noise,
/// and a master stage that removes DC and sets the peak. With <c>wrap</c>, a sound running past the
/// buffer's end continues at its start, so a loop has no seam.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    // The DC blocker's corner: well below the lowest note (the kick ends near 40 Hz).
    private const float DcCornerHz = 20f;

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// Adds one tone. The pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz;
    /// the level rises over <paramref name="attack"/> s, decays with time constant <paramref name="decay"/> s
    /// (0: holds) and falls to exactly zero over the last <paramref name="release"/> s. A
    /// <paramref name="cutoff"/> above 0 sends the tone through a two-pole low-pass at that frequency.
    /// </summary>
    public static void Tone(
        float[] buffer,
        int start,
        int length,
        Wave wave,
        float from,
        float to,
        float volume,
        float attack,
        float decay,
        float release,
        bool wrap = false,
        float vibratoHz = 0f,
        float vibratoDepth = 0f,
        float cutoff = 0f)
    {
        var phase = 0.0;
        var pitch = (double)from;
        var glide = Math.Exp(Math.Log(to / (double)from) / Math.Max(length, 1));
        var wobbles = vibratoDepth > 0f;
        var smooth = cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate) : 1f;
        var fade = decay > 0f ? MathF.Exp(-1f / (decay * SampleRate)) : 1f;
        var level = 1f;
        var low1 = 0f;
        var low2 = 0f;
        var attackSamples = attack * SampleRate;
        var releaseSamples = release * SampleRate;
        float[]? table = null;
        var index = wrap ? start % buffer.Length : start;
        var end = wrap ? length : Math.Min(length, buffer.Length - start);
        for (var i = 0; i < end; i++, index++)
        {
            if (index == buffer.Length)
            {
                index = 0;
            }

            var f = (float)pitch;
            if (wobbles)
            {
                f *= 1f + (vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i / SampleRate));
            }

            // A moving pitch picks its table again now and then: a third of an octave takes far longer than 64 samples.
            if (wave != Wave.Sine && (table is null || ((wobbles || from != to) && (i & 63) == 0)))
            {
                table = BandLimited.For(wave, f);
            }

            var v = table is null ? MathF.Sin(2f * MathF.PI * (float)phase) : BandLimited.Read(table, (float)phase);
            if (cutoff > 0f)
            {
                low1 += (v - low1) * smooth;
                low2 += (low1 - low2) * smooth;
                v = low2;
            }

            var shape = i < attackSamples ? i / attackSamples : 1f;
            if (length - i < releaseSamples)
            {
                shape *= (length - i) / releaseSamples;
            }

            buffer[index] += volume * level * shape * v;
            level *= fade;
            pitch *= glide;
            phase += f / (double)SampleRate;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }
        }
    }

    /// <summary>
    /// Adds a burst of white noise through a one-pole filter: <paramref name="brightness"/> near 1 keeps only
    /// the hiss (high-pass), near 0 only the rumble (low-pass).
    /// </summary>
    public static void Noise(float[] buffer, int start, int length, float volume, float attack, float decay, float brightness, ref uint seed, bool wrap = false)
    {
        var low = 0f;
        for (var i = 0; i < length; i++)
        {
            var index = Slot(buffer, start + i, wrap);
            if (index < 0)
            {
                break;
            }

            var white = NextNoise(ref seed);
            low += (white - low) * (1f - brightness);
            var filtered = brightness >= 0.5f ? white - low : low;
            buffer[index] += volume * Envelope(i, length, attack, decay, 0.002f) * filtered;
        }
    }

    /// <summary>
    /// Removes DC (a high-pass far below the notes) and scales linearly so the loudest sample is
    /// <paramref name="peak"/>: nothing is clipped or shaped, so no overtones are added. With
    /// <paramref name="wrap"/> the filter runs round the loop once first, so its state at the start is the
    /// one it has at the end and the seam stays smooth.
    /// </summary>
    public static void Master(float[] buffer, float peak, bool wrap = false)
    {
        BlockDc(buffer, wrap);
        if (!wrap)
        {
            // The filter's own tail must still end in silence.
            FadeOut(buffer, Samples(0.004));
        }

        var most = 0f;
        foreach (var s in buffer)
        {
            most = Math.Max(most, MathF.Abs(s));
        }

        if (most <= 0f)
        {
            return;
        }

        var gain = peak / most;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] *= gain;
        }
    }

    private static void BlockDc(float[] buffer, bool wrap)
    {
        var r = 1f - (2f * MathF.PI * DcCornerHz / SampleRate);
        var lastIn = 0f;
        var lastOut = 0f;
        if (wrap && buffer.Length > 0)
        {
            // Warm the filter on one pass round the loop; the output of the second pass is kept.
            lastIn = buffer[^1];
            foreach (var x in buffer)
            {
                lastOut = x - lastIn + (r * lastOut);
                lastIn = x;
            }
        }

        for (var i = 0; i < buffer.Length; i++)
        {
            var x = buffer[i];
            lastOut = x - lastIn + (r * lastOut);
            lastIn = x;
            buffer[i] = lastOut;
        }
    }

    private static void FadeOut(float[] buffer, int length)
    {
        length = Math.Min(length, buffer.Length);
        for (var i = 0; i < length; i++)
        {
            buffer[buffer.Length - 1 - i] *= i / (float)length;
        }
    }

    /// <summary>Where sample <paramref name="index"/> goes: wrapped round, or -1 past the end.</summary>
    private static int Slot(float[] buffer, int index, bool wrap) => wrap ? index % buffer.Length : index < buffer.Length ? index : -1;

    private static float Envelope(int i, int length, float attack, float decay, float release)
    {
        var t = i / (float)SampleRate;
        var left = (length - i) / (float)SampleRate;
        var e = attack > 0f ? Math.Min(t / attack, 1f) : 1f;
        if (decay > 0f)
        {
            e *= MathF.Exp(-t / decay);
        }

        if (release > 0f && left < release)
        {
            e *= left / release;
        }

        return e;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
