namespace Quillmoor.Game.Content;

/// <summary>The one-shot effects, each short and in the same bright chiptune voice as the music.</summary>
internal static class SoundEffects
{
    private const float Peak = 0.8f;

    /// <summary>Two quick rising notes, B5 then E6: the classic "got it".</summary>
    public static float[] Coin()
    {
        var b = new float[Synth.Samples(0.25)];
        var first = Synth.Samples(0.07);
        Synth.Tone(b, 0, first, Wave.Pulse25, Synth.Midi(83), Synth.Midi(83), 0.5f, 0.002f, 0f, 0.005f);
        Synth.Tone(b, first, b.Length - first, Wave.Pulse25, Synth.Midi(88), Synth.Midi(88), 0.5f, 0.002f, 0.07f, 0.03f);
        Synth.Tone(b, first, b.Length - first, Wave.Sine, Synth.Midi(100), Synth.Midi(100), 0.15f, 0.002f, 0.05f, 0.03f);
        return Finish(b);
    }

    /// <summary>A springy upward chirp.</summary>
    public static float[] Jump()
    {
        var b = new float[Synth.Samples(0.2)];
        Synth.Tone(b, 0, b.Length, Wave.Square, 280f, 780f, 0.5f, 0.004f, 0.12f, 0.04f);
        return Finish(b);
    }

    /// <summary>Three falling semitones and a long low note that sags and wobbles.</summary>
    public static float[] Lose()
    {
        var b = new float[Synth.Samples(0.9)];
        var step = Synth.Samples(0.18);
        int[] notes = [67, 66, 65];
        for (var i = 0; i < notes.Length; i++)
        {
            Synth.Tone(b, i * step, step, Wave.Square, Synth.Midi(notes[i]), Synth.Midi(notes[i]), 0.35f, 0.005f, 0.4f, 0.03f);
            Synth.Tone(b, i * step, step, Wave.Triangle, Synth.Midi(notes[i] - 12), Synth.Midi(notes[i] - 12), 0.3f, 0.005f, 0.4f, 0.03f);
        }

        var tail = b.Length - (3 * step);
        Synth.Tone(b, 3 * step, tail, Wave.Square, Synth.Midi(64), Synth.Midi(62), 0.35f, 0.005f, 0.3f, 0.12f, vibratoHz: 6f, vibratoDepth: 0.012f);
        Synth.Tone(b, 3 * step, tail, Wave.Triangle, Synth.Midi(52), Synth.Midi(50), 0.3f, 0.005f, 0.3f, 0.12f);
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
            Synth.Tone(b, i * step, length, Wave.Pulse25, Synth.Midi(notes[i]), Synth.Midi(notes[i]), 0.35f, 0.003f, 0.15f, 0.03f, vibratoHz: 7f, vibratoDepth: i == notes.Length - 1 ? 0.006f : 0f);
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
        Synth.Tone(b, 0, b.Length, Wave.Pulse25, 900f, 230f, 0.5f, 0.004f, 0.25f, 0.05f, vibratoHz: 16f, vibratoDepth: 0.08f);
        return Finish(b);
    }

    private static float[] Finish(float[] b)
    {
        Synth.Master(b, Peak);
        return b;
    }
}
