using Quillmoor.Platform;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Storage;
using Quillmoor.Platform.Web;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Support;

/// <summary>
/// An engine for game tests: the game's default settings (the leaderboard on a closed port of the test's own,
/// and the overrides a test asks for), a profile folder of its own that is deleted on dispose, the log kept
/// in memory and scripted input.
/// </summary>
public sealed class GameTestEngine : IDisposable
{
    public GameTestEngine(Func<Settings, Settings>? settings = null, IWebClient? web = null, int randomSeed = 1)
    {
        ProfileDirectory = Path.Combine(Path.GetTempPath(), "quillmoor-tests", Guid.NewGuid().ToString("N"));
        // Nothing a test has not set up itself is ever asked: the leaderboard is a port of its own where nothing listens.
        var closed = Loopback.ClosedUrl();
        var defaults = Settings.Defaults(GameSettings.WithPlatform)
            .With(GameSettings.ServerBaseURL, closed)
            .With(GameSettings.ConnectivityCheckURL, closed + "/generate_204");
        Engine = new Engine(new EngineOptions
        {
            ProfileDirectory = ProfileDirectory,
            Settings = settings is null ? defaults : settings(defaults),
            Input = Input,
            // A busy test machine can take longer than the game's frame-friendly probe time-out to answer
            // on loopback; tests of the time-outs themselves pass a client of their own.
            Web = web ?? new HttpWebClient(probeTimeout: TimeSpan.FromSeconds(5)),
            RandomSeed = randomSeed,
            LogSinks = [Log],
        });
    }

    public Engine Engine { get; }

    public string ProfileDirectory { get; }

    public MemoryLogSink Log { get; } = new();

    public ScriptedInput Input { get; } = new();

    public Settings Settings => Engine.Settings;

    public PrefsStore Prefs => Engine.Prefs;

    /// <summary>What a later start of the game would read from disk.</summary>
    public PrefsStore ReloadPrefs() => new(ProfileDirectory, new GameLog());

    /// <summary>Makes this engine current on the test thread, so game code can be called between frames.</summary>
    public IDisposable Enter() => Engine.Enter();

    public void RunFrames(int count) => Engine.RunFrames(count);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run.
    /// With <paramref name="pausePerFrame"/>, real time passes between frames, for work that waits on
    /// something outside the engine (a socket) rather than on game time.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, TimeSpan? pausePerFrame = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Engine.Frame(1f / 70f);
            if (pausePerFrame is { } pause)
            {
                Thread.Sleep(pause);
            }
        }

        return condition();
    }

    /// <summary>Runs frames until <paramref name="task"/> has completed; false when it is still pending after about 15 s.</summary>
    public bool RunUntilCompleted(Task task) =>
        RunUntil(() => task.IsCompleted, maxFrames: 3000, pausePerFrame: TimeSpan.FromMilliseconds(5));

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(ProfileDirectory, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
