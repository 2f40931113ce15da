using Quillmoor.Platform;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Input;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// No window, no sound and no raylib at all: every frame is <see cref="FrameDelta"/> seconds of virtual
/// time and runs as fast as the machine allows. Input comes from a script.
/// </summary>
internal sealed class HeadlessHost : IGameHost
{
    /// <summary>Seconds of game time per frame: the game's target of 70 frames per second.</summary>
    public const float FrameDelta = 1f / 70f;

    public string Kind => "headless";

    public ScriptedInput Script { get; } = new();

    public IInputSource Input => Script;

    public bool CloseRequested => false;

    public IAudioBackend CreateAudio(out string description)
    {
        description = "silent (headless)";
        return new SilentAudioBackend();
    }

    public float WaitForNextFrame(FrameSettings pacing) => FrameDelta;

    public void Draw(Engine engine)
    {
    }

    public bool SaveScreenshot(Engine engine, string path) => false;

    public void Dispose()
    {
    }
}
