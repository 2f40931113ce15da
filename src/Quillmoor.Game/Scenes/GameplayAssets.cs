using System.Numerics;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// Every sprite, texture and clip the gameplay scene uses, in one place. Sizes are what the scene's
/// colliders are built around: the runner 1×2 units (pivot at its centre), tiles 16 units wide with
/// their walkable top at the pivot, obstacles and pickups centred on their object.
/// </summary>
public sealed class GameplayAssets
{
    /// <summary>Texture pixels per world unit.</summary>
    public const float PixelsPerUnit = 32f;

    private static readonly Lazy<GameplayAssets> Shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public required Sprite PlayerIdle { get; init; }

    public required Sprite[] PlayerRun { get; init; }

    public required Sprite PlayerJump { get; init; }

    public required Sprite PlayerFall { get; init; }

    public required Sprite Coin { get; init; }

    public required Sprite RagePotion { get; init; }

    public required Sprite StaminaPotion { get; init; }

    /// <summary>Obstacles to jump over, in the order of the scene's low obstacle rows.</summary>
    public required Sprite[] LowObstacles { get; init; }

    /// <summary>Obstacles to shrink under, pivot at their lower edge.</summary>
    public required Sprite[] HighObstacles { get; init; }

    public required Sprite GroundTile { get; init; }

    /// <summary>Horizontally seamless pictures, farthest first.</summary>
    public required Texture[] BackgroundLayers { get; init; }

    public required AudioClip CoinClip { get; init; }

    public required AudioClip JumpClip { get; init; }

    public required AudioClip LoseClip { get; init; }

    public required AudioClip UpgradeClip { get; init; }

    public required AudioClip ClickClip { get; init; }

    public required AudioClip ShrinkClip { get; init; }

    public required AudioClip MainSoundTrack { get; init; }

    /// <summary>
    /// The assets, made once per process: pixels and samples are never changed after they are made,
    /// so engines running side by side can share them.
    /// </summary>
    public static GameplayAssets Instance => Shared.Value;

    private static GameplayAssets Create() => FallbackArt.Create();

    internal static Sprite Sprite(Texture texture, Vector2? pivot = null) => new(texture, PixelsPerUnit, pivot);
}
