/*
 * Stands in for a sound device by arithmetic alone: CreateVoice registers a voice that knows only
 * its clip's length, and Update adds each frame's seconds to the position of every playing voice.
 * Voices stay registered after they end, until they or the backend are disposed.
 */
namespace Quillmoor.Platform.Audio;

/// <summary>
/// Plays nothing, but keeps time as a real device would: a voice stops after its clip's length of game
/// time (or wraps when looping), so finished-sound bookkeeping behaves the same headless.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly List<SilentVoice> voices = [];

    public int LiveVoices => voices.Count;

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        var v = new SilentVoice(this, clip.Length);
        voices.Add(v);
        return v;
    }

    public void Update(float deltaSeconds)
    {
        foreach (var v in voices)
        {
            v.Advance(deltaSeconds);
        }
    }

    public void Dispose() => voices.Clear();

    private sealed class SilentVoice(SilentAudioBackend owner, float length) : IAudioVoice
    {
        private float position;
        private bool playing;
        private bool loop;

        public float Volume { set { } }

        public bool Loop { set => loop = value; }

        public bool IsPlaying => playing;

        public void Play()
        {
            position = 0;
            // A zero-length clip starts only when looping, and then the first Advance stops it.
            playing = length > 0 || loop;
        }

        public void Pause() => playing = false;

        /// <summary>
        /// Resuming a one-shot that has reached its end leaves it silent; after Stop, position is
        /// 0, so it plays from the start.
        /// </summary>
        public void Resume() => playing = position < length || loop;

        public void Stop()
        {
            playing = false;
            position = 0;
        }

        public void Advance(float dt)
        {
            if (!playing)
            {
                return;
            }

            position += dt;
            if (position >= length)
            {
                if (loop && length > 0)
                {
                    // The remainder keeps the overshoot: length 2, position 1.9 and a 0.3 step
                    // give 2.2, which wraps to 0.2.
                    position %= length;
                }
                else
                {
                    playing = false;
                }
            }
        }

        public void Dispose() => owner.voices.Remove(this);
    }
}
