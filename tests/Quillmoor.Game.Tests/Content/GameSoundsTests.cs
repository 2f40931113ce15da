/*
 * Checks the generated sound effects and music by measuring their samples: length, peak, DC,
 * loudness over time and repeatability. The theories pass clip names, which Clip turns into the
 * GameSounds clips. The music tests treat the track as a loop, wrapping an index round or laying
 * two copies end to end to look across the seam. Loudness is compared through Rms over short
 * windows, mostly against other windows of the same clip, so those limits hold at any overall
 * volume.
 */
using Quillmoor.Game.Content;
using Quillmoor.Platform.Audio;

namespace Quillmoor.Game.Tests.Content;

public sealed class GameSoundsTests
{
    public static TheoryData<string, float> OneShots => new()
    {
        { "coin", 0.25f },
        { "jump", 0.2f },
        { "lose", 1.4f },
        { "upgrade", 0.6f },
        { "click", 0.05f },
        { "shrink", 0.3f },
    };

    public static TheoryData<string> AllClips => ["coin", "jump", "lose", "upgrade", "click", "shrink", "music"];

    /// <summary>
    /// Four beats to the bar: at 120 beats per minute this is 4 * 60.0 / 120 = 2 seconds.
    /// </summary>
    private static double BarSeconds => 4 * 60.0 / GameSounds.MusicBeatsPerMinute;

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_last_as_intended_and_start_and_end_in_silence(string name, float seconds)
    {
        var clip = Clip(name);

        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, seconds - 0.001f, seconds + 0.001f);
        // A clip that began or ended away from zero would jump there when played, which is heard
        // as a click.
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clips_peak_exactly_at_their_headroom_and_carry_no_DC(string name)
    {
        var samples = Clip(name).Samples;
        var headroom = name == "music" ? GameSounds.MusicPeak : GameSounds.EffectPeak;

        // Max ranks NaN below every number, so the peak check alone would pass over one.
        Assert.DoesNotContain(samples, float.IsNaN);
        Assert.Equal(headroom, samples.Max(MathF.Abs), 4);
        Assert.InRange(Math.Abs(samples.Average()), 0, 0.001);
    }

    [Fact]
    public void The_lose_sound_ends_softly_rather_than_in_a_blast()
    {
        var s = GameSounds.LoseClip.Samples;
        var firstTenth = Rms(s.AsSpan(0, s.Length / 10));
        // Multiplying before dividing spreads the ten starts evenly and keeps each slice in range:
        // for 25 samples the starts run 0, 2, 5 up to 22, each slice 2 long. The first slice is
        // the same as firstTenth, so the strict comparison below needs a later slice to be louder.
        var loudest = Enumerable.Range(0, 10).Max(i => Rms(s.AsSpan(i * s.Length / 10, s.Length / 10)));

        // The notes swell in (no hit at the start), and the last quarter fades well below the body.
        Assert.True(firstTenth < loudest, "the lose sound starts at its loudest");
        Assert.True(Rms(s.AsSpan(s.Length * 3 / 4)) < loudest / 2, "the lose sound does not fade");
    }

    [Fact]
    public void Music_is_over_a_minute_of_whole_bars()
    {
        var music = GameSounds.MainSoundTrack;

        Assert.InRange(music.Length, 60f, 120f);
        // The length must agree with the bar count to three decimals; a part bar left over would
        // make the beat stumble at each loop.
        Assert.Equal(GameSounds.MusicBars * BarSeconds, music.Length, 3);
    }

    [Fact]
    public void Music_does_not_repeat_itself_before_the_loop()
    {
        var s = GameSounds.MainSoundTrack.Samples;
        // Shifts are made in whole samples, so the bar length is rounded once here and then
        // multiplied.
        var bar = (int)Math.Round(BarSeconds * GameSounds.SampleRate);

        // Shifted by any whole number of bars, the music differs from itself by much of its own level:
        // no stretch of bars comes back unchanged within the loop (sections vary, fills move).
        for (var shift = 4; shift < GameSounds.MusicBars; shift += 4)
        {
            double diff = 0;
            double level = 0;
            for (var i = 0; i < s.Length; i += 7)
            {
                // The index wraps, so the shifted copy holds the same loop at equal power. For
                // correlation r, diff is then about 2 * (1 - r) * level: 0 for an exact repeat and
                // 2 for unrelated music. The limit of 0.5 therefore asks for r below about 0.75.
                var d = s[i] - s[(i + (shift * bar)) % s.Length];
                diff += d * d;
                level += s[i] * s[i];
            }

            Assert.True(diff > 0.5 * level, $"shifted by {shift} bars the music nearly repeats ({diff / level:F2} of its power)");
        }
    }

    [Fact]
    public void Two_loops_of_the_music_join_without_a_click_or_a_gap()
    {
        var s = GameSounds.MainSoundTrack.Samples;
        // Two copies in one array let a single span run across the seam.
        float[] joined = [.. s, .. s];
        // The typical step between neighbouring samples, from every 13th pair.
        var steps = new float[s.Length / 13];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = MathF.Abs(s[(13 * i) + 1] - s[13 * i]);
        }

        // Sorting puts the median step at the middle index, where a few large jumps cannot raise
        // the limit for the seam.
        Array.Sort(steps);
        var seam = MathF.Abs(joined[s.Length] - joined[s.Length - 1]);

        Assert.True(seam <= steps[steps.Length / 2], $"seam step {seam} is larger than the median step {steps[steps.Length / 2]}");

        // No dip around the seam: every 10 ms there is as loud as the quietest 10 ms anywhere else in the loop.
        var window = GameSounds.SampleRate / 100;
        // The count stops one short, leaving out the last full window, which touches the seam and
        // would otherwise help set its own limit.
        var quietest = Enumerable.Range(0, (s.Length / window) - 1).Min(w => Rms(s.AsSpan(w * window, window)));
        // Windows advance by half their length, so a dip that straddles two of them is still
        // mostly inside a third.
        for (var at = s.Length - (5 * window); at < s.Length + (5 * window); at += window / 2)
        {
            Assert.True(Rms(joined.AsSpan(at, window)) >= quietest, $"the music dips at the seam ({at - s.Length} samples from it)");
        }
    }

    [Fact]
    public void The_music_never_drops_to_near_silence()
    {
        var s = GameSounds.MainSoundTrack.Samples;
        var window = GameSounds.SampleRate / 50;
        // The median is taken over the same 20 ms windows that are tested below, so a few loud or
        // quiet moments barely move it.
        var median = Enumerable.Range(0, s.Length / window).Select(w => Rms(s.AsSpan(w * window, window))).Order().ElementAt(s.Length / window / 2);

        // Every 20 ms of the loop holds at least a tenth (−20 dB) of the typical level: the bass rings from note to note.
        for (var w = 0; w < s.Length / window; w++)
        {
            var rms = Rms(s.AsSpan(w * window, window));
            Assert.True(rms > median / 10, $"near silence at {w * window / (double)GameSounds.SampleRate:F3} s: {rms:F4} against a median of {median:F4}");
        }
    }

    [Fact]
    public void The_music_clip_is_there_at_once_and_renders_itself()
    {
        var music = GameSounds.MainSoundTrack;

        Assert.Equal(MusicComposer.SampleCount, music.SampleCount);
        Assert.Equal(music.SampleCount, music.Samples.Length);
        // Samples has been read by this point, so this asserts readiness after that read and not
        // before it.
        Assert.True(music.IsReady);
    }

    [Fact]
    public void Sounds_are_the_same_every_time_they_are_made()
    {
        // A fresh rendering must equal the shared clip sample for sample, so the seed here has to
        // give the same result as the one behind GameSounds.
        Assert.Equal(GameSounds.MainSoundTrack.Samples, MusicComposer.Compose(0x5EED1234u));
        Assert.Equal(GameSounds.ClickClip.Samples, SoundEffects.Click(0x5EED1234u));
    }

    /// <summary>
    /// Root mean square, summed in double so that long clips lose little precision. An empty span
    /// gives 0 / 0, which is NaN and fails comparisons, so callers pass at least one sample.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var x in s)
        {
            sum += x * x;
        }

        return Math.Sqrt(sum / s.Length);
    }

    /// <summary>
    /// Any name not listed falls through to the music, so a new effect needs its own arm here as
    /// well as its row above.
    /// </summary>
    private static AudioClip Clip(string name) => name switch
    {
        "coin" => GameSounds.CoinClip,
        "jump" => GameSounds.JumpClip,
        "lose" => GameSounds.LoseClip,
        "upgrade" => GameSounds.UpgradeClip,
        "click" => GameSounds.ClickClip,
        "shrink" => GameSounds.ShrinkClip,
        _ => GameSounds.MainSoundTrack,
    };
}
