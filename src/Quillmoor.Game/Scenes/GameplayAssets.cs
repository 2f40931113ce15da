using Quillmoor.Game.Content;
using Quillmoor.Platform.Audio;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Scenes;

/// <summary>
/// Every picture and sound the gameplay scene uses, in one place, taken from the game's painted art and
/// synthesised sounds. The scene builds its colliders from the art's bodies.
/// </summary>
public sealed class GameplayAssets
{
    private static readonly Lazy<GameplayAssets> Shared = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public required Sprite PlayerIdle { get; init; }

    public required IReadOnlyList<Sprite> PlayerRun { get; init; }

    public required Sprite PlayerJump { get; init; }

    public required Sprite PlayerFall { get; init; }

    public required IReadOnlyList<SpriteArt> CoinSpin { get; init; }

    public required SpriteArt RagePotion { get; init; }

    public required SpriteArt StaminaPotion { get; init; }

    /// <summary>Obstacles to jump over.</summary>
    public required IReadOnlyList<SpriteArt> LowObstacles { get; init; }

    /// <summary>An obstacle to shrink under that hangs from its pivot on a chain (deadly along its whole length).</summary>
    public required SpriteArt HangingObstacle { get; init; }

    /// <summary>An obstacle to shrink under that flies, frame by frame.</summary>
    public required IReadOnlyList<SpriteArt> FlyingObstacle { get; init; }

    /// <summary>A 16-unit tile whose pivot is the middle of its walkable top.</summary>
    public required SpriteArt GroundTile { get; init; }

    /// <summary>Horizontally seamless pictures, farthest first.</summary>
    public required IReadOnlyList<Texture> BackgroundLayers { get; init; }

    public required AudioClip CoinClip { get; init; }

    public required AudioClip JumpClip { get; init; }

    public required AudioClip LoseClip { get; init; }

    public required AudioClip UpgradeClip { get; init; }

    public required AudioClip ClickClip { get; init; }

    public required AudioClip ShrinkClip { get; init; }

    public required AudioClip MainSoundTrack { get; init; }

    /// <summary>Made once per process: pixels and samples never change, so engines side by side share them.</summary>
    public static GameplayAssets Instance => Shared.Value;

    private static GameplayAssets Create() => new()
    {
        PlayerIdle = GameArt.RunnerIdle,
        PlayerRun = GameArt.RunnerRun,
        PlayerJump = GameArt.RunnerJump,
        PlayerFall = GameArt.RunnerFall,
        CoinSpin = GameArt.CoinSpin,
        RagePotion = GameArt.RagePotion,
        StaminaPotion = GameArt.StaminaPotion,
        LowObstacles = GameArt.LowObstacles,
        HangingObstacle = GameArt.HangingAxe,
        FlyingObstacle = GameArt.CrowFlap,
        GroundTile = GameArt.GroundTile,
        BackgroundLayers = [GameArt.BackgroundFar, GameArt.BackgroundNear],
        CoinClip = GameSounds.Coin,
        JumpClip = GameSounds.Jump,
        LoseClip = GameSounds.Lose,
        UpgradeClip = GameSounds.Upgrade,
        ClickClip = GameSounds.Click,
        ShrinkClip = GameSounds.Shrink,
        MainSoundTrack = GameSounds.Music,
    };
}
