using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Threading;
using Raylib_cs;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// One source's player. A one-shot is an alias of its clip's raylib sound, so one-shots of a clip overlap;
/// a looping source is an audio stream fed round and round from the clip on the audio thread, so the loop
/// is sample-exact and a pause holds the position. Which of the two is made on <see cref="Play"/>.
/// An empty clip plays nothing.
/// </summary>
internal sealed class RaylibVoice(RaylibAudioBackend owner, AudioClip clip) : IAudioVoice
{
    private Sound alias;
    private AudioStream stream;
    private LoopFeed? feed;
    private float volume = 1f;
    private bool loop;
    private bool paused;
    private bool disposed;

    public float Volume
    {
        set
        {
            volume = value;
            if (feed != null)
            {
                Raylib.SetAudioStreamVolume(stream, value);
            }
            else if (Raylib.IsSoundValid(alias))
            {
                Raylib.SetSoundVolume(alias, value);
            }
        }
    }

    public bool Loop
    {
        set => loop = value;
    }

    public bool IsPlaying => !disposed && !paused && (feed != null ? (bool)Raylib.IsAudioStreamPlaying(stream) : Raylib.IsSoundValid(alias) && Raylib.IsSoundPlaying(alias));

    /// <summary>The looping stream's next sample; null for a one-shot.</summary>
    public int? LoopPosition => feed?.Position;

    public void Play()
    {
        if (disposed || clip.SampleCount == 0)
        {
            return;
        }

        paused = false;
        if (loop)
        {
            ReleaseAlias();
            if (feed == null)
            {
                if (!MusicStreams.TryOpen(clip, out stream, out var opened))
                {
                    return;
                }

                feed = opened;
                Raylib.SetAudioStreamVolume(stream, volume);
            }

            Raylib.StopAudioStream(stream);
            feed.Rewind();
            Raylib.PlayAudioStream(stream);
            return;
        }

        ReleaseStream();
        if (!Raylib.IsSoundValid(alias))
        {
            alias = owner.AliasOf(clip);
            Raylib.SetSoundVolume(alias, volume);
        }

        // PlaySound starts from the beginning, also when already playing.
        Raylib.PlaySound(alias);
    }

    public void Pause()
    {
        if (!IsPlaying)
        {
            return;
        }

        paused = true;
        if (feed != null)
        {
            Raylib.PauseAudioStream(stream);
        }
        else
        {
            Raylib.PauseSound(alias);
        }
    }

    public void Resume()
    {
        if (disposed || !paused)
        {
            return;
        }

        paused = false;
        if (feed != null)
        {
            Raylib.ResumeAudioStream(stream);
        }
        else if (Raylib.IsSoundValid(alias))
        {
            Raylib.ResumeSound(alias);
        }
    }

    public void Stop()
    {
        paused = false;
        if (feed != null)
        {
            Raylib.StopAudioStream(stream);
            feed.Rewind();
        }
        else if (Raylib.IsSoundValid(alias))
        {
            Raylib.StopSound(alias);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        ReleaseStream();
        ReleaseAlias();
        disposed = true;
        owner.Forget(this);
    }

    private void ReleaseAlias()
    {
        if (Raylib.IsSoundValid(alias))
        {
            Raylib.StopSound(alias);
            Raylib.UnloadSoundAlias(alias);
            alias = default;
        }
    }

    private void ReleaseStream()
    {
        if (feed != null)
        {
            MusicStreams.Close(stream, feed);
            feed = null;
            stream = default;
        }
    }
}
