namespace Quillmoor.Desktop.Audio;

/// <summary>
/// A look-ahead peak limiter for interleaved stereo, the two channels linked. The gain for each frame is
/// the smallest gain any frame in the look-ahead window needs, held and then released slowly, and smoothed
/// over the window so it bends rather than steps; since the smoothing only averages gains that are each low
/// enough for the loudest frame, no output sample ever exceeds <see cref="Ceiling"/>. The output is
/// <see cref="LookAheadFrames"/> − 1 frames late. Not thread-safe: one audio thread calls <see cref="Process"/>.
/// </summary>
internal sealed class Limiter
{
    private readonly float[] delay;
    private readonly double[] smoothing;

    // The needed gains of the window as a queue whose gains rise from front to back (a sliding minimum):
    // the front is the window's least, and each frame enters and leaves it once.
    private readonly float[] queueGain;
    private readonly long[] queueFrame;
    private int queueFront;
    private int queueCount;
    private long frame;
    private readonly float release;
    private double sum;
    private float held = 1f;
    private int index;

    /// <param name="ceiling">The loudest an output sample may be.</param>
    /// <param name="lookAheadFrames">How far ahead the gain sees, and how long it takes to bend (at least 2).</param>
    /// <param name="releaseFrames">Time constant of the gain's return to 1, in frames.</param>
    public Limiter(float ceiling, int lookAheadFrames, float releaseFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(lookAheadFrames, 2);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(ceiling);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(releaseFrames);
        Ceiling = ceiling;
        LookAheadFrames = lookAheadFrames;
        delay = new float[2 * lookAheadFrames];
        smoothing = new double[lookAheadFrames];
        queueGain = new float[lookAheadFrames];
        queueFrame = new long[lookAheadFrames];
        Array.Fill(smoothing, 1.0);
        sum = lookAheadFrames;
        release = 1f - MathF.Exp(-1f / releaseFrames);
    }

    /// <summary>−1 dBFS with 3 ms of look-ahead and a 80 ms release, at <paramref name="sampleRate"/>.</summary>
    public static Limiter ForOutput(int sampleRate) => new(0.89f, Math.Max(2, sampleRate * 3 / 1000), sampleRate * 0.08f);

    public float Ceiling { get; }

    public int LookAheadFrames { get; }

    /// <summary>The gain applied to the frame just written out (1: untouched).</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits a block of interleaved stereo in place.</summary>
    public void Process(Span<float> interleaved)
    {
        var n = LookAheadFrames;
        for (var f = 0; f + 1 < interleaved.Length; f += 2)
        {
            var left = interleaved[f];
            var right = interleaved[f + 1];
            var peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            var least = Enter(peak > Ceiling ? Ceiling / peak : 1f);
            held = MathF.Min(least, held + ((1f - held) * release));
            sum += held - smoothing[index];
            smoothing[index] = held;

            delay[2 * index] = left;
            delay[(2 * index) + 1] = right;
            index = (index + 1) % n;

            // The frame written n − 1 frames ago sits where the next write will go.
            Gain = (float)Math.Min(1.0, sum / n);
            interleaved[f] = delay[2 * index] * Gain;
            interleaved[f + 1] = delay[(2 * index) + 1] * Gain;
        }
    }

    /// <summary>Adds this frame's needed gain to the window and returns the least gain the window needs.</summary>
    private float Enter(float gain)
    {
        var n = LookAheadFrames;
        if (queueCount > 0 && queueFrame[queueFront] <= frame - n)
        {
            queueFront = (queueFront + 1) % n;
            queueCount--;
        }

        while (queueCount > 0 && queueGain[(queueFront + queueCount - 1) % n] >= gain)
        {
            queueCount--;
        }

        var back = (queueFront + queueCount) % n;
        queueGain[back] = gain;
        queueFrame[back] = frame;
        queueCount++;
        frame++;
        return queueGain[queueFront];
    }
}
