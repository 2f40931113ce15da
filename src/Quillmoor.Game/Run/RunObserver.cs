using Quillmoor.Game.Screens;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>
/// Watches one engine's runs from outside its scenes, called after each frame (by a host's report, a
/// benchmark or a test): the best x the player reached, the deaths, the runs started and the screen
/// shown, across every load of the gameplay scene. The scene carries nothing for it. Main thread only.
/// </summary>
public sealed class RunObserver
{
    private Scene? watched;
    private PlayerStats? stats;
    private Transform? player;
    private UIController? screens;
    private bool wasDead;
    private bool runStarted;

    /// <summary>The best player x reached so far, world units.</summary>
    public float BestDistance { get; private set; }

    /// <summary>Runs that ended in death.</summary>
    public int Deaths { get; private set; }

    /// <summary>Runs started (at play); a continue after a resurrection goes on with the same run.</summary>
    public int Runs { get; private set; }

    /// <summary>The gameplay screen shown now; null when the open scene is another.</summary>
    public GameScreen? Screen => screens is { IsDestroyed: false } ui && watched is { } ? ui.Screen : null;

    public void AfterFrame(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var scene = engine.Scenes.Active;
        if (scene != watched)
        {
            watched = scene;
            var playerObject = scene?.Find("Player");
            stats = playerObject?.GetComponent<PlayerStats>();
            player = playerObject?.Transform;
            screens = scene?.FindComponent<UIController>();
            wasDead = false;
            runStarted = false;
        }

        if (stats is null || player is null)
        {
            return;
        }

        BestDistance = MathF.Max(BestDistance, player.Position.X);
        if (stats.IsDead && !wasDead)
        {
            Deaths++;
        }

        wasDead = stats.IsDead;
        if (!runStarted && screens is { Screen: GameScreen.Running })
        {
            runStarted = true;
            Runs++;
        }
    }
}
