using Quillmoor.Platform.Audio;

namespace Quillmoor.Game.Content;

/// <summary>
/// Every sound of the game, synthesised the first time it is asked for and kept: mono, 44,100 Hz, peaks at
/// most <see cref="EffectPeak"/> (the music <see cref="MusicPeak"/>). Seeded, so the same every time. The music takes a moment to compose, so asking
/// for it starts that on a background thread and hands out the clip at once; the audio layer plays it once it is ready.
/// </summary>
public static class GameSounds
{
    public const int SampleRate = Synth.SampleRate;

    public const float MusicBeatsPerMinute = MusicComposer.BeatsPerMinute;

    public const int MusicBars = MusicComposer.Bars;

    /// <summary>No effect's loudest sample is above this (−4.4 dBFS), which leaves the mix its headroom.</summary>
    public const float EffectPeak = SoundEffects.Peak;

    /// <summary>The music's loudest sample (−3.1 dBFS); it plays at a lower volume than the effects.</summary>
    public const float MusicPeak = MusicComposer.Peak;

    private const uint Seed = 0x5EED1234u;

    private static readonly Lazy<AudioClip> coin = new(() => Clip("coin", SoundEffects.Coin()));
    private static readonly Lazy<AudioClip> jump = new(() => Clip("jump", SoundEffects.Jump()));
    private static readonly Lazy<AudioClip> lose = new(() => Clip("lose", SoundEffects.Lose()));
    private static readonly Lazy<AudioClip> upgrade = new(() => Clip("upgrade", SoundEffects.Upgrade()));
    private static readonly Lazy<AudioClip> click = new(() => Clip("click", SoundEffects.Click(Seed)));
    private static readonly Lazy<AudioClip> shrink = new(() => Clip("shrink", SoundEffects.Shrink()));
    private static readonly Lazy<AudioClip> music = new(() =>
    {
        var clip = new AudioClip("music", MusicComposer.SampleCount, () => MusicComposer.Compose(Seed), SampleRate);
        clip.Prepare();
        return clip;
    });

    /// <summary>Two-note ping, 0.25 s.</summary>
    public static AudioClip CoinClip => coin.Value;

    /// <summary>Rising chirp, 0.2 s.</summary>
    public static AudioClip JumpClip => jump.Value;

    /// <summary>Sighing, falling tones, 1.4 s.</summary>
    public static AudioClip LoseClip => lose.Value;

    /// <summary>Rising arpeggio, 0.6 s.</summary>
    public static AudioClip UpgradeClip => upgrade.Value;

    /// <summary>Short tick, 0.05 s.</summary>
    public static AudioClip ClickClip => click.Value;

    /// <summary>Descending wobble, 0.3 s.</summary>
    public static AudioClip ShrinkClip => shrink.Value;

    /// <summary>The looping theme: <see cref="MusicBars"/> bars at <see cref="MusicBeatsPerMinute"/> (64 s); its end runs straight into its start.</summary>
    public static AudioClip MainSoundTrack => music.Value;

    /// <summary>Every clip, the music last.</summary>
    public static IReadOnlyList<AudioClip> All => [CoinClip, JumpClip, LoseClip, UpgradeClip, ClickClip, ShrinkClip, MainSoundTrack];

    private static AudioClip Clip(string name, float[] samples) => new(name, samples, SampleRate);
}
