using System.Security.Cryptography;

namespace Quillmoor.Platform.Timing;

/// <summary>
/// The random sources of one engine: a shared uniform float generator (seedable for tests), integer
/// picks from a fresh generator seeded with the millisecond tick count, and a cryptographically secure source.
/// </summary>
public sealed class RandomSource
{
    private const int FloatSteps = 1 << 24;
    private readonly Random shared;
    private readonly Func<long> tickCount;

    public RandomSource(int? seed, Func<long> tickCount)
    {
        shared = seed is { } s ? new Random(s) : new Random();
        this.tickCount = tickCount;
    }

    /// <summary>A uniform float in [min, max], both ends possible.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 equally likely steps, so both 0 and 1 come out exactly.
        var t = shared.Next(FloatSteps + 1) / (float)FloatSteps;
        var v = min + ((max - min) * t);
        return t >= 1f ? max : v;
    }

    /// <summary>
    /// A uniform integer in [0, count) from a new generator seeded with the current millisecond tick count:
    /// picks within the same millisecond give the same value.
    /// </summary>
    public int PickSeededByClock(int count)
    {
        var seed = unchecked((int)tickCount());
        return new Random(seed).Next(count);
    }

    /// <summary>A cryptographically secure uniform integer in [0, count).</summary>
    public int SecureInt(int count) => RandomNumberGenerator.GetInt32(count);
}
