namespace Quillmoor.Platform.Scenes;

/// <summary>
/// Scenes by name. A load requested during a frame replaces the open scene at the end of that frame;
/// the new scene is built from nothing by its builder.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly Engine engine;
    private string? requested;

    internal SceneManager(Engine engine) => this.engine = engine;

    /// <summary>The open scene; null before the first load.</summary>
    public Scene? Active { get; private set; }

    public string ActiveSceneName => Active?.Name ?? string.Empty;

    /// <summary>The name of the load waiting for the end of the frame, if any.</summary>
    public string? PendingLoad => requested;

    /// <summary>Scenes loaded since the engine started.</summary>
    public int LoadCount { get; private set; }

    public IEnumerable<string> Names => builders.Keys;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to replace the open scene at the end of this frame (the last request wins).</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        }

        requested = name;
    }

    /// <summary>Replaces the open scene at once; for hosts and tests, outside a frame.</summary>
    /// <exception cref="SceneBuildException">The builder threw; the scene open before (if any) is still open.</exception>
    public Scene LoadNow(string name)
    {
        requested = null;
        return Replace(name);
    }

    internal void ApplyPendingLoad()
    {
        if (requested is { } name)
        {
            requested = null;
            try
            {
                Replace(name);
            }
            catch (SceneBuildException)
            {
                // Logged where it happened; the frame goes on in the scene that was open.
            }
        }
    }

    private Scene Replace(string name)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        }

        using var _ = engine.Enter();
        // The open scene is only unloaded once the new one is whole, so that a builder that throws
        // leaves the player where they were rather than in half a scene.
        var previous = Active;
        var scene = new Scene(name, engine.Clock, engine.Log);
        Active = scene;
        try
        {
            build(scene);
        }
        catch (Exception e)
        {
            var failure = new SceneBuildException(name, e);
            engine.Log.Error(previous is null ? failure.Message : $"{failure.Message}; {previous.Name} stays open", e);
            scene.Unload(engine.Log);
            Active = previous;
            throw failure;
        }

        if (previous != null)
        {
            // Unloaded as the open scene, as its components expect when they are destroyed.
            Active = previous;
            previous.Unload(engine.Log);
            Active = scene;
        }

        engine.Ui.Reset();
        LoadCount++;
        engine.Log.Debug($"Scene {name} loaded: {scene.ObjectCount} objects");
        return scene;
    }
}
