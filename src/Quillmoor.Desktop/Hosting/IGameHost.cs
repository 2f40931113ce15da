using Quillmoor.Platform;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Timing;

namespace Quillmoor.Desktop.Hosting;

/// <summary>What runs around the engine: a window with sound and input, or nothing (headless). Main thread only.</summary>
internal interface IGameHost : IDisposable
{
    /// <summary>"window" or "headless", for the log and the report.</summary>
    string Kind { get; }

    IInputSource Input { get; }

    /// <summary>The sound backend for the engine; <paramref name="description"/> says which one it is.</summary>
    IAudioBackend CreateAudio(out string description);

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Waits as the frame pacing asks and returns the length of the coming frame, seconds.</summary>
    float WaitForNextFrame(FrameSettings pacing);

    /// <summary>True when the host shows loading frames while the start-up work runs; false waits for it instead.</summary>
    bool DrawsWhileLoading { get; }

    /// <summary>How late the last wait for a frame woke after its deadline, seconds.</summary>
    double LastWakeLateness { get; }

    /// <summary>Draws a loading frame: the game is starting and nothing of it can be drawn yet.</summary>
    void DrawLoading();

    /// <summary>Draws the open scene as it is now.</summary>
    void Draw(Engine engine);

    /// <summary>Draws the open scene once more and saves that picture as <paramref name="path"/>; false when it could not.</summary>
    bool SaveScreenshot(Engine engine, string path);
}
