/*
 * Pins down when a clip's samples are rendered. A clip built from a callback is asked for its
 * length, prepared and read, while the callback counts its runs, returns a wrong length or throws,
 * so that a needless or faulty render shows up. The last test plays such a clip through the silent
 * backend, whose clock is moved only by Update.
 */
using Quillmoor.Platform.Audio;

namespace Quillmoor.Platform.Tests.Audio;

public sealed class AudioClipTests
{
    [Fact]
    public void A_clip_made_on_demand_knows_its_length_before_it_renders_and_renders_once()
    {
        var renders = 0;
        var clip = new AudioClip("tone", 22050, () =>
        {
            Interlocked.Increment(ref renders);
            return new float[22050];
        });

        // The length comes from the declared count alone: 22050 samples last half a second at
        // 44100 a second.
        Assert.Equal(0.5f, clip.Length);
        Assert.False(clip.IsReady);
        Assert.False(clip.TryGetSamples(out _));
        Assert.Equal(0, renders);

        clip.Prepare();
        clip.Prepare();
        Assert.Equal(22050, clip.Samples.Length);
        Assert.True(clip.TryGetSamples(out var samples));
        Assert.Same(clip.Samples, samples);
        Assert.Equal(1, renders);
    }

    [Fact]
    public void A_render_of_the_wrong_length_is_refused()
    {
        var clip = new AudioClip("short", 100, () => new float[99]);

        var error = Assert.Throws<InvalidOperationException>(() => clip.Samples);
        Assert.Contains("short", error.Message);
    }

    [Fact]
    public void Silent_playback_keeps_time_without_rendering()
    {
        using var backend = new SilentAudioBackend();
        // The callback throws, so a render during silent playback cannot pass for a normal one.
        var clip = new AudioClip("long", 44100, () => throw new InvalidOperationException("rendered"));
        var voice = backend.CreateVoice(clip);

        voice.Play();
        // 44100 samples last one second: after 0.6 s the voice still plays, and after 1.2 s it has
        // ended.
        backend.Update(0.6f);
        Assert.True(voice.IsPlaying);
        backend.Update(0.6f);

        Assert.False(voice.IsPlaying);
        Assert.False(clip.IsReady);
    }
}
