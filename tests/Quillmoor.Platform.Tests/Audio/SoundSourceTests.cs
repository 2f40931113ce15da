/*
 * Follows a sound source through play, pause, end, replay and removal, timed by engine frames of
 * 0.1 s. Build makes an engine with one source and hands both to the test, which disposes the
 * engine; Play starts the source inside the engine's Enter scope. The removal test also counts the
 * live voices of the silent backend, to see that a voice goes with its source.
 */
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Tests.Scenes;

namespace Quillmoor.Platform.Tests.Audio;

public sealed class SoundSourceTests
{
    private const float Frame = 0.1f;

    private static (TestEngine Engine, SoundSource Source) Build(float clipSeconds = 0.5f, bool loop = false)
    {
        var t = new TestEngine();
        SoundSource? source = null;
        t.Load(scene =>
        {
            source = scene.CreateObject("Speaker").AddComponent<SoundSource>();
            // The sample count follows from the wanted seconds at 8000 a second: 0.5 s gives 4000
            // samples.
            source.Clip = new AudioClip("beep", new float[(int)(clipSeconds * 8000)], 8000);
            source.Loop = loop;
        });
        return (t, source!);
    }

    private static void Play(TestEngine t, SoundSource source)
    {
        using (t.Engine.Enter())
        {
            source.Play();
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_voice_plays_for_its_clips_length_of_game_time(bool loop, bool playingAfterTheEnd)
    {
        var (t, source) = Build(0.5f, loop);
        using (t)
        {
            Play(t, source);
            // Four frames reach 0.4 s of the 0.5 s clip and two more reach 0.6 s, so neither check
            // falls on the boundary itself.
            t.Engine.RunFrames(4, Frame);
            Assert.True(source.IsPlaying);

            t.Engine.RunFrames(2, Frame);
            Assert.Equal(playingAfterTheEnd, source.IsPlaying);
        }
    }

    [Fact]
    public void Pause_keeps_the_position_and_play_resumes_from_it()
    {
        var (t, source) = Build(0.5f);
        using (t)
        {
            Play(t, source);
            t.Engine.RunFrames(3, Frame);
            source.Pause();
            // These ten frames last a full second, twice the clip, so a pause that let time run on
            // would leave nothing to resume.
            t.Engine.RunFrames(10, Frame);
            Assert.False(source.IsPlaying);
            Assert.True(source.IsPaused);

            Play(t, source);
            // Resumed at 0.3 s, the clip is at 0.4 s after this frame and past its end after two
            // more; had it restarted, it would be at 0.3 s and still playing at the last check.
            t.Engine.RunFrames(1, Frame);
            Assert.True(source.IsPlaying);
            t.Engine.RunFrames(2, Frame);
            Assert.False(source.IsPlaying);

            // Played again after its end, it starts over.
            Play(t, source);
            t.Engine.RunFrames(4, Frame);
            Assert.True(source.IsPlaying);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Removing_a_source_disposes_its_voice(bool wholeObject)
    {
        // With five seconds of sound the voice cannot end by itself in the single frame below, so
        // a count of zero must come from the removal.
        var (t, source) = Build(5f);
        using (t)
        {
            var backend = (SilentAudioBackend)t.Engine.Audio;
            Play(t, source);
            Assert.Equal(1, backend.LiveVoices);

            if (wholeObject)
            {
                RecordingBehaviour.Destroy(source.GameObject);
            }
            else
            {
                RecordingBehaviour.Destroy(source);
            }

            t.Engine.RunFrames(1, Frame);

            Assert.Equal(0, backend.LiveVoices);
            Assert.False(source.IsPlaying);
            // Playing a source that has been removed must not bring a voice back.
            Play(t, source);
            Assert.Equal(0, backend.LiveVoices);
        }
    }
}
