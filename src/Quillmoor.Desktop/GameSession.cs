using Quillmoor.Desktop.Hosting;
using Quillmoor.Desktop.Reporting;
using Quillmoor.Desktop.Sharing;
using Quillmoor.Game.Scenes;
using Quillmoor.Platform;
using Quillmoor.Platform.Web;

namespace Quillmoor.Desktop;

/// <summary>
/// One run of the game in a host: the engine with the desktop's settings, profile, log, input and sound,
/// opened on the first scene; the frame count and timings; the screenshot and the report at the end.
/// Ctrl+C ends the run as closing the window does, so the report is still written.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly DesktopOptions options;
    private readonly IGameHost host;
    private readonly TextWriterLogSink console = new(Console.Error, LogLevel.Info);
    private readonly EmbeddedLeaderboard? leaderboard;
    private volatile bool interrupted;

    public GameSession(DesktopOptions options, IGameHost host)
    {
        this.options = options;
        this.host = host;
        var audio = host.CreateAudio(out var audioName);
        try
        {
            var startLog = new GameLog();
            startLog.AddSink(console);
            foreach (var secret in options.Settings.SecretValues)
            {
                startLog.AddSecret(secret);
            }

            var settings = EmbeddedLeaderboard.StartUnlessConfigured(options.Settings, options.ProfileDirectory, startLog, out leaderboard);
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
            });
            Audio.NativeAudioLog.RouteTo(Engine.Log.Debug);
            Recorder = new RunRecorder(RunProbes.Create(), options.Frames);
            Console.CancelKeyPress += OnCancel;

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
        catch
        {
            // The session is never made, so nobody calls Dispose: what it had opened is closed here.
            Console.CancelKeyPress -= OnCancel;
            if (Engine is { } engine)
            {
                engine.Dispose();
            }
            else
            {
                audio.Dispose();
            }

            leaderboard?.Dispose();
            throw;
        }
    }

    public Engine Engine { get; }

    public RunRecorder Recorder { get; }

    /// <summary>False once the frame limit is reached, the window is closed or the run is interrupted.</summary>
    public bool ShouldContinue() =>
        !interrupted && !host.CloseRequested && (options.Frames == 0 || Recorder.Frames < options.Frames);

    /// <summary>Saves the screenshot and writes the report that the options ask for; returns the exit code.</summary>
    public int Finish()
    {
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

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        interrupted = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        Engine.Dispose();
        leaderboard?.Dispose();
        console.Dispose();
    }
}
