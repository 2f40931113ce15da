using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>
/// Sizes the gameplay camera's view for the window's shape and the run's speed, and places the runner
/// at <see cref="RunnerAt"/> of the view's width from its left edge, so the road ahead is seen early
/// enough to react: at least <see cref="ReactionSeconds"/> ahead at top speed in windows of 16:9 and wider,
/// and no less than <see cref="NarrowReactionSeconds"/> in a window of 1:2. The camera's height keeps
/// <see cref="CameraController"/>'s rule; only its horizontal offset from the player and its size are set
/// here, every frame before the controller moves the camera.
/// </summary>
public sealed class CameraFraming : Behaviour
{
    /// <summary>Half the view's height at the start of a run, world units.</summary>
    public float StartSize = 7f;

    /// <summary>Half the view's height at top speed in a 16:9 window: the view widens with the speed.</summary>
    public float TopSpeedSize = 11.5f;

    /// <summary>The view never grows past this, however narrow the window.</summary>
    public float LargestSize = 40f;

    /// <summary>The view is never narrower than this, world units, so a portrait window still shows a stretch of road.</summary>
    public float NarrowestView = 18f;

    /// <summary>Where the runner stands, as a share of the view's width from its left edge.</summary>
    public float RunnerAt = 1f / 6f;

    /// <summary>Seconds of road seen ahead of the runner's front at 16:9 and wider.</summary>
    public float ReactionSeconds = 0.4f;

    /// <summary>Seconds of road seen ahead in a window of 1:2 (portrait); between the two shapes it is in proportion.</summary>
    public float NarrowReactionSeconds = 0.25f;

    /// <summary>Half the runner's width at full size, world units: the road ahead begins at its front.</summary>
    public float RunnerHalfWidth = 0.5f;

    public GameObject? PlayerObject;
    private Camera? view;
    private CameraController? follow;
    private PlayerStats? stats;

    /// <summary>The view's width over its height for the window as it is now.</summary>
    public float Aspect => Input.ScreenHeight > 0 ? MathF.Max(Input.ScreenWidth, 1) / (float)Input.ScreenHeight : 16f / 9f;

    protected override void Start()
    {
        view = GetComponent<Camera>();
        follow = GetComponent<CameraController>();
        stats = PlayerObject?.GetComponent<PlayerStats>();
        Frame();
    }

    protected override void Update() => Frame();

    /// <summary>The half height of the view for <paramref name="speed"/> (units per second) in a window of <paramref name="aspect"/>.</summary>
    public float SizeFor(float speed, float aspect)
    {
        var s = stats;
        var slowest = s?.DefaultPlayerSpeed ?? 10f;
        var fastest = MathF.Max(s?.MaxSpeed ?? 80f, slowest + 1f);
        var t = Math.Clamp((speed - slowest) / (fastest - slowest), 0f, 1f);
        var grown = StartSize + ((TopSpeedSize - StartSize) * t);

        const float wide = 16f / 9f;
        const float narrow = 0.5f;
        var share = Math.Clamp((aspect - narrow) / (wide - narrow), 0f, 1f);
        var seconds = NarrowReactionSeconds + ((ReactionSeconds - NarrowReactionSeconds) * share);
        var ahead = (MathF.Max(speed, slowest) * seconds) + RunnerHalfWidth;
        var needed = MathF.Max(ahead / (1f - RunnerAt), NarrowestView) / (2f * aspect);
        return Math.Clamp(MathF.Max(grown, needed), StartSize, LargestSize);
    }

    private void Frame()
    {
        if (view is null)
        {
            return;
        }

        var aspect = Aspect;
        var size = SizeFor(stats?.PlayerSpeed ?? 0f, aspect);
        view.OrthographicSize = size;
        if (follow != null)
        {
            follow.CameraOffset.X = (0.5f - RunnerAt) * 2f * size * aspect;
        }
    }
}
