namespace Quillmoor.Game.Content;

/// <summary>
/// A tiny additive synthesiser writing into float buffers: oscillators with pitch glides and vibrato,
/// attack / exponential-decay / release envelopes, filtered noise, and a soft-clipping master. With
/// <c>wrap</c>, a sound running past the buffer's end continues at its start, so a loop has no seam.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>
    /// Adds one tone. The pitch glides exponentially from <paramref name="from"/> to <paramref name="to"/> Hz;
    /// the level rises over <paramref name="attack"/> s, decays with time constant <paramref name="decay"/> s
    /// (0: holds) and falls to exactly zero over the last <paramref name="release"/> s.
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
        float vibratoDepth = 0f)
    {
        var phase = 0.0;
        var ratio = MathF.Log(to / from);
        for (var i = 0; i < length; i++)
        {
            var index = Slot(buffer, start + i, wrap);
            if (index < 0)
            {
                break;
            }

            var t = i / (float)SampleRate;
            var f = from * MathF.Exp(ratio * i / length);
            if (vibratoDepth > 0f)
            {
                f *= 1f + (vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t));
            }

            var dt = f / SampleRate;
            buffer[index] += volume * Envelope(i, length, attack, decay, release) * Oscillator(wave, (float)phase, dt);
            phase += dt;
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

    /// <summary>Soft-clips and scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static void Master(float[] buffer, float peak)
    {
        var most = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Tanh(buffer[i] * 1.3f);
            most = Math.Max(most, MathF.Abs(buffer[i]));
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

    private static float Oscillator(Wave wave, float t, float dt) => wave switch
    {
        Wave.Sine => MathF.Sin(2f * MathF.PI * t),
        Wave.Triangle => (4f * MathF.Abs(t - 0.5f)) - 1f,
        Wave.Square => Pulse(t, dt, 0.5f),
        Wave.Pulse25 => Pulse(t, dt, 0.25f),
        _ => Pulse(t, dt, 0.125f),
    };

    /// <summary>A pulse wave with PolyBLEP-smoothed edges, so high notes do not alias into hiss.</summary>
    private static float Pulse(float t, float dt, float duty)
    {
        var v = t < duty ? 1f : -1f;
        v += Blep(t, dt);
        v -= Blep((t - duty + 1f) % 1f, dt);

        // Centre the pulse on zero: an off-centre duty would otherwise add a DC offset.
        return v - ((2f * duty) - 1f);
    }

    private static float Blep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1f;
        }

        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return (t * t) + t + t + 1f;
        }

        return 0f;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
