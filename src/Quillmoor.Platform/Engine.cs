using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Device;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Storage;
using Quillmoor.Platform.Threading;
using Quillmoor.Platform.Timing;
using Quillmoor.Platform.Ui;
using Quillmoor.Platform.Web;

namespace Quillmoor.Platform;

/// <summary>
/// Runs the open scene, one <see cref="Frame"/> at a time, and holds the services that game code reaches
/// without arguments through <see cref="Current"/>. A frame, in order:
/// <list type="number">
/// <item>input sampling, and clicks and typing delivered to the widgets (or, while a full-window advert
/// is shown, to the advert alone);</item>
/// <item>start-up steps that are due (by start order, then creation order);</item>
/// <item>fixed steps while a whole step length has accumulated (capped): components' steps, the physics
/// step, the contact begins of that step, then the sequences waiting for the step;</item>
/// <item>start-ups of components made during the steps, every component's per-frame work, the audio
/// backend's and the advert service's updates (advert events arrive here), then the sequences waiting
/// for the frame or for time;</item>
/// <item>main-thread continuations queued before this point;</item>
/// <item>one-shot sounds that outlived their scene released once played out;</item>
/// <item>end of frame: destroyed objects removed, a requested scene load carried out.</item>
/// </list>
/// While <see cref="IsPaused"/>, a frame has no time in it. docs/ARCHITECTURE.md has the whole picture.
/// The host draws after <see cref="Frame"/> returns. Everything runs on the calling (main) thread.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly List<ContactPair> contacts = [];
    private readonly TextWriterLogSink? fileSink;
    private readonly int maxStepsPerFrame;
    private double accumulator;
    private bool disposed;

    public Engine(EngineOptions options)
    {
        ProfileDirectory = Path.GetFullPath(options.ProfileDirectory);
        Directory.CreateDirectory(ProfileDirectory);
        // The engine's own settings take their defaults when a host's settings leave them out, so every
        // one of them can be read below without a fallback of its own.
        Settings = (options.Settings ?? Settings.Defaults(PlatformSettings.All)).Including(PlatformSettings.All);
        maxStepsPerFrame = Math.Max(1, options.MaxStepsPerFrame);
        // The engine's defaults are the one place the machine's clock enters; hosts and tests may pass their own.
#pragma warning disable RS0030
        Clock = new GameClock(
            Settings.GetFloat(PlatformSettings.FixedStep),
            options.LocalNow ?? (() => DateTime.Now),
            options.TickCount ?? (() => Environment.TickCount64));
#pragma warning restore RS0030
        Log = new GameLog(() => Clock.Time);
        foreach (var secret in Settings.SecretValues)
        {
            Log.AddSecret(secret);
        }

        foreach (var sink in options.LogSinks)
        {
            Log.AddSink(sink);
        }

        // A folder that takes no writes still plays: the player is told once, and the saves fail as they come.
        var writeProblem = ProfilePaths.WriteProblem(ProfileDirectory);
        CanSave = writeProblem is null;
        if (!CanSave)
        {
            Log.Warning($"Progress cannot be saved: the profile folder {ProfileDirectory} takes no writes ({writeProblem}). The game plays on without saving.");
        }
        else if (options.LogToFile)
        {
            fileSink = OpenLogFile(Path.Combine(ProfileDirectory, "quillmoor.log"));
        }

        MainThread = new MainThreadContext(Log);
        Prefs = new PrefsStore(ProfileDirectory, Log, options.BackgroundPrefsWrites);
        Random = new RandomSource(options.RandomSeed, () => Clock.TickCount);
        Audio = options.Audio ?? new SilentAudioBackend();
        Sounds = new SoundMixer();
        Web = options.Web ?? new HttpWebClient();
        Urls = options.Urls ?? new RecordingUrlLauncher();
        Input = new InputState(options.Input ?? new ScriptedInput());
        Platform = PlatformInfo.FromSettings(Settings);
        // An emulated phone gets adverts that play out in game time; the desktop has none.
        Ads = options.Ads ?? (Platform.HasAdverts ? new SimulatedAdService() : new NoAdvertsService());
        FrameSettings = FrameSettings.From(Settings);
        Ui = new UiSystem();
        Scenes = new SceneManager(this);
    }

    /// <summary>The engine running on this thread. Throws when none is.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static Engine? CurrentOrNull => current;

    public string ProfileDirectory { get; }

    public Settings Settings { get; }

    public GameClock Clock { get; }

    public GameLog Log { get; }

    public PrefsStore Prefs { get; }

    public RandomSource Random { get; }

    public IAudioBackend Audio { get; }

    /// <summary>Mute, pause and the one-shots that outlive their scene, for every sound source of this engine.</summary>
    public SoundMixer Sounds { get; }

    /// <summary>
    /// While true, game time stands still: frames still sample input, route it to the widgets and run the
    /// per-frame work, but with no time passing, so no fixed step, physics, timed sequence or advert moves;
    /// the sounds playing when it was set are paused until it is cleared.
    /// </summary>
    public bool IsPaused
    {
        get => Sounds.Paused;
        set => Sounds.Paused = value;
    }

    public AdService Ads { get; }

    public IWebClient Web { get; }

    public IUrlLauncher Urls { get; }

    public InputState Input { get; }

    public PlatformInfo Platform { get; }

    public FrameSettings FrameSettings { get; }

    public UiSystem Ui { get; }

    public SceneManager Scenes { get; }

    public MainThreadContext MainThread { get; }

    /// <summary>The open scene's sequences.</summary>
    public SequenceRunner Sequences => Scenes.Active?.Sequences ?? throw new InvalidOperationException("No scene is open.");

    /// <summary>Fixed steps run by the last frame.</summary>
    public int LastFrameSteps { get; private set; }

    /// <summary>
    /// Makes this engine the current one of the calling thread (and its continuations' context) until the
    /// result is disposed. Frames do this themselves; tests use it to call game code between frames.
    /// </summary>
    public IDisposable Enter() => EnterScope();

    private Scope EnterScope()
    {
        var scope = new Scope(current, SynchronizationContext.Current);
        current = this;
        MainThread.BindToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(MainThread);
        return scope;
    }

    /// <summary>False when the profile folder took no write at start-up (read-only or full): progress is not saved.</summary>
    public bool CanSave { get; }

    private TextWriterLogSink? OpenLogFile(string path)
    {
        try
        {
            var sink = TextWriterLogSink.ForFile(path);
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file {path} cannot be written ({e.Message}); the log goes to the other sinks only.");
            return null;
        }
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> seconds of game time.</summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // A struct scope: entering for every frame allocates nothing.
        using var _ = EnterScope();
        // A paused engine holds game time still: no time reaches the steps either.
        var dt = AdvanceAccumulator(IsPaused ? 0f : Math.Max(0f, deltaSeconds));
        Clock.FrameCount++;
        Clock.DeltaTime = dt;
        Clock.Time += dt;
        Input.Sample();
        var covered = TakeAdvertInput();
        var scene = Scenes.Active;
        if (scene != null)
        {
            if (covered)
            {
                // A press begun on a widget before the advert came up must not click it afterwards.
                Ui.Reset();
            }
            else
            {
                Ui.Process(scene, Input);
            }

            scene.RunPendingStarts(Log);
            RunFixedSteps(scene);
            scene.RunPendingStarts(Log);
            scene.ForEachRunning(static b => b.Update(), Log, "Frame work");
            Audio.Update(dt);
            RunAdverts();
            scene.Sequences.ResumeInFrame();
        }
        else
        {
            // No scene, no steps: time before the first load must not pile up into a burst of steps.
            accumulator = 0;
            RunAdverts();
        }

        MainThread.Pump();
        Sounds.Update();
        if (scene != null)
        {
            scene.FlushRemovals(Log);
        }

        Scenes.ApplyPendingLoad();
    }

    /// <summary>Seconds of one frame at the target frame rate (one fixed step when the rate is unlimited).</summary>
    public float NominalFrameDelta => FrameSettings.FrameSeconds;

    /// <summary>
    /// Runs frames of a fixed virtual delta (the headless runner's and the tests' clock), seconds; by default
    /// one frame at the target frame rate.
    /// </summary>
    public void RunFrames(int count, float? deltaSeconds = null)
    {
        var dt = deltaSeconds ?? NominalFrameDelta;
        for (var i = 0; i < count; i++)
        {
            Frame(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame) or the limit is reached.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float? deltaSeconds = null)
    {
        var dt = deltaSeconds ?? NominalFrameDelta;
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frame(dt);
        }

        return condition();
    }

    /// <summary>
    /// Adds a frame's time to the step accumulator, capped at the most steps one frame may run, and returns
    /// the part of <paramref name="dt"/> that counts: time the cap drops is dropped for game time too, so
    /// that game time stays steps × step length plus what is left in the accumulator.
    /// </summary>
    private float AdvanceAccumulator(float dt)
    {
        var room = ((double)Clock.FixedDeltaTime * maxStepsPerFrame) - accumulator;
        var kept = (float)Math.Min(dt, Math.Max(0, room));
        Clock.IsRunningSlowly = kept < dt;
        accumulator += kept;
        return kept;
    }

    private void RunFixedSteps(Scene scene)
    {
        var step = Clock.FixedDeltaTime;
        var steps = 0;
        // A hair of tolerance so that frames of exactly one step length never skip a step to rounding.
        while (accumulator + 1e-7 >= step)
        {
            accumulator -= step;
            steps++;
            scene.ForEachRunning(static b => b.FixedUpdate(), Log, "Step work");
            scene.Physics.Step(step, contacts);
            Clock.FixedStepCount++;
            if (contacts.Count > 0)
            {
                scene.DeliverContacts(contacts, Log);
                contacts.Clear();
            }

            scene.Sequences.ResumeAfterFixedStep();
        }

        if (accumulator < 0)
        {
            accumulator = 0;
        }

        LastFrameSteps = steps;
    }

    /// <summary>Hands the frame's input to a full-window advert; true when one covers the window.</summary>
    private bool TakeAdvertInput()
    {
        if (!Ads.CoversScreen)
        {
            return false;
        }

        try
        {
            Ads.TakeOverlayInput(Input);
        }
        catch (Exception e)
        {
            Log.Error("Advert input failed", e);
        }

        Input.Withhold();
        return true;
    }

    private void RunAdverts()
    {
        try
        {
            Ads.Update(Clock.Time);
        }
        catch (Exception e)
        {
            Log.Error("Advert service update failed", e);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        using (Enter())
        {
            Scenes.Active?.Unload(Log);
        }

        Sounds.StopAll();
        // The last saves reach the disk before the engine is gone.
        Prefs.Flush();

        Audio.Dispose();
        (Web as IDisposable)?.Dispose();
        fileSink?.Dispose();
    }

    private struct Scope(Engine? previous, SynchronizationContext? previousContext) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done)
            {
                return;
            }

            done = true;
            current = previous;
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }
}
