using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Audio;

/// <summary>
/// Plays one clip on its object. <see cref="Play"/> resumes a paused source where it was and otherwise
/// starts from the beginning. Removing the component (or its object) stops it for good, except a
/// one-shot still playing when its scene is replaced: that plays to its end (<see cref="SoundMixer"/>).
/// </summary>
public sealed class SoundSource : Component
{
    private IAudioVoice? voice;
    private SoundMixer? mixer;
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
            ApplyVolume();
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
        v.Volume = EffectiveVolume;
        v.Loop = loop;
        return v;
    }

    private float EffectiveVolume => mixer is { Muted: true } ? 0f : volume;

    internal void ApplyVolume()
    {
        if (voice != null)
        {
            voice.Volume = EffectiveVolume;
        }
    }

    private void DropVoice()
    {
        voice?.Dispose();
        voice = null;
        paused = false;
    }

    protected internal override void OnAttached()
    {
        mixer = Engine.CurrentOrNull?.Sounds;
        mixer?.Add(this);
    }

    protected internal override void OnDetached()
    {
        mixer?.Remove(this);
        // A one-shot heard when its scene goes (the click of a button that loads another) plays to its end.
        if (voice is { IsPlaying: true } playing && !loop && !paused && GameObject.Scene.IsUnloaded && mixer != null)
        {
            mixer.Linger(playing);
            voice = null;
            return;
        }

        DropVoice();
    }

    protected internal override void OnCopied()
    {
        voice = null;
        paused = false;
        mixer = null;
    }
}
