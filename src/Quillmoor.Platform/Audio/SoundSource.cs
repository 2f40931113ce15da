using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Audio;

/// <summary>
/// Plays one clip on its object. <see cref="Play"/> resumes a paused source where it was and otherwise
/// starts from the beginning. Removing the component (or its object) stops it for good.
/// </summary>
public sealed class SoundSource : Component
{
    private IAudioVoice? voice;
    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;
    private bool paused;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip == value)
            {
                return;
            }

            clip = value;
            DropVoice();
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (voice != null)
            {
                voice.Volume = volume;
            }
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null)
            {
                voice.Loop = value;
            }
        }
    }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    public bool IsPaused => paused;

    public void Play()
    {
        if (clip is null || IsDestroyed || GameObject.IsRemoved)
        {
            return;
        }

        if (paused && voice != null)
        {
            paused = false;
            voice.Resume();
            return;
        }

        paused = false;
        voice ??= CreateVoice(clip);
        voice.Play();
    }

    /// <summary>Pauses, keeping the position for the next <see cref="Play"/>. Does nothing unless playing.</summary>
    public void Pause()
    {
        if (voice is { IsPlaying: true })
        {
            voice.Pause();
            paused = true;
        }
    }

    public void Stop()
    {
        paused = false;
        voice?.Stop();
    }

    private IAudioVoice CreateVoice(AudioClip c)
    {
        var v = Engine.Current.Audio.CreateVoice(c);
        v.Volume = volume;
        v.Loop = loop;
        return v;
    }

    private void DropVoice()
    {
        voice?.Dispose();
        voice = null;
        paused = false;
    }

    protected internal override void OnDetached() => DropVoice();

    protected internal override void OnCopied()
    {
        voice = null;
        paused = false;
    }
}
