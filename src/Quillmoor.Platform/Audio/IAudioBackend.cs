namespace Quillmoor.Platform.Audio;

/// <summary>Where sound sources play. The desktop host has a real one; everything else uses <see cref="SilentAudioBackend"/>.</summary>
public interface IAudioBackend : IDisposable
{
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Called once per frame with the frame's game time, seconds.</summary>
    void Update(float deltaSeconds);
}
