using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>
/// The music and the one-shot effects of its object. Each one-shot gets a source of its own so that
/// effects overlap; finished sources are released every physics step.
/// </summary>
public sealed class AudioHandler : Behaviour
{
    public List<SoundSource> SoundSources = [];
    public AudioClip? CoinClip;
    public AudioClip? JumpClip;
    public AudioClip? LoseClip;
    public AudioClip? UpgradeClip;
    public AudioClip? ClickClip;
    public AudioClip? MainSoundTrack;
    public AudioClip? ShrinkClip;
    public SoundSource? MainSource;

    protected override void Start()
    {
        MainSource = GameObject.AddComponent(new SoundSource { Loop = true, Volume = 0.6f, Clip = MainSoundTrack });
        SoundSources = [];
    }

    protected override void FixedUpdate()
    {
        for (var i = SoundSources.Count - 1; i >= 0; i--)
        {
            var source = SoundSources[i];
            if (!source.IsPlaying)
            {
                SoundSources.RemoveAt(i);
                Destroy(source);
            }
        }
    }

    /// <summary>Starts the music, or resumes it where it was paused.</summary>
    public void PlayMainSoundOnLoop()
    {
        // Music already playing goes on; starting it again would jump back to its beginning.
        if (MainSource is { IsPlaying: false } music)
        {
            music.Play();
        }
    }

    /// <summary>Pauses the music, keeping its position.</summary>
    public void StopMainSound() => MainSource?.Pause();

    public void PlayCoinClip() => PlayOnce(CoinClip, 0.7f);

    public void PlayJumpClip() => PlayOnce(JumpClip, 0.6f);

    public void PlayLoseClip() => PlayOnce(LoseClip, 1.0f);

    public void PlayShrinkClip() => PlayOnce(ShrinkClip, 0.6f);

    public void PlayUpgradeClip() => PlayOnce(UpgradeClip, 1.0f);

    public void PlayClickClip() => PlayOnce(ClickClip, 1.0f);

    private void PlayOnce(AudioClip? clip, float volume)
    {
        var source = GameObject.AddComponent(new SoundSource { Clip = clip, Volume = volume });
        source.Play();
        SoundSources.Add(source);
    }
}
