using Quillmoor.Platform.Audio;

namespace Quillmoor.Game.Tests.Support;

/// <summary>
/// A sound device that keeps time like a real one (a voice ends after its clip's length of game time,
/// a looping one wraps) and records what was asked of each voice, with its play position.
/// </summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    public List<RecordedVoice> Voices { get; } = [];

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new RecordedVoice(clip);
        Voices.Add(v);
        return v;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var v in Voices)
        {
            v.Advance(deltaSeconds);
        }
    }

    public void Dispose()
    {
    }

    public sealed class RecordedVoice(AudioClip clip) : IAudioVoice
    {
        private bool loop;

        public AudioClip Clip { get; } = clip;

        public List<string> Calls { get; } = [];

        /// <summary>Seconds into the clip.</summary>
        public float Position { get; private set; }

        public bool IsPlaying { get; private set; }

        public bool Disposed { get; private set; }

        public float Volume { set => Calls.Add($"volume {value:0.##}"); }

        public bool Loop { set => loop = value; }

        public void Play()
        {
            Calls.Add("play");
            Position = 0;
            IsPlaying = true;
        }

        public void Pause()
        {
            Calls.Add("pause");
            IsPlaying = false;
        }

        public void Resume()
        {
            Calls.Add("resume");
            IsPlaying = true;
        }

        public void Stop()
        {
            Calls.Add("stop");
            IsPlaying = false;
            Position = 0;
        }

        public void Dispose() => Disposed = true;

        internal void Advance(float dt)
        {
            if (!IsPlaying || Disposed)
            {
                return;
            }

            Position += dt;
            if (Position >= Clip.Length)
            {
                if (loop)
                {
                    Position %= Clip.Length;
                }
                else
                {
                    IsPlaying = false;
                }
            }
        }
    }
}
