using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillmoor.Platform.Audio;
using Raylib_cs;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device. Each one-shot clip becomes one raylib sound (16-bit, mono), made on
/// first use; its voices are aliases of it, so one-shots of the same clip overlap. Looping voices are
/// streams fed from their clip. Everything raylib mixes passes a look-ahead <see cref="Limiter"/> before
/// the device, so a pile of overlapping sounds never clips. Main thread only, but for the audio thread's callbacks.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // raylib's mixing callback carries no context: the one open backend's limiter.
    private static Limiter? master;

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
        NativeAudioLog.Install();

        // Without a device raylib warns too; the description says it once, in the game's own words.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            description = "no sound device; silent";
            return new SilentAudioBackend();
        }

        // The mixed stream runs at the device's own rate, which raylib does not tell; the look-ahead and
        // release are short enough that 44.1 or 48 kHz makes no audible difference.
        Volatile.Write(ref master, Limiter.ForOutput(44100));
        Raylib.AttachAudioMixedProcessor(&LimitMixed);
        description = "raylib audio";
        return new RaylibAudioBackend();
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var voice = new RaylibVoice(this, clip);
        voices.Add(voice);
        return voice;
    }

    // Loops are fed on the audio thread and one-shots end by themselves: nothing to do per frame.
    public void Update(float deltaSeconds)
    {
    }

    /// <summary>A new alias of <paramref name="clip"/>'s sound, loading the sound first when needed.</summary>
    internal Sound AliasOf(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var sound))
        {
            sound = Load(clip);
            sounds[clip] = sound;
        }

        return Raylib.IsSoundValid(sound) ? Raylib.LoadSoundAlias(sound) : default;
    }

    internal void Forget(RaylibVoice voice) => voices.Remove(voice);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LimitMixed(void* buffer, uint frames)
    {
        // The device's mix is interleaved stereo float.
        Volatile.Read(ref master)?.Process(new Span<float>(buffer, (int)frames * 2));
    }

    private static Sound Load(AudioClip clip)
    {
        var samples = clip.Samples;
        if (samples.Length == 0)
        {
            return default;
        }

        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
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
        Raylib.DetachAudioMixedProcessor(&LimitMixed);
        Volatile.Write(ref master, null);
        Raylib.CloseAudioDevice();
    }
}
