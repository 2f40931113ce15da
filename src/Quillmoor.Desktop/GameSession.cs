using Quillmoor.Desktop.Hosting;
using Quillmoor.Desktop.Reporting;
using Quillmoor.Desktop.Sharing;
using Quillmoor.Game;
using Quillmoor.Game.Scenes;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Timing;
using Quillmoor.Platform.Web;

namespace Quillmoor.Desktop;

/// <summary>
/// One run of the game in a host: the start-up work (the game's own leaderboard server, the art and the
/// sounds) in the background while a window shows loading frames; then the engine with the desktop's
/// settings, profile, log, input and sound, opened on the first scene; the frame count and timings; the
/// screenshot and the report at the end. Ctrl+C ends the run as closing the window does, so the report
/// is still written. Main thread only.
/// </summary>
internal sealed class GameSession : IDisposable
{
    /// <summary>Frames of the warm-up run: enough for every per-frame and per-step path of the first scene to run.</summary>
    private const int WarmUpFrames = 240;

    private readonly DesktopOptions options;
    private readonly IGameHost host;
    private readonly TextWriterLogSink console = new(Console.Error, LogLevel.Info);
    private readonly GameLog startLog = new();
    private readonly FrameSettings loadingPacing;
    private readonly Task<(Settings Settings, EmbeddedLeaderboard? Server)> server;
    private readonly Task content;
    private readonly Task warmUp;
    private Quillmoor.Platform.Audio.IAudioBackend? audio;
    private string audioName = string.Empty;
    private EmbeddedLeaderboard? leaderboard;
    private volatile bool interrupted;

    // Headless has no loading frames, so it starts with nothing left to draw first.
    private bool sceneDrawnOnce = true;

    public GameSession(DesktopOptions options, IGameHost host)
    {
        this.options = options;
        this.host = host;
        startLog.AddSink(console);
        foreach (var secret in options.Settings.SecretValues)
        {
            startLog.AddSecret(secret);
        }

        loadingPacing = FrameSettings.From(options.Settings);
        Recorder = new RunRecorder(RunProbes.Create());
        // Both are pure start-up work that needs nothing of the window: they run while it shows loading frames.
        server = Task.Run(() =>
        {
            var settings = EmbeddedLeaderboard.StartUnlessConfigured(options.Settings, options.ProfileDirectory, startLog, out var embedded);
            return (settings, embedded);
        });
        content = PrepareContentAsync();
        warmUp = host.DrawsWhileLoading
            ? content.ContinueWith(_ => WarmUp(options, startLog), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default)
            : Task.CompletedTask;
        Console.CancelKeyPress += OnCancel;
    }

    /// <summary>Null while the start-up work runs.</summary>
    public Engine? Engine { get; private set; }

    /// <summary>The engine's frame pacing, or the settings' while loading.</summary>
    public FrameSettings Pacing => Engine?.FrameSettings ?? loadingPacing;

    public RunRecorder Recorder { get; }

    /// <summary>False once the frame limit is reached, the window is closed or the run is interrupted.</summary>
    public bool ShouldContinue() =>
        !interrupted && !host.CloseRequested && (options.Frames == 0 || Recorder.Frames < options.Frames);

    /// <summary>
    /// One frame of <paramref name="delta"/> seconds: a loading frame while the start-up work runs, else the
    /// engine's frame and its drawing.
    /// </summary>
    public void RunFrame(float delta)
    {
        Recorder.BeginFrame();
        // Headless waits for the start-up work in its first frame: no loading frames, so its frames and
        // steps stay the same from run to run.
        if (Engine is null && (!host.DrawsWhileLoading || (server.IsCompleted && content.IsCompleted && warmUp.IsCompleted)))
        {
            Open();
            if (host.DrawsWhileLoading)
            {
                // Building the scene is this loading frame's work; drawing it is the next one's.
                host.DrawLoading();
                Recorder.EndFrame(null, host.LastWakeLateness);
                sceneDrawnOnce = false;
                return;
            }
        }

        if (Engine is { } engine && !sceneDrawnOnce)
        {
            // The scene as built, drawn once as a loading frame: its textures go up to the GPU now, and
            // the first frame of play does the frame's work alone.
            sceneDrawnOnce = true;
            host.Draw(engine);
            Recorder.EndFrame(null, host.LastWakeLateness);
            return;
        }

        if (Engine is { } running)
        {
            running.Frame(delta);
            host.Draw(running);
        }
        else
        {
            host.DrawLoading();
        }

        Recorder.EndFrame(Engine, host.LastWakeLateness);
    }

    /// <summary>Saves the screenshot and writes the report that the options ask for; returns the exit code.</summary>
    public int Finish()
    {
        if (Engine is null)
        {
            // Closed while loading: nothing ran that a picture or a report could show.
            startLog.Info("Quillmoor ends while loading");
            return 0;
        }

        var code = 0;
        if (options.ScreenshotPath is { } shot)
        {
            if (host.SaveScreenshot(Engine, shot))
            {
                Engine.Log.Info($"Screenshot saved to {shot}");
            }
            else
            {
                Engine.Log.Error($"Could not save the screenshot to {shot}");
                code = 1;
            }
        }

        if (options.ReportPath is { } path)
        {
            try
            {
                Recorder.Build(Engine, host.Kind).WriteTo(path);
                Engine.Log.Info($"Report written to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Engine.Log.Error($"Could not write the report to {path}", e);
                code = 1;
            }
        }

        Engine.Log.Info($"Quillmoor ends after {Recorder.Frames} frames");
        return code;
    }

    /// <summary>The engine on the first scene, once the start-up work is done; its failure ends the run.</summary>
    private void Open()
    {
        (var settings, leaderboard) = server.GetAwaiter().GetResult();
        content.GetAwaiter().GetResult();
        audio = host.CreateAudio(out audioName);
        var urls = new SystemUrlLauncher();
        Engine = new Engine(new EngineOptions
        {
            Urls = urls,
            ProfileDirectory = options.ProfileDirectory,
            Settings = settings,
            Input = host.Input,
            Audio = audio,
            // Without a server of the player's own or of the game's, the leaderboard is offline rather
            // than aimed at the default address, where anything may listen.
            Web = leaderboard is null && !options.ServerGiven ? new OfflineWebClient("No leaderboard server is running.") : null,
            LogSinks = [console],
            LogToFile = true,
            BackgroundPrefsWrites = true,
        });
        audio = null;
        Audio.NativeAudioLog.RouteTo(Engine.Log.Debug);
        Engine.Log.Info($"Quillmoor on the desktop ({host.Kind}); profile {options.ProfileDirectory}; sound: {audioName}; web: {Engine.Web.GetType().Name}; addresses open with {urls.Name}");
        if (leaderboard != null)
        {
            Engine.Log.Info($"Leaderboard: the game's own server at {leaderboard.BaseUrl}, data in {leaderboard.DatabasePath}");
        }

        if (options.Autopilot)
        {
            Engine.Log.Info("The autopilot plays");
        }

        GameScenes.RegisterAll(Engine.Scenes);
        Engine.Scenes.LoadNow(options.StartScene);
    }

    /// <summary>
    /// The art and the sounds, then a background full collection. NOTE: the music's samples (5.3 MB) are
    /// larger than a heap region, so they land on the large object heap whatever its threshold, and use
    /// up its first budget: left alone, that costs a gen-2 collection a few minutes into play. Collected
    /// now, while loading frames show, the budget is set from what lives and play sees none.
    /// </summary>
    private static async Task PrepareContentAsync()
    {
        await GameplayAssets.PrepareAsync().ConfigureAwait(false);
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>
    /// A few seconds of the first scene in a throw-away headless engine, on a pool thread while the window
    /// shows loading frames: the code of the engine and the game is compiled there, not in the first frames
    /// of play. Its profile is a temp folder and it is offline, so nothing of it lasts or reaches a server.
    /// </summary>
    private static void WarmUp(DesktopOptions options, GameLog log)
    {
        var profile = Path.Combine(Path.GetTempPath(), "quillmoor-warmup-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The autopilot plays it, past the menu (a name is stored, so no sign-up), offline.
            var settings = options.Settings.With(GameSettings.Autopilot, "true");
            using var engine = new Engine(new EngineOptions
            {
                ProfileDirectory = profile,
                Settings = settings,
                RandomSeed = 1,
                Web = new OfflineWebClient("The warm-up run is offline."),
            });
            engine.Prefs.SetString("Username", "warm-up");
            GameScenes.RegisterAll(engine.Scenes);
            engine.Scenes.LoadNow(options.StartScene);
            engine.RunFrames(WarmUpFrames);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only time is lost: the first frames of play compile what the warm-up did not.
            log.Debug($"The warm-up run stopped: {e.Message}");
        }
        finally
        {
            try
            {
                Directory.Delete(profile, recursive: true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        interrupted = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        if (Engine is { } engine)
        {
            engine.Dispose();
        }
        else
        {
            audio?.Dispose();
        }

        // The warm-up may still run when the window closes early; its temp folder goes with it.
        warmUp.Wait(TimeSpan.FromSeconds(5));

        // The server may still be starting when the window closes: it is closed once it has.
        try
        {
            leaderboard ??= server.GetAwaiter().GetResult().Server;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Its failure was the run's to report; here there is nothing left to close.
        }

        leaderboard?.Dispose();
        console.Dispose();
    }
}
