using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Storage;
using Quillmoor.Platform.Ui;
using Quillmoor.Platform.Web;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Support;

/// <summary>
/// The one engine of the game's tests: a temp profile of its own (deleted on dispose), the game's default
/// settings with the leaderboard pointed at a port of the test's own where nothing listens (or at a test
/// server), every scene registered, scripted input, a memory log, a fixed seed and game-time clock ticks.
/// <see cref="Steps"/> runs frames one physics step long; <see cref="RunFrames"/> and <see cref="RunUntil"/>
/// the game's usual 1/70 s frames.
/// </summary>
public sealed class GameTestEngine : IDisposable
{
    public const float Step = 0.02f;

    private readonly int seed;
    private readonly Settings settings;
    private readonly IWebClient? web;
    private readonly Func<IAudioBackend>? audio;
    private readonly Func<DateTime>? localNow;
    private readonly AdService? ads;

    public GameTestEngine(
        int seed = 7,
        string? server = null,
        Func<Settings, Settings>? settings = null,
        IWebClient? web = null,
        Func<IAudioBackend>? audio = null,
        Func<DateTime>? localNow = null,
        AdService? ads = null)
    {
        this.audio = audio;
        this.localNow = localNow;
        this.ads = ads;
        Profile = Path.Combine(Path.GetTempPath(), "quillmoor-run-" + Guid.NewGuid().ToString("N"));
        server ??= Loopback.ClosedUrl();
        var resolved = Settings.Defaults(GameSettings.WithPlatform)
            .With(GameSettings.ServerBaseURL, server)
            .With(GameSettings.ConnectivityCheckURL, server + "/generate_204");
        this.seed = seed;
        this.settings = settings?.Invoke(resolved) ?? resolved;
        this.web = web;
        Engine = Open();
    }

    public Engine Engine { get; private set; }

    public ScriptedInput Input { get; } = new();

    public MemoryLogSink Log { get; } = new();

    public string Profile { get; }

    public string ProfileDirectory => Profile;

    public Settings Settings => Engine.Settings;

    public PrefsStore Prefs => Engine.Prefs;

    /// <summary>What a later start of the game would read from disk.</summary>
    public PrefsStore ReloadPrefs() => new(Profile, new GameLog());

    /// <summary>Makes this engine current on the test thread, so game code can be called between frames.</summary>
    public IDisposable Enter() => Engine.Enter();

    /// <summary>Runs frames of the game's usual length (1/70 s).</summary>
    public void RunFrames(int count) => Engine.RunFrames(count);

    /// <summary>
    /// Runs frames of 1/70 s until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run.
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

            Engine.Frame(Engine.NominalFrameDelta);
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

    public Scene Scene => Engine.Scenes.Active ?? throw new InvalidOperationException("No scene loaded.");

    public GameObject Player => Scene.Find("Player") ?? throw new InvalidOperationException("No player.");

    public PlayerStats Stats => Player.GetComponent<PlayerStats>()!;

    public PlayerControllerScript Controller => Player.GetComponent<PlayerControllerScript>()!;

    public PlayerCollideHandler Collide => Player.GetComponent<PlayerCollideHandler>()!;

    /// <summary>The user name a signed-up test player has.</summary>
    public const string TestUser = "tester";

    /// <summary>
    /// Loads the gameplay scene; nothing has started until the first frame. Signed up (the default), the
    /// profile holds a user name, as after a sign-up, and the scene opens on the menu; otherwise on the
    /// sign-up screen of a fresh profile.
    /// </summary>
    public Scene LoadGameplay(bool signedUp = true)
    {
        if (signedUp && Engine.Prefs.GetString("Username").Length == 0)
        {
            // The first start's setup runs once, as on a new device, before the name is stored.
            Engine.Scenes.LoadNow(GameplayScene.Name);
            Engine.Frame(0f);
            Engine.Prefs.SetString("Username", TestUser);
            Engine.Prefs.Save();
        }

        return Engine.Scenes.LoadNow(GameplayScene.Name);
    }

    /// <summary>Loads the gameplay scene and runs its first frame (every component started, no step yet).</summary>
    public Scene StartGameplay(bool signedUp = true)
    {
        var scene = LoadGameplay(signedUp);
        Engine.Frame(0f);
        return scene;
    }

    /// <summary>Opens the shop on a profile past its first start (signed up), and runs its first frame.</summary>
    public Shop OpenShop()
    {
        if (!Engine.Prefs.HasKey("SetupComplete"))
        {
            LoadGameplay();
        }

        Engine.Scenes.LoadNow(ShopScene.Name);
        Engine.Frame(0f);
        return Shop;
    }

    public Shop Shop => Scene.FindComponent<Shop>() ?? throw new InvalidOperationException("No shop.");

    public UIController Screens => Scene.FindComponent<UIController>() ?? throw new InvalidOperationException("No screen controller.");

    /// <summary>Starts the run the way the player does, by clicking the menu's play button.</summary>
    public void StartRun() => Click(Screens.PlayButton ?? throw new InvalidOperationException("No play button."));

    /// <summary>
    /// Clicks <paramref name="widget"/> as a mouse does: the pointer goes down on its centre in one frame
    /// of no time and up in the next. False when it is not visible, and nothing is pressed then.
    /// </summary>
    public bool Click(Widget widget)
    {
        if (!widget.IsVisible)
        {
            return false;
        }

        Input.Pointer = UiSystem.CentreInPixels(widget, Input.ScreenWidth, Input.ScreenHeight);
        Input.PointerDown = true;
        Engine.Frame(0f);
        Input.PointerDown = false;
        Engine.Frame(0f);
        return true;
    }

    /// <summary>Clicks the canvas point <paramref name="canvasPoint"/> (origin top-left), whatever is drawn there.</summary>
    public void ClickAt(System.Numerics.Vector2 canvasPoint)
    {
        Input.Pointer = UiSystem.ToPixels(canvasPoint, Input.ScreenWidth, Input.ScreenHeight);
        Input.PointerDown = true;
        Engine.Frame(0f);
        Input.PointerDown = false;
        Engine.Frame(0f);
    }

    /// <summary>The canvas of the test window, 960 × 540 pixels.</summary>
    public System.Numerics.Vector2 Canvas => UiSystem.CanvasSize(Input.ScreenWidth, Input.ScreenHeight);

    /// <summary>Focuses <paramref name="field"/> with a click and types <paramref name="text"/> into it.</summary>
    public void TypeInto(TextInput field, string text)
    {
        Click(field);
        Input.Type(text);
        Engine.Frame(0f);
    }

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count) => Engine.RunFrames(count, Step);

    /// <summary>Runs game code between frames as the engine's own thread would.</summary>
    public T With<T>(Func<T> call)
    {
        using var _ = Engine.Enter();
        return call();
    }

    public void With(Action call)
    {
        using var _ = Engine.Enter();
        call();
    }

    /// <summary>
    /// Runs frames of no game time until <paramref name="condition"/> holds or a few seconds of real time
    /// have passed: answers from a server arrive in the background and continue on the main thread in a frame.
    /// </summary>
    public bool PumpUntil(Func<bool> condition, double seconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Engine.Frame(0f);
            Thread.Sleep(2);
        }

        return true;
    }

    private Engine Open()
    {
        var engine = new Engine(new EngineOptions
        {
            ProfileDirectory = Profile,
            Settings = settings,
            Input = Input,
            Audio = audio?.Invoke(),
            LogSinks = [Log],
            RandomSeed = seed,
            // A busy test machine can take longer than the game's frame-friendly probe time-out to answer
            // on loopback; tests of the time-outs themselves pass a client of their own.
            Web = web ?? new HttpWebClient(probeTimeout: TimeSpan.FromSeconds(5)),
            // The clock-seeded template picks follow game time, so a seed replays the same run.
            TickCount = () => (long)((Engine?.Clock.Time ?? 0) * 1000),
            LocalNow = localNow,
            Ads = ads,
        });
        GameScenes.RegisterAll(engine.Scenes);
        return engine;
    }

    /// <summary>Writes encrypted stored values the way the game does.</summary>
    public void Store(params (string Name, string Value)[] values) => With(() =>
    {
        var data = new Quillmoor.Game.Storage.Datahandling();
        foreach (var (name, value) in values)
        {
            data.SetData(name, value);
        }
    });

    public string Stored(string name) => With(() => new Quillmoor.Game.Storage.Datahandling().GetData(name));

    /// <summary>A copy of the template named <paramref name="template"/> at the player's position plus <paramref name="dx"/>.</summary>
    public GameObject PlaceNearPlayer(string template, float dx = 0f) => With(() =>
    {
        var original = Scene.Find(template) ?? throw new InvalidOperationException($"No template {template}.");
        var p = Player.Transform.Position;
        return Scene.Instantiate(original, new System.Numerics.Vector3(p.X + dx, p.Y, 0f), System.Numerics.Vector3.Zero);
    });

    /// <summary>Every copy of a template in the scene whose name starts with <paramref name="prefix"/>.</summary>
    public List<GameObject> Copies(string prefix) =>
        [.. Scene.Roots.Where(o => !o.IsDestroyed && o.Name.StartsWith(prefix + "(Clone)", StringComparison.Ordinal))];

    /// <summary>Closes the game and starts it again on the same profile, as a player does.</summary>
    public void Restart()
    {
        Engine.Dispose();
        Engine = Open();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try
        {
            Directory.Delete(Profile, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
