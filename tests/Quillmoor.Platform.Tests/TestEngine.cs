using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Tests;

/// <summary>
/// An engine of one test's own, with a temp profile folder that is deleted with it, so tests run side by side.
/// Frames of <see cref="Step"/> run exactly one fixed step each.
/// </summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine(Settings? settings = null, int maxStepsPerFrame = 8, bool logToFile = false)
    {
        ProfileDirectory = Path.Combine(Path.GetTempPath(), "quillmoor-test-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            ProfileDirectory = ProfileDirectory,
            Settings = settings,
            Input = Input,
            LogSinks = [Log],
            RandomSeed = 1,
            MaxStepsPerFrame = maxStepsPerFrame,
            LogToFile = logToFile,
        });
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public string ProfileDirectory { get; }

    public float FixedStep => Engine.Clock.FixedDeltaTime;

    public Scene Scene => Engine.Scenes.Active ?? throw new InvalidOperationException("No scene loaded.");

    public IEnumerable<string> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    /// <summary>Registers <paramref name="build"/> under <paramref name="name"/> and opens it at once.</summary>
    public Scene Load(Action<Scene> build, string name = "Test")
    {
        Engine.Scenes.Register(name, build);
        return Engine.Scenes.LoadNow(name);
    }

    /// <summary>Runs <paramref name="frames"/> frames of exactly one fixed step each.</summary>
    public void Step(int frames = 1) => Engine.RunFrames(frames, FixedStep);

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(ProfileDirectory, recursive: true);
        }
        catch (IOException)
        {
            // A file still open elsewhere: the temp folder is cleaned by the system later.
        }
    }
}
