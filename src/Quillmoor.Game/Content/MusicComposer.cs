namespace Quillmoor.Game.Content;

/// <summary>
/// The running theme: 32 bars (64 s) of cheerful chiptune in C major in four sections of eight bars: A,
/// a variation of A with busier hats, B (in the relative minor's colours, with held chords, a
/// four-on-the-floor kick and an echoing lead) and a variation of B. A short snare fill closes every
/// four-bar phrase, a tom fill every section, and a crash opens the next. Every sound is written with
/// wrap-around, so what rings past the last bar lands on the first: the loop is seamless by construction.
/// A pure function of its seed, so it can be made on any thread.
/// </summary>
internal static class MusicComposer
{
    public const float BeatsPerMinute = 120f;
    public const int Bars = 32;

    /// <summary>The loudest sample (−3.1 dBFS); played at 0.6, it peaks at 0.42, below the effects.</summary>
    public const float Peak = 0.7f;

    private const int BeatsPerBar = 4;
    private const int BarsPerSection = 8;
    private const int BarsPerPhrase = 4;

    // Each bar's chord, low to high, and its bass root: A, A', B, B'.
    private static readonly (int Root, int[] Chord)[] Progression =
    [
        (36, [60, 64, 67]), (43, [59, 62, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]),
        (36, [60, 64, 67]), (43, [59, 62, 67]), (41, [57, 60, 65]), (43, [59, 62, 67]),
        (41, [57, 60, 65]), (43, [59, 62, 67]), (40, [55, 59, 64]), (45, [57, 60, 64]),
        (41, [57, 60, 65]), (43, [59, 62, 67]), (36, [60, 64, 67]), (43, [59, 62, 67]),
        (45, [57, 60, 64]), (41, [57, 60, 65]), (36, [55, 60, 64]), (43, [55, 59, 62]),
        (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]), (43, [55, 59, 65]),
        (41, [57, 60, 65]), (43, [55, 59, 62]), (40, [55, 59, 64]), (45, [57, 60, 64]),
        (38, [57, 62, 65]), (43, [55, 59, 62]), (36, [55, 60, 64]), (43, [55, 59, 62]),
    ];

    // The lead, eight eighth notes a bar: a note name starts a note, "-" holds it, "." rests.
    private static readonly string[] Melody =
    [
        "C5 E5 G5 - E5 - G5 A5", "B5 - G5 - D5 - G5 -", "A5 - E5 A5 C6 - B5 A5", "A5 - F5 - C5 - . .",
        "E5 G5 C6 - G5 E5 G5 -", "D6 - B5 - G5 - D5 -", "C6 - A5 F5 A5 - C6 -", "D6 - - - B5 - . .",
        "A5 . A5 C6 . A5 G5 F5", "G5 - D5 - G5 - B5 -", "B5 - G5 E5 G5 - B5 -", "C6 - - A5 E5 - A5 -",
        "F5 A5 C6 - A5 F5 A5 C6", "D6 - B5 - D6 - G6 -", "E6 - C6 - G5 - E5 -", "D5 - G5 - B5 - D6 -",
        "E5 - - - C5 - E5 -", "F5 - - - A5 - G5 F5", "E5 - - - G5 - C6 -", "B5 - - - - - . .",
        "C6 - B5 - A5 - E5 -", "F5 - A5 - C6 - A5 -", "B5 - D6 - B5 - G5 -", "D5 - G5 - B5 - D6 -",
        "C6 - - A5 F5 - A5 C6", "D6 - - B5 G5 - B5 D6", "E6 - - - B5 - G5 -", "A5 - C6 - E6 - - -",
        "F6 - E6 - D6 - A5 -", "B5 - - - D6 - G5 -", "E5 G5 C6 - E6 - C6 -", "D6 - B5 - G5 - D5 -",
    ];

    public static double BeatSeconds => 60.0 / BeatsPerMinute;

    /// <summary>Length of the loop in samples, known without composing it.</summary>
    public static int SampleCount => Synth.Samples(Bars * BeatsPerBar * BeatSeconds);

    public static float[] Compose(uint seed)
    {
        var beat = BeatSeconds;
        var b = new float[SampleCount];
        for (var bar = 0; bar < Bars; bar++)
        {
            var barStart = bar * BeatsPerBar * beat;
            var inB = bar / BarsPerSection >= 2;
            var (root, chord) = Progression[bar];
            Bass(b, root, barStart, beat, inB);
            Chords(b, chord, barStart, beat, inB);
            Drums(b, bar, barStart, beat, ref seed);
            Lead(b, Melody[bar], barStart, beat / 2, inB);
        }

        Synth.Master(b, Peak, wrap: true);
        return b;
    }

    /// <summary>
    /// A: bouncing root–octave eighths; B: root, fifth, octave, fifth in quarters. Each note rings into the
    /// next and fades under its attack, so the line never drops out between notes.
    /// </summary>
    private static void Bass(float[] b, int root, double barStart, double beat, bool inB)
    {
        int[] steps = inB ? [0, 7, 12, 7] : [0, 12, 0, 12, 0, 12, 0, 12];
        var length = BeatsPerBar * beat / steps.Length;
        const double overlap = 0.015;
        for (var i = 0; i < steps.Length; i++)
        {
            var at = Synth.Samples(barStart + (i * length));
            var samples = Synth.Samples(length + overlap);
            var f = Synth.Midi(root + steps[i]);
            Synth.Tone(b, at, samples, Wave.Triangle, f, f, 0.34f, 0.004f, inB ? 1.2f : 0.6f, (float)overlap, wrap: true);
            Synth.Tone(b, at, samples, Wave.Pulse12, f * 2f, f * 2f, 0.06f, 0.004f, 0.15f, (float)overlap, wrap: true, cutoff: 1500f);
        }
    }

    /// <summary>A: off-beat stabs; B: the chord held through the bar, swelling in.</summary>
    private static void Chords(float[] b, int[] chord, double barStart, double beat, bool inB)
    {
        if (inB)
        {
            var length = Synth.Samples((BeatsPerBar * beat) + 0.05);
            foreach (var note in chord)
            {
                var f = Synth.Midi(note);
                Synth.Tone(b, Synth.Samples(barStart), length, Wave.Pulse12, f, f, 0.035f, 0.12f, 2.5f, 0.1f, wrap: true, vibratoHz: 4.5f, vibratoDepth: 0.002f, cutoff: 2200f);
                Synth.Tone(b, Synth.Samples(barStart), length, Wave.Triangle, f, f, 0.04f, 0.12f, 2.5f, 0.1f, wrap: true);
            }

            return;
        }

        for (var e = 1; e < 8; e += 2)
        {
            var at = Synth.Samples(barStart + (e * beat / 2));
            foreach (var note in chord)
            {
                var f = Synth.Midi(note);
                Synth.Tone(b, at, Synth.Samples(beat * 0.35), Wave.Pulse25, f, f, 0.05f, 0.004f, 0.12f, 0.03f, wrap: true, cutoff: 3500f);
            }
        }
    }

    private static void Lead(float[] b, string bar, double barStart, double eighth, bool inB)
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
            var vibrato = held > 1 ? 0.005f : 0f;
            if (inB)
            {
                Synth.Tone(b, at, length, Wave.Pulse25, f, f, 0.13f, 0.01f, 0.8f, 0.04f, wrap: true, vibratoHz: 5.5f, vibratoDepth: vibrato * 1.5f, cutoff: 3000f);
                Synth.Tone(b, at, length, Wave.Triangle, f, f, 0.08f, 0.01f, 0.8f, 0.04f, wrap: true);

                // A dotted-eighth echo, quieter and darker: B's lead sounds wider without a reverb.
                var echo = at + Synth.Samples(eighth * 1.5);
                Synth.Tone(b, echo, length, Wave.Pulse25, f, f, 0.045f, 0.01f, 0.5f, 0.04f, wrap: true, cutoff: 1800f);
                continue;
            }

            Synth.Tone(b, at, length, Wave.Square, f, f, 0.12f, 0.006f, 0.6f, 0.03f, wrap: true, vibratoHz: 5.5f, vibratoDepth: vibrato, cutoff: 4500f);
            Synth.Tone(b, at, length, Wave.Pulse25, f * 2f, f * 2f, 0.025f, 0.006f, 0.2f, 0.03f, wrap: true, cutoff: 6000f);
        }
    }

    /// <summary>
    /// In sixteenths. A: kick on 1 and 3 (and the "and" of 3 every other bar); B: four on the floor. Snare on
    /// 2 and 4; hats on the eighths, on the sixteenths in the variations. The last bar of a phrase ends in a
    /// snare roll, the last of a section in falling toms; a crash opens every section.
    /// </summary>
    private static void Drums(float[] b, int bar, double barStart, double beat, ref uint seed)
    {
        var section = bar / BarsPerSection;
        var inB = section >= 2;
        var busy = section % 2 == 1;
        var sectionEnd = bar % BarsPerSection == BarsPerSection - 1;
        var phraseEnd = bar % BarsPerPhrase == BarsPerPhrase - 1;
        var fillFrom = sectionEnd ? 8 : phraseEnd ? 12 : 16;
        for (var s = 0; s < 16; s++)
        {
            var at = Synth.Samples(barStart + (s * beat / 4));
            if (s == 0 && bar % BarsPerSection == 0)
            {
                Synth.Noise(b, at, Synth.Samples(1.2), 0.12f, 0.001f, 0.4f, 0.85f, ref seed, wrap: true);
            }

            if (s >= fillFrom)
            {
                Fill(b, at, s - fillFrom, sectionEnd, ref seed);
                continue;
            }

            if (s % 4 == 0 && (inB || s is 0 or 8) || (s == 10 && !inB && (bar & 1) == 1))
            {
                Kick(b, at);
            }

            if (s is 4 or 12)
            {
                Snare(b, at, 0.2f, ref seed);
            }

            if (s % 2 == 0 || busy)
            {
                var open = s % 4 == 2;
                var level = s % 2 == 0 ? 1f : 0.6f;
                Synth.Noise(b, at, Synth.Samples(open ? 0.08 : 0.03), (open ? 0.07f : 0.05f) * level, 0.001f, open ? 0.03f : 0.01f, 0.9f, ref seed, wrap: true);
            }
        }
    }

    /// <summary>One sixteenth of a fill: a snare roll rising in level, or toms falling in pitch with the kick under the first.</summary>
    private static void Fill(float[] b, int at, int step, bool toms, ref uint seed)
    {
        if (!toms)
        {
            Snare(b, at, 0.1f + (0.035f * step), ref seed);
            return;
        }

        float[] pitches = [240f, 240f, 200f, 200f, 165f, 165f, 130f, 110f];
        var p = pitches[step];
        Synth.Tone(b, at, Synth.Samples(0.16), Wave.Sine, p * 1.4f, p, 0.38f, 0.001f, 0.08f, 0.02f, wrap: true);
        Synth.Noise(b, at, Synth.Samples(0.05), 0.05f, 0.001f, 0.015f, 0.6f, ref seed, wrap: true);
        if (step == 0)
        {
            Kick(b, at);
        }
    }

    private static void Kick(float[] b, int at) =>
        Synth.Tone(b, at, Synth.Samples(0.16), Wave.Sine, 130f, 42f, 0.55f, 0.001f, 0.09f, 0.02f, wrap: true);

    private static void Snare(float[] b, int at, float level, ref uint seed)
    {
        Synth.Noise(b, at, Synth.Samples(0.16), level, 0.001f, 0.05f, 0.6f, ref seed, wrap: true);
        Synth.Tone(b, at, Synth.Samples(0.08), Wave.Triangle, 220f, 160f, level * 0.9f, 0.001f, 0.03f, 0.01f, wrap: true);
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
