using System.Diagnostics.CodeAnalysis;

namespace Quillmoor.Platform.Audio;

/// <summary>
/// A sound: mono 32-bit float samples in [-1, 1] at <see cref="SampleRate"/> per second. A clip may be
/// made on demand: its length is known at once, its samples are rendered once, by <see cref="Prepare"/>
/// in the background or by the first reader of <see cref="Samples"/>.
/// </summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> samples;
    private int prepared;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        Name = name;
        this.samples = new Lazy<float[]>(samples);
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>A clip whose <paramref name="render"/> runs only when its samples are first needed.</summary>
    public AudioClip(string name, int sampleCount, Func<float[]> render, int sampleRate = 44100)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Name = name;
        SampleCount = sampleCount;
        SampleRate = sampleRate;
        samples = new Lazy<float[]>(
            () =>
            {
                var s = render();
                return s.Length == sampleCount ? s : throw new InvalidOperationException($"Clip '{name}' rendered {s.Length} samples, not {sampleCount}.");
            },
            LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public string Name { get; }

    /// <summary>The samples; renders them first (on the calling thread, or waiting for a render under way) when needed.</summary>
    public float[] Samples => samples.Value;

    public int SampleCount { get; }

    public int SampleRate { get; }

    /// <summary>Seconds; known without rendering.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>True once the samples exist.</summary>
    public bool IsReady => samples.IsValueCreated;

    /// <summary>The samples if they exist already; never waits.</summary>
    public bool TryGetSamples([NotNullWhen(true)] out float[]? rendered)
    {
        rendered = samples.IsValueCreated ? samples.Value : null;
        return rendered != null;
    }

    /// <summary>
    /// Starts rendering on a background thread of its own unless that has begun or is done; returns at once.
    /// Not on the thread pool: a long render there would hold back the game's asynchronous work.
    /// </summary>
    public void Prepare()
    {
        if (!samples.IsValueCreated && Interlocked.Exchange(ref prepared, 1) == 0)
        {
            new Thread(Render) { IsBackground = true, Name = "render " + Name }.Start();
        }
    }

    private void Render()
    {
        try
        {
            _ = samples.Value;
        }
        catch (Exception)
        {
            // The render's failure is cached; the first reader of Samples meets it, and players hear silence.
        }
    }

    public override string ToString() => Name;
}
