using Quillmoor.Platform.Audio;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Reads a clip round and round for an audio stream: the frame after the last is the first, so the loop
/// is sample-exact whatever the frame loop does. Until the clip's samples exist it gives silence and holds
/// its place, so the music starts from its beginning once it is ready. Filled on the audio thread.
/// </summary>
internal sealed class LoopFeed(AudioClip clip)
{
    private readonly Lock gate = new();
    private int position;

    public AudioClip Clip => clip;

    /// <summary>The next sample to be read.</summary>
    public int Position
    {
        get
        {
            lock (gate)
            {
                return position;
            }
        }
    }

    public void Rewind()
    {
        lock (gate)
        {
            position = 0;
        }
    }

    public void Fill(Span<float> output)
    {
        lock (gate)
        {
            if (!clip.TryGetSamples(out var samples) || samples.Length == 0)
            {
                output.Clear();
                return;
            }

            var written = 0;
            while (written < output.Length)
            {
                var run = Math.Min(output.Length - written, samples.Length - position);
                samples.AsSpan(position, run).CopyTo(output[written..]);
                written += run;
                position = (position + run) % samples.Length;
            }
        }
    }
}
