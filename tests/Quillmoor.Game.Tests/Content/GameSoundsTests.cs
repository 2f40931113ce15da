using Quillmoor.Game.Content;
using Quillmoor.Platform.Audio;

namespace Quillmoor.Game.Tests.Content;

public sealed class GameSoundsTests
{
    public static TheoryData<string, float> OneShots => new()
    {
        { "coin", 0.25f },
        { "jump", 0.2f },
        { "lose", 0.9f },
        { "upgrade", 0.6f },
        { "click", 0.05f },
        { "shrink", 0.3f },
    };

    public static TheoryData<string> AllClips => ["coin", "jump", "lose", "upgrade", "click", "shrink", "music"];

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shots_last_as_intended_and_start_and_end_in_silence(string name, float seconds)
    {
        var clip = Clip(name);

        Assert.Equal(GameSounds.SampleRate, clip.SampleRate);
        Assert.InRange(clip.Length, seconds - 0.001f, seconds + 0.001f);
        Assert.InRange(MathF.Abs(clip.Samples[0]), 0f, 0.01f);
        Assert.InRange(MathF.Abs(clip.Samples[^1]), 0f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Clips_are_loud_enough_and_never_clip(string name)
    {
        var samples = Clip(name).Samples;

        Assert.DoesNotContain(samples, float.IsNaN);
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.9f);
        Assert.InRange(Math.Abs(samples.Average()), 0, 0.05);
    }

    [Fact]
    public void Music_is_twenty_to_thirty_seconds_of_whole_bars()
    {
        var music = GameSounds.Music;
        var bar = 4 * 60f / GameSounds.MusicBeatsPerMinute;

        Assert.InRange(music.Length, 20f, 30.01f);
        Assert.Equal(GameSounds.MusicBars * bar, music.Length, 3);
    }

    [Fact]
    public void Music_loops_without_a_jump_at_the_seam()
    {
        var s = GameSounds.Music.Samples;
        var steps = new float[s.Length - 1];
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i] = MathF.Abs(s[i + 1] - s[i]);
        }

        Array.Sort(steps);
        var seam = MathF.Abs(s[0] - s[^1]);

        // The wrap from last sample to first is an ordinary step, not a click.
        Assert.True(seam <= steps[steps.Length * 9 / 10], $"seam step {seam} is louder than 90 % of all steps");
    }

    [Fact]
    public void Music_is_the_same_every_time_it_is_made()
    {
        Assert.Equal(GameSounds.Music.Samples, MusicComposer.Compose(0x5EED1234u));
        Assert.Equal(GameSounds.Click.Samples, SoundEffects.Click(0x5EED1234u));
    }

    private static AudioClip Clip(string name) => name switch
    {
        "coin" => GameSounds.Coin,
        "jump" => GameSounds.Jump,
        "lose" => GameSounds.Lose,
        "upgrade" => GameSounds.Upgrade,
        "click" => GameSounds.Click,
        "shrink" => GameSounds.Shrink,
        _ => GameSounds.Music,
    };
}
