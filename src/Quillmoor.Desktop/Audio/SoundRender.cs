using Quillmoor.Game.Content;
using Quillmoor.Platform.Audio;

namespace Quillmoor.Desktop.Audio;

/// <summary>
/// Every sound of the game as WAV files, for listening and for measuring: each clip alone, the music twice
/// over (the loop's seam sits in the middle), and a busy moment of play mixed at the handler's volumes and
/// passed through the output's limiter, as the device would hear it.
/// </summary>
internal static class SoundRender
{
    // The handler's volumes for the mixed case.
    private const float MusicVolume = 0.6f;
    private const float CoinVolume = 0.7f;
    private const float JumpVolume = 0.6f;
    private const float LoseVolume = 1f;

    /// <summary>Writes the files into <paramref name="folder"/> (made when missing) and returns their paths.</summary>
    public static IReadOnlyList<string> RenderAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var clip in GameSounds.All)
        {
            written.Add(Write(folder, clip.Name + ".wav", clip.Samples, 1));
        }

        var music = GameSounds.MainSoundTrack.Samples;
        written.Add(Write(folder, "music-two-loops.wav", [.. music, .. music], 1));
        written.Add(Write(folder, "busy-mix.wav", BusyMix(0, 1, limit: true), 2));
        return written;
    }

    /// <summary>
    /// Eight seconds of stereo output from <paramref name="musicFrom"/> seconds into the music: six coins a
    /// second throughout (<paramref name="coinsAtOnce"/> each time: a run through a coin group picks up
    /// several in one frame), a jump every 0.7 s, the lose sound at 5 s, all over the music and, with
    /// <paramref name="limit"/>, through the output's limiter.
    /// </summary>
    public static float[] BusyMix(double musicFrom, int coinsAtOnce, bool limit)
    {
        var rate = GameSounds.SampleRate;
        var frames = 8 * rate;
        var mono = new float[frames];
        var music = GameSounds.MainSoundTrack.Samples;
        var offset = (int)(musicFrom * rate);
        for (var i = 0; i < frames; i++)
        {
            mono[i] = MusicVolume * music[(offset + i) % music.Length];
        }

        for (var t = 0.1; t < 8; t += 1.0 / 6)
        {
            for (var c = 0; c < coinsAtOnce; c++)
            {
                Add(mono, GameSounds.CoinClip, t, CoinVolume);
            }
        }

        for (var t = 0.3; t < 8; t += 0.7)
        {
            Add(mono, GameSounds.JumpClip, t, JumpVolume);
        }

        Add(mono, GameSounds.LoseClip, 5, LoseVolume);
        var stereo = new float[2 * frames];
        for (var i = 0; i < frames; i++)
        {
            stereo[2 * i] = stereo[(2 * i) + 1] = mono[i];
        }

        if (limit)
        {
            Limiter.ForOutput(rate).Process(stereo);
        }

        return stereo;
    }

    private static void Add(float[] mix, AudioClip clip, double at, float volume)
    {
        var start = (int)(at * clip.SampleRate);
        var samples = clip.Samples;
        for (var i = 0; i < samples.Length && start + i < mix.Length; i++)
        {
            mix[start + i] += volume * samples[i];
        }
    }

    private static string Write(string folder, string name, float[] samples, int channels)
    {
        var path = Path.Combine(folder, name);
        WavWriter.Write(path, samples, GameSounds.SampleRate, channels);
        return path;
    }
}
