namespace Quillmoor.Platform.Audio;

/// <summary>
/// What an engine does with all its sound at once: mute it, hold it still while the game is paused, and
/// let one-shot sounds still playing when their scene is replaced play to their end (a button's click
/// that loads another scene is heard whole). Main thread only.
/// </summary>
public sealed class SoundMixer
{
    private readonly HashSet<SoundSource> live = [];
    private readonly List<SoundSource> heldByPause = [];
    private readonly List<IAudioVoice> lingering = [];
    private bool muted;
    private bool paused;

    /// <summary>No sound comes out while true; sources keep playing silently, so nothing is lost when sound comes back.</summary>
    public bool Muted
    {
        get => muted;
        set
        {
            if (muted == value)
            {
                return;
            }

            muted = value;
            foreach (var s in live)
            {
                s.ApplyVolume();
            }

            foreach (var v in lingering)
            {
                v.Volume = 0f;
            }
        }
    }

    /// <summary>Sources playing when this turns true are paused, and resumed when it turns false; sources started meanwhile play.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value)
            {
                return;
            }

            paused = value;
            if (paused)
            {
                foreach (var s in live)
                {
                    if (s.IsPlaying)
                    {
                        s.Pause();
                        heldByPause.Add(s);
                    }
                }
            }
            else
            {
                foreach (var s in heldByPause)
                {
                    if (!s.IsDestroyed && s.IsPaused)
                    {
                        s.Play();
                    }
                }

                heldByPause.Clear();
            }
        }
    }

    /// <summary>One-shot voices outliving their scene, still playing.</summary>
    public int LingeringCount => lingering.Count;

    internal void Add(SoundSource source) => live.Add(source);

    internal void Remove(SoundSource source)
    {
        live.Remove(source);
        heldByPause.Remove(source);
    }

    /// <summary>Takes over a voice whose source is gone, until it has played out.</summary>
    internal void Linger(IAudioVoice voice)
    {
        if (muted)
        {
            voice.Volume = 0f;
        }

        lingering.Add(voice);
    }

    /// <summary>Once per frame: releases the lingering voices that have ended.</summary>
    internal void Update()
    {
        for (var i = lingering.Count - 1; i >= 0; i--)
        {
            if (!lingering[i].IsPlaying)
            {
                lingering[i].Dispose();
                lingering.RemoveAt(i);
            }
        }
    }

    internal void StopAll()
    {
        foreach (var v in lingering)
        {
            v.Dispose();
        }

        lingering.Clear();
    }
}
