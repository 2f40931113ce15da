namespace Quillmoor.Platform.Audio;

/// <summary>A backend's player for one clip. Main thread only.</summary>
public interface IAudioVoice : IDisposable
{
    float Volume { set; }

    bool Loop { set; }

    bool IsPlaying { get; }

    /// <summary>Starts from the beginning.</summary>
    void Play();

    /// <summary>Stops, keeping the position for <see cref="Resume"/>.</summary>
    void Pause();

    void Resume();

    void Stop();
}
