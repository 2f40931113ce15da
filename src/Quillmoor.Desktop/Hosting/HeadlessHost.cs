using Quillmoor.Platform;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Timing;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// No window, no sound and no raylib at all: every frame is one frame at the target frame rate of virtual
/// time (one fixed step when the rate is unlimited) and runs as fast as the machine allows. Input comes
/// from a script.
/// </summary>
internal sealed class HeadlessHost : IGameHost
{
    public string Kind => "headless";

    public ScriptedInput Script { get; } = new();

    public IInputSource Input => Script;

    public bool CloseRequested => false;

    public IAudioBackend CreateAudio(out string description)
    {
        description = "silent (headless)";
        return new SilentAudioBackend();
    }

    public float WaitForNextFrame(FrameSettings pacing) => pacing.FrameSeconds;

    public bool DrawsWhileLoading => false;

    public double LastWakeLateness => 0;

    public void DrawLoading()
    {
    }

    public void Draw(Engine engine)
    {
    }

    public bool SaveScreenshot(Engine engine, string path) => false;

    public void Dispose()
    {
    }
}
