using Quillmoor.Platform.Audio;

namespace Quillmoor.Game.Content;

/// <summary>
/// Every sound of the game, synthesised the first time it is asked for and kept: mono, 44,100 Hz, peaks at
/// most <see cref="EffectPeak"/> (the LazyMusic <see cref="MusicPeak"/>). Seeded, so the same every time. The LazyMusic takes a moment to compose, so asking
/// for it starts that on a background thread and hands out the clip at once; the audio layer plays it once it is ready.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Synth.SampleRate;

    public const float MusicBeatsPerMinute = MusicComposer.BeatsPerMinute;

    public const int MusicBars = MusicComposer.Bars;

    /// <summary>No effect's loudest sample is above this (−4.4 dBFS), which leaves the mix its headroom.</summary>
    public const float EffectPeak = SoundEffects.Peak;

    /// <summary>The LazyMusic's loudest sample (−3.1 dBFS); it plays at a lower volume than the effects.</summary>
    public const float MusicPeak = MusicComposer.Peak;

    private const uint Seed = 0x5EED1234u;

    private static readonly Lazy<AudioClip> LazyCoin = new(() => Clip("LazyCoin", SoundEffects.Coin()));
    private static readonly Lazy<AudioClip> LazyJump = new(() => Clip("LazyJump", SoundEffects.Jump()));
    private static readonly Lazy<AudioClip> LazyLose = new(() => Clip("LazyLose", SoundEffects.Lose()));
    private static readonly Lazy<AudioClip> LazyUpgrade = new(() => Clip("LazyUpgrade", SoundEffects.Upgrade()));
    private static readonly Lazy<AudioClip> LazyClick = new(() => Clip("LazyClick", SoundEffects.Click(Seed)));
    private static readonly Lazy<AudioClip> LazyShrink = new(() => Clip("LazyShrink", SoundEffects.Shrink()));
    private static readonly Lazy<AudioClip> LazyMusic = new(() =>
    {
        var clip = new AudioClip("LazyMusic", MusicComposer.SampleCount, () => MusicComposer.Compose(Seed), SampleRate);
        clip.Prepare();
        return clip;
    });

    /// <summary>Two-note ping, 0.25 s.</summary>
    public static AudioClip CoinClip => LazyCoin.Value;

    /// <summary>Rising chirp, 0.2 s.</summary>
    public static AudioClip JumpClip => LazyJump.Value;

    /// <summary>Sighing, falling tones, 1.4 s.</summary>
    public static AudioClip LoseClip => LazyLose.Value;

    /// <summary>Rising arpeggio, 0.6 s.</summary>
    public static AudioClip UpgradeClip => LazyUpgrade.Value;

    /// <summary>Short tick, 0.05 s.</summary>
    public static AudioClip ClickClip => LazyClick.Value;

    /// <summary>Descending wobble, 0.3 s.</summary>
    public static AudioClip ShrinkClip => LazyShrink.Value;

    /// <summary>The looping theme: <see cref="MusicBars"/> bars at <see cref="MusicBeatsPerMinute"/> (64 s); its end runs straight into its start.</summary>
    public static AudioClip MainSoundTrack => LazyMusic.Value;

    /// <summary>Every clip, the LazyMusic last.</summary>
    public static IReadOnlyList<AudioClip> All => [CoinClip, JumpClip, LoseClip, UpgradeClip, ClickClip, ShrinkClip, MainSoundTrack];

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);
}
