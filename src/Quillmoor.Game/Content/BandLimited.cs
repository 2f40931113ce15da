namespace Quillmoor.Game.Content;

/// <summary>
/// Alias-free oscillator shapes: one cycle of each wave built from its harmonics, in a set of tables that
/// each stop below 20 kHz for the highest pitch they serve (a third of an octave apart). A note reads the
/// table for its pitch, so no overtone ever reaches the Nyquist frequency and folds back as a stray tone.
/// </summary>
internal static class BandLimited
{
    private const int Size = 4096;
    private const double LowestHz = 20;
    private const double TablesPerOctave = 3;
    private const double HighestHarmonicHz = 20000;
    private const int Count = 31;

    // Each table is built when a note first needs it: the low ones, with hundreds of harmonics, are rarely used.
    private static readonly Lazy<float[]>[] Square = Tables(h => Pulse(h, 0.5));
    private static readonly Lazy<float[]>[] Pulse25 = Tables(h => Pulse(h, 0.25));
    private static readonly Lazy<float[]>[] Pulse12 = Tables(h => Pulse(h, 0.125));
    private static readonly Lazy<float[]>[] Triangle = Tables(TriangleHarmonic);

    /// <summary>The table of <paramref name="wave"/> (not the sine) for a note of <paramref name="hz"/>.</summary>
    public static float[] For(Wave wave, float hz)
    {
        var set = wave switch
        {
            Wave.Square => Square,
            Wave.Pulse25 => Pulse25,
            Wave.Pulse12 => Pulse12,
            _ => Triangle,
        };
        return set[Math.Clamp((int)Math.Ceiling((Math.Log2(Math.Max(hz, 1f) / LowestHz) * TablesPerOctave) - 1), 0, Count - 1)].Value;
    }

    /// <summary>A table's value at phase <paramref name="t"/> (0 to 1), interpolated.</summary>
    public static float Read(float[] table, float t)
    {
        var x = t * Size;
        var i = (int)x;
        var frac = x - i;
        var a = table[i & (Size - 1)];
        var b = table[(i + 1) & (Size - 1)];
        return a + ((b - a) * frac);
    }

    /// <summary>
    /// Fourier coefficients (cosine, sine) of a pulse between −1 and 1, high for the first
    /// <paramref name="duty"/> of the cycle; its mean is left out, so the wave is centred on zero.
    /// </summary>
    private static (double Cos, double Sin) Pulse(int h, double duty)
    {
        var scale = 2 / (Math.PI * h);
        return (scale * Math.Sin(2 * Math.PI * h * duty), scale * (1 - Math.Cos(2 * Math.PI * h * duty)));
    }

    /// <summary>1 at phase 0, −1 at phase ½: only odd cosines, falling as 1/h².</summary>
    private static (double Cos, double Sin) TriangleHarmonic(int h) => (h & 1) == 1 ? (8 / (Math.PI * Math.PI * h * h), 0) : (0, 0);

    private static Lazy<float[]>[] Tables(Func<int, (double Cos, double Sin)> harmonic)
    {
        var tables = new Lazy<float[]>[Count];
        for (var k = 0; k < Count; k++)
        {
            var top = LowestHz * Math.Pow(2, (k + 1) / TablesPerOctave);
            tables[k] = new Lazy<float[]>(() => Build(harmonic, Math.Max(1, (int)(HighestHarmonicHz / top))));
        }

        return tables;
    }

    private static float[] Build(Func<int, (double Cos, double Sin)> harmonic, int count)
    {
        var sum = new double[Size];
        for (var h = 1; h <= Math.Min(count, (Size / 2) - 1); h++)
        {
            var (c, s) = harmonic(h);
            if (c == 0 && s == 0)
            {
                continue;
            }

            // Step a unit phasor round the cycle rather than calling sin and cos for every sample.
            var (stepCos, stepSin) = (Math.Cos(2 * Math.PI * h / Size), Math.Sin(2 * Math.PI * h / Size));
            var (re, im) = (1.0, 0.0);
            for (var i = 0; i < Size; i++)
            {
                sum[i] += (c * re) + (s * im);
                (re, im) = ((re * stepCos) - (im * stepSin), (re * stepSin) + (im * stepCos));
            }
        }

        return Array.ConvertAll(sum, v => (float)v);
    }
}
