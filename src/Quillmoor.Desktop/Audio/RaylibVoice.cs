using Quillmoor.Platform.Audio;
using Raylib_cs;

namespace Quillmoor.Desktop.Audio;

/// <summary>One source's player: an alias of its clip's raylib sound. An invalid sound (an empty clip) plays nothing.</summary>
internal sealed class RaylibVoice(RaylibAudioBackend owner, Sound alias) : IAudioVoice
{
    private bool loop;
    private bool started;
    private bool paused;
    private bool disposed;

    private bool Valid => !disposed && Raylib.IsSoundValid(alias);

    public float Volume
    {
        set
        {
            if (Valid)
            {
                Raylib.SetSoundVolume(alias, value);
            }
        }
    }

    public bool Loop
    {
        set => loop = value;
    }

    /// <summary>A looping voice counts as playing from its start until it is paused or stopped, across its restarts.</summary>
    public bool IsPlaying => Valid && !paused && (Raylib.IsSoundPlaying(alias) || (loop && started));

    public void Play()
    {
        if (!Valid)
        {
            return;
        }

        // PlaySound starts from the beginning, also when already playing.
        Raylib.PlaySound(alias);
        started = true;
        paused = false;
    }

    public void Pause()
    {
        if (Valid && started && !paused)
        {
            Raylib.PauseSound(alias);
            paused = true;
        }
    }

    public void Resume()
    {
        if (Valid && paused)
        {
            Raylib.ResumeSound(alias);
            paused = false;
        }
    }

    public void Stop()
    {
        if (Valid)
        {
            Raylib.StopSound(alias);
        }

        started = false;
        paused = false;
    }

    /// <summary>Once per frame: a looping voice that ran out starts again.</summary>
    public void Update()
    {
        if (loop && started && !paused && Valid && !Raylib.IsSoundPlaying(alias))
        {
            Raylib.PlaySound(alias);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        if (Raylib.IsSoundValid(alias))
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
        }

        disposed = true;
        owner.Forget(this);
    }
}
