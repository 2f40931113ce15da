using Quillmoor.Platform.Audio;
using Raylib_cs;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each clip becomes one raylib sound (16-bit, mono), made on first
/// use; each voice is an alias of it, so one-shots of the same clip overlap. Looping voices are started
/// again from <see cref="Update"/> when they run out. Main thread only.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioClip, Sound> sounds = [];
    private readonly List<RaylibVoice> voices = [];
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    public int LiveVoices => voices.Count;

    /// <summary>raylib audio when a sound device opens; otherwise the engine's silent backend.</summary>
    public static IAudioBackend Create(out string description)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            description = "no sound device; silent";
            return new SilentAudioBackend();
        }

        description = "raylib audio";
        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            sounds[clip] = sound;
        }

        var voice = new RaylibVoice(this, Raylib.IsSoundValid(sound) ? Raylib.LoadSoundAlias(sound) : default);
        voices.Add(voice);
        return voice;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var v in voices)
        {
            v.Update();
        }
    }

    internal void Forget(RaylibVoice voice) => voices.Remove(voice);

    private static unsafe Sound Load(AudioClip clip)
    {
        if (clip.Samples.Length == 0)
        {
            return default;
        }

        var pcm = new short[clip.Samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(clip.Samples[i], -1f, 1f) * short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // The sound copies the samples into its own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        foreach (var v in voices.ToArray())
        {
            v.Dispose();
        }

        foreach (var s in sounds.Values)
        {
            if (Raylib.IsSoundValid(s))
            {
                Raylib.UnloadSound(s);
            }
        }

        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
