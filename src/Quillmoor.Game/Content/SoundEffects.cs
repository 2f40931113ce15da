namespace Quillmoor.Game.Content;

/// <summary>The one-shot effects, each short and in the same soft chiptune voice as the music.</summary>
internal static class SoundEffects
{
    /// <summary>
    /// Every effect's loudest sample (−4.4 dBFS). At the handler's volumes the music and any one effect at
    /// their peaks together stay below the output's ceiling; its limiter takes what a pile-up adds.
    /// </summary>
    public const float Peak = 0.6f;

    /// <summary>Two quick rising notes, B5 then E6: the classic "got it", with a soft bell an octave above.</summary>
    public static float[] Coin()
    {
        var b = new float[Synth.Samples(0.25)];
        var first = Synth.Samples(0.07);
        Synth.Tone(b, 0, first + Synth.Samples(0.01), Wave.Pulse25, Synth.Midi(83), Synth.Midi(83), 0.5f, 0.002f, 0f, 0.01f, cutoff: 6000f);
        Synth.Tone(b, first, b.Length - first, Wave.Pulse25, Synth.Midi(88), Synth.Midi(88), 0.5f, 0.002f, 0.07f, 0.03f, cutoff: 6000f);
        Synth.Tone(b, first, b.Length - first, Wave.Sine, Synth.Midi(100), Synth.Midi(100), 0.15f, 0.002f, 0.05f, 0.03f);
        return Finish(b);
    }

    /// <summary>
    /// A springy upward chirp: a rounded pulse over a triangle an octave down, rising a tenth, with a sine
    /// sparkle on top. Bright from the glide and the sparkle, not from a wall of overtones.
    /// </summary>
    public static float[] Jump()
    {
        var b = new float[Synth.Samples(0.2)];
        Synth.Tone(b, 0, b.Length, Wave.Pulse25, 440f, 1100f, 0.3f, 0.003f, 0.09f, 0.05f, cutoff: 3200f);
        Synth.Tone(b, 0, b.Length, Wave.Triangle, 220f, 550f, 0.45f, 0.003f, 0.11f, 0.05f);
        Synth.Tone(b, 0, Synth.Samples(0.12), Wave.Sine, 1320f, 2200f, 0.12f, 0.003f, 0.05f, 0.04f);
        return Finish(b);
    }

    /// <summary>
    /// The sad ending: three slow sighs down by semitones (G4, F♯4, F4), then a long E4 that sags to D4 and
    /// trembles as it fades. Soft, swelling tones, an octave doubled below.
    /// </summary>
    public static float[] Lose()
    {
        var b = new float[Synth.Samples(1.4)];
        var step = Synth.Samples(0.26);
        int[] notes = [67, 66, 65];
        for (var i = 0; i < notes.Length; i++)
        {
            var length = step + Synth.Samples(0.03);
            Synth.Tone(b, i * step, length, Wave.Pulse25, Synth.Midi(notes[i]), Synth.Midi(notes[i] - 0.3f), 0.3f, 0.03f, 0.5f, 0.06f, cutoff: 1400f);
            Synth.Tone(b, i * step, length, Wave.Triangle, Synth.Midi(notes[i] - 12), Synth.Midi(notes[i] - 12.3f), 0.35f, 0.03f, 0.5f, 0.06f);
        }

        var tail = b.Length - (3 * step);
        Synth.Tone(b, 3 * step, tail, Wave.Pulse25, Synth.Midi(64), Synth.Midi(62), 0.3f, 0.04f, 0.6f, 0.35f, vibratoHz: 5f, vibratoDepth: 0.015f, cutoff: 1200f);
        Synth.Tone(b, 3 * step, tail, Wave.Triangle, Synth.Midi(52), Synth.Midi(50), 0.35f, 0.04f, 0.6f, 0.35f, vibratoHz: 5f, vibratoDepth: 0.015f);
        return Finish(b);
    }

    /// <summary>A C major arpeggio up to a ringing top note.</summary>
    public static float[] Upgrade()
    {
        var b = new float[Synth.Samples(0.6)];
        var step = Synth.Samples(0.08);
        int[] notes = [72, 76, 79, 84];
        for (var i = 0; i < notes.Length; i++)
        {
            var length = i == notes.Length - 1 ? b.Length - (i * step) : step + Synth.Samples(0.05);
            Synth.Tone(b, i * step, length, Wave.Pulse25, Synth.Midi(notes[i]), Synth.Midi(notes[i]), 0.35f, 0.003f, 0.15f, 0.03f, vibratoHz: 7f, vibratoDepth: i == notes.Length - 1 ? 0.006f : 0f, cutoff: 6000f);
            Synth.Tone(b, i * step, length, Wave.Sine, Synth.Midi(notes[i] + 12), Synth.Midi(notes[i] + 12), 0.12f, 0.003f, 0.1f, 0.03f);
        }

        return Finish(b);
    }

    /// <summary>A dry tick for buttons.</summary>
    public static float[] Click(uint seed)
    {
        var b = new float[Synth.Samples(0.05)];
        Synth.Tone(b, 0, b.Length, Wave.Sine, 1900f, 1400f, 0.6f, 0.0005f, 0.008f, 0.01f);
        Synth.Noise(b, 0, b.Length, 0.4f, 0.0003f, 0.004f, 0.7f, ref seed);
        return Finish(b);
    }

    /// <summary>A falling, wobbling whistle: the runner squeezing down.</summary>
    public static float[] Shrink()
    {
        var b = new float[Synth.Samples(0.3)];
        Synth.Tone(b, 0, b.Length, Wave.Pulse25, 900f, 230f, 0.5f, 0.004f, 0.25f, 0.05f, vibratoHz: 16f, vibratoDepth: 0.08f, cutoff: 4000f);
        return Finish(b);
    }

    private static float[] Finish(float[] b)
    {
        Synth.Master(b, Peak);
        return b;
    }
}
