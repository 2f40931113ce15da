namespace Quillmoor.Game.Content;

/// <summary>
/// Seeded 2D value noise in [0, 1]. With a period, the lattice repeats every <c>period</c> units in x, so
/// a texture sampled over exactly one period wraps without a seam.
/// </summary>
public sealed class ValueNoise(int seed, int period = 0)
{
    public int Seed { get; } = seed;

    /// <summary>Lattice repeat in x (0: never repeats).</summary>
    public int Period { get; } = period;

    public float Sample(float x, float y) => Sample(x, y, Period, Seed);

    /// <summary>Octaves of halving size; each octave's lattice doubles so the repeat still holds.</summary>
    public float Fractal(float x, float y, int octaves)
    {
        var sum = 0f;
        var norm = 0f;
        var amp = 1f;
        var freq = 1f;
        for (var o = 0; o < octaves; o++)
        {
            sum += amp * Sample(x * freq, y * freq, Period == 0 ? 0 : (int)(Period * freq), Seed + (o * 7919));
            norm += amp;
            amp *= 0.5f;
            freq *= 2f;
        }

        return sum / norm;
    }

    private static float Sample(float x, float y, int period, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        var fx = Smooth(x - ix);
        var fy = Smooth(y - iy);
        var v00 = Lattice(ix, iy, period, seed);
        var v10 = Lattice(ix + 1, iy, period, seed);
        var v01 = Lattice(ix, iy + 1, period, seed);
        var v11 = Lattice(ix + 1, iy + 1, period, seed);
        var top = v00 + ((v10 - v00) * fx);
        var bottom = v01 + ((v11 - v01) * fx);
        return top + ((bottom - top) * fy);
    }

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Lattice(int x, int y, int period, int seed)
    {
        if (period > 0)
        {
            x = ((x % period) + period) % period;
        }

        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
