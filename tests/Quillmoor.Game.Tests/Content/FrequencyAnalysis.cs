namespace Quillmoor.Game.Tests.Content;

/// <summary>Power spectra of rendered samples, to judge tones by what they contain rather than by ear.</summary>
internal static class FrequencyAnalysis
{
    /// <summary>
    /// Share of a steady tone's power that lies away from the multiples of <paramref name="fundamental"/>
    /// (aliasing, noise, shaping products), in dB. Blackman–Harris windowed, so leakage stays below −90 dB.
    /// </summary>
    public static double OffHarmonicDb(ReadOnlySpan<float> samples, int sampleRate, double fundamental)
    {
        var n = 1;
        while (n * 2 <= samples.Length)
        {
            n *= 2;
        }

        var power = Power(samples[..n]);
        var binHz = sampleRate / (double)n;
        const int guard = 6;
        double on = 0;
        double off = 0;
        for (var k = 1; k < power.Length; k++)
        {
            var harmonic = k * binHz / fundamental;
            var distance = Math.Abs(harmonic - Math.Round(harmonic)) * fundamental / binHz;
            if (Math.Round(harmonic) >= 1 && distance <= guard)
            {
                on += power[k];
            }
            else
            {
                off += power[k];
            }
        }

        return 10 * Math.Log10(off / (on + off));
    }

    /// <summary>|X(k)|² for k up to n/2 of a Blackman–Harris windowed block whose length is a power of two.</summary>
    public static double[] Power(ReadOnlySpan<float> block)
    {
        var n = block.Length;
        var re = new double[n];
        var im = new double[n];
        for (var i = 0; i < n; i++)
        {
            var x = 2 * Math.PI * i / (n - 1);
            var w = 0.35875 - (0.48829 * Math.Cos(x)) + (0.14128 * Math.Cos(2 * x)) - (0.01168 * Math.Cos(3 * x));
            re[i] = block[i] * w;
        }

        Fft(re, im);
        var power = new double[(n / 2) + 1];
        for (var k = 0; k < power.Length; k++)
        {
            power[k] = (re[k] * re[k]) + (im[k] * im[k]);
        }

        return power;
    }

    private static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }

        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var (c, s) = (Math.Cos(angle * k), Math.Sin(angle * k));
                    var a = i + k;
                    var b = a + (len / 2);
                    var tr = (re[b] * c) - (im[b] * s);
                    var ti = (re[b] * s) + (im[b] * c);
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                }
            }
        }
    }
}
