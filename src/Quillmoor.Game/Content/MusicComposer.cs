namespace Quillmoor.Game.Content;

/// <summary>
/// The running theme: sixteen bars of cheerful chiptune in C major (bass, off-beat chords, a square lead,
/// kick, snare and hats). Every sound is written with wrap-around, so what rings past the last bar lands
/// on the first: the loop is seamless by construction.
/// </summary>
internal static class MusicComposer
{
    public const float BeatsPerMinute = 128f;
    public const int Bars = 16;

    private const int BeatsPerBar = 4;

    // Each bar's chord, low to high, and its bass root.
    private static readonly (int Root, int[] Chord)[] Progression =
    [
        (36, [60, 64, 67]), (43, [59, 62, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]),
        (36, [60, 64, 67]), (43, [59, 62, 67]), (41, [57, 60, 65]), (43, [59, 62, 67]),
        (41, [57, 60, 65]), (43, [59, 62, 67]), (40, [55, 59, 64]), (45, [57, 60, 64]),
        (41, [57, 60, 65]), (43, [59, 62, 67]), (36, [60, 64, 67]), (43, [59, 62, 67]),
    ];

    // The lead, eight eighth notes a bar: a note name starts a note, "-" holds it, "." rests.
    private static readonly string[] Melody =
    [
        "C5 E5 G5 - E5 - G5 A5", "B5 - G5 - D5 - G5 -", "A5 - E5 A5 C6 - B5 A5", "A5 - F5 - C5 - . .",
        "E5 G5 C6 - G5 E5 G5 -", "D6 - B5 - G5 - D5 -", "C6 - A5 F5 A5 - C6 -", "D6 - - - B5 - . .",
        "A5 . A5 C6 . A5 G5 F5", "G5 - D5 - G5 - B5 -", "B5 - G5 E5 G5 - B5 -", "C6 - - A5 E5 - A5 -",
        "F5 A5 C6 - A5 F5 A5 C6", "D6 - B5 - D6 - G6 -", "E6 - C6 - G5 - E5 -", "D5 - G5 - B5 - D6 -",
    ];

    public static double BeatSeconds => 60.0 / BeatsPerMinute;

    public static float[] Compose(uint seed)
    {
        var beat = BeatSeconds;
        var eighth = beat / 2;
        var b = new float[Synth.Samples(Bars * BeatsPerBar * beat)];
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BeatsPerBar * beat;
            var (root, chord) = Progression[bar];
            for (var e = 0; e < 8; e++)
            {
                var at = Synth.Samples(barStart + (e * eighth));
                var bass = root + ((e & 1) == 1 ? 12 : 0);
                Synth.Tone(b, at, Synth.Samples(eighth * 0.9), Wave.Triangle, Synth.Midi(bass), Synth.Midi(bass), 0.32f, 0.003f, 0.5f, 0.02f, wrap: true);
                Synth.Tone(b, at, Synth.Samples(eighth * 0.6), Wave.Pulse12, Synth.Midi(bass + 12), Synth.Midi(bass + 12), 0.05f, 0.003f, 0.1f, 0.02f, wrap: true);

                if ((e & 1) == 1)
                {
                    foreach (var note in chord)
                    {
                        Synth.Tone(b, at, Synth.Samples(eighth * 0.7), Wave.Pulse25, Synth.Midi(note), Synth.Midi(note), 0.045f, 0.004f, 0.12f, 0.03f, wrap: true);
                    }
                }

                Drums(b, bar, e, at, ref seed);
            }

            Lead(b, Melody[bar], barStart, eighth);
        }

        Synth.Master(b, 0.85f);
        return b;
    }

    private static void Lead(float[] b, string bar, double barStart, double eighth)
    {
        var tokens = bar.Split(' ');
        for (var e = 0; e < tokens.Length; e++)
        {
            if (tokens[e] is "-" or ".")
            {
                continue;
            }

            var held = 1;
            while (e + held < tokens.Length && tokens[e + held] == "-")
            {
                held++;
            }

            var f = Synth.Midi(NoteNumber(tokens[e]));
            var at = Synth.Samples(barStart + (e * eighth));
            var length = Synth.Samples((held * eighth) - 0.02);
            Synth.Tone(b, at, length, Wave.Square, f, f, 0.12f, 0.006f, 0.6f, 0.03f, wrap: true, vibratoHz: 5.5f, vibratoDepth: held > 1 ? 0.005f : 0f);
            Synth.Tone(b, at, length, Wave.Pulse25, f * 2f, f * 2f, 0.025f, 0.006f, 0.2f, 0.03f, wrap: true);
        }
    }

    private static void Drums(float[] b, int bar, int eighth, int at, ref uint seed)
    {
        // Kick on 1 and 3 (and the "and" of 3 every other bar), snare on 2 and 4, hats on every eighth.
        if (eighth is 0 or 4 || (eighth == 5 && (bar & 1) == 1))
        {
            Synth.Tone(b, at, Synth.Samples(0.16), Wave.Sine, 130f, 42f, 0.55f, 0.001f, 0.09f, 0.02f, wrap: true);
        }

        if (eighth is 2 or 6)
        {
            Synth.Noise(b, at, Synth.Samples(0.16), 0.2f, 0.001f, 0.05f, 0.6f, ref seed, wrap: true);
            Synth.Tone(b, at, Synth.Samples(0.08), Wave.Triangle, 220f, 160f, 0.18f, 0.001f, 0.03f, 0.01f, wrap: true);
        }

        var open = (eighth & 1) == 1;
        Synth.Noise(b, at, Synth.Samples(open ? 0.08 : 0.03), open ? 0.07f : 0.05f, 0.001f, open ? 0.03f : 0.01f, 0.9f, ref seed, wrap: true);
    }

    /// <summary>"C5", "F#4"… to a MIDI note number (C4 = 60).</summary>
    private static int NoteNumber(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7];
        var n = steps[name[0] - 'A'];
        var i = 1;
        if (name[i] == '#')
        {
            n++;
            i++;
        }

        return n + (12 * (int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture) + 1));
    }
}
