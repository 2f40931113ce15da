/*
 * Drives the sound component in a small engine of its own, with a recording backend in place of
 * real sound output. The constructor registers and loads a scene with a single object holding the
 * handler, then runs one frame to get it started. Tests call the handler inside engine.Enter() and
 * then advance time in fixed steps of 0.02 s, so it is known how much of each clip has played.
 * They compare the handler's list of sources, the components on the object and the voices seen by
 * the backend.
 */
using Quillmoor.Game.Run;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Tests.Run;

/// <summary>The sound component: overlapping one-shots released when done, and music that pauses and resumes in place.</summary>
public sealed class AudioHandlerTests : IDisposable
{
    private const float Step = 0.02f;
    /// <summary>
    /// The lengths are chosen against the step: a click is over within 3 steps, a coin takes about
    /// 13, and the music outlasts all the tests.
    /// </summary>
    private static readonly AudioClip Coin = Clip("coin", 0.25f);
    private static readonly AudioClip Click = Clip("click", 0.05f);
    private static readonly AudioClip Music = Clip("music", 10f);

    private readonly string profile = Path.Combine(Path.GetTempPath(), "quillmoor-audio-" + Guid.NewGuid().ToString("N"));
    private readonly RecordingAudioBackend audio = new();
    private readonly Engine engine;
    private AudioHandler handler = null!;

    public AudioHandlerTests()
    {
        engine = new Engine(new EngineOptions { ProfileDirectory = profile, Audio = audio });
        // The scene callback fills the handler field, so the field is null until LoadNow has run.
        engine.Scenes.Register("Sound", scene =>
        {
            var o = scene.CreateObject("Speaker");
            handler = o.AddComponent(new AudioHandler { CoinClip = Coin, ClickClip = Click, MainSoundTrack = Music });
        });
        engine.Scenes.LoadNow("Sound");
        engine.Frame(Step);
    }

    public void Dispose()
    {
        // The engine is disposed before its profile folder is deleted, so nothing is using the
        // folder by then.
        engine.Dispose();
        Directory.Delete(profile, recursive: true);
    }

    /// <summary>
    /// Reads the components actually on the object, to catch a source dropped from the handler's
    /// list but left attached.
    /// </summary>
    private List<SoundSource> Sources()
    {
        var list = new List<SoundSource>();
        handler.GameObject.GetComponents(list);
        return list;
    }

    [Fact]
    public void Two_coins_in_one_frame_overlap_and_are_both_released_once_done()
    {
        using (engine.Enter())
        {
            handler.PlayCoinClip();
            handler.PlayCoinClip();
        }

        engine.Frame(Step);
        Assert.Equal(2, handler.SoundSources.Count);
        Assert.Equal(2, audio.Voices.Count(v => v.Clip == Coin && v.IsPlaying));

        // Together with the frame above this makes 16 steps, or 0.32 s, which is past the 0.25 s
        // of a coin.
        engine.RunFrames(15, Step);

        Assert.Empty(handler.SoundSources);
        Assert.All(audio.Voices.Where(v => v.Clip == Coin), v => Assert.True(v.Disposed));
        // Only the music source stays on the object.
        Assert.Equal([handler.MainSource!], Sources());
    }

    [Fact]
    public void Every_finished_source_goes_in_the_same_step_and_the_rest_keep_their_order()
    {
        // Coins and clicks alternate, so the finished sources are not neighbours. Removal that
        // skips an entry after taking one out, or stops at the first, would leave a click behind.
        using (engine.Enter())
        {
            handler.PlayCoinClip();
            handler.PlayClickClip();
            handler.PlayCoinClip();
            handler.PlayClickClip();
        }

        // The clicks (0.05 s) are done after a few steps, the coins (0.25 s) are not.
        engine.RunFrames(4, Step);

        Assert.Equal([Coin, Coin], handler.SoundSources.Select(s => s.Clip));
        Assert.Equal(2, audio.Voices.Count(v => v.Clip == Click && v.Disposed));
    }

    [Fact]
    public void Paused_music_resumes_where_it_was_and_repeated_pauses_change_nothing()
    {
        using (engine.Enter())
        {
            handler.PlayMainSoundOnLoop();
        }

        // One second of the ten-second track plays, so the pause falls well inside it and the
        // position is not zero.
        engine.RunFrames(50, Step);
        var music = Assert.Single(audio.Voices, v => v.Clip == Music);
        using (engine.Enter())
        {
            handler.StopMainSound();
        }

        var pausedAt = music.Position;
        // Stopping again on later frames must neither move the position nor reach the voice as
        // another call.
        for (var i = 0; i < 10; i++)
        {
            using (engine.Enter())
            {
                handler.StopMainSound();
            }

            engine.Frame(Step);
        }

        Assert.Equal(pausedAt, music.Position);
        using (engine.Enter())
        {
            handler.PlayMainSoundOnLoop();
            handler.PlayMainSoundOnLoop();
        }

        // Volume calls are filtered out since their number does not matter here. One resume for
        // two play calls shows that starting music already playing does nothing, and the absence
        // of a second "play" shows it did not restart.
        Assert.Equal(["play", "pause", "resume"], music.Calls.Where(c => !c.StartsWith("volume", StringComparison.Ordinal)));
        Assert.Equal(pausedAt, music.Position);
        Assert.True(handler.MainSource!.Loop);
        Assert.Equal(0.6f, handler.MainSource.Volume);
    }

    [Fact]
    public void A_handler_whose_music_is_never_started_makes_no_music()
    {
        // Two seconds of frames; the music source exists from the start but must wait for
        // PlayMainSoundOnLoop.
        engine.RunFrames(100, Step);

        Assert.DoesNotContain(audio.Voices, v => v.Clip == Music && v.IsPlaying);
        Assert.False(handler.MainSource!.IsPlaying);
    }

    /// <summary>
    /// Makes a silent clip at 1000 samples a second, so 0.25 s gives 250 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 1000)], 1000);
}
