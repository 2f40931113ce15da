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

    public required Sprite RunnerIdle { get; init; }

    public required IReadOnlyList<Sprite> RunnerRun { get; init; }

    public required Sprite RunnerJump { get; init; }

    public required Sprite RunnerFall { get; init; }

    public required IReadOnlyList<SpriteArt> CoinSpin { get; init; }

    public required SpriteArt RagePotion { get; init; }

    public required SpriteArt StaminaPotion { get; init; }

    /// <summary>Obstacles to jump over.</summary>
    public required IReadOnlyList<SpriteArt> LowObstacles { get; init; }

    /// <summary>An obstacle to shrink under that hangs from its pivot on a chain (deadly along its whole length).</summary>
    public required SpriteArt HangingAxe { get; init; }

    /// <summary>An obstacle to shrink under that flies, frame by frame.</summary>
    public required IReadOnlyList<SpriteArt> CrowFlap { get; init; }

    /// <summary>A 16-unit tile whose pivot is the middle of its walkable top.</summary>
    public required SpriteArt GroundTile { get; init; }

    /// <summary>Solid earth of the tile's deepest colour, 16 units wide and deep, its pivot at the top middle: it fills the view below the tile.</summary>
    public required Sprite GroundDepth { get; init; }

    /// <summary>Horizontally seamless pictures, farthest first.</summary>
    public required IReadOnlyList<Texture> BackgroundLayers { get; init; }

    /// <summary>The coin of the running display.</summary>
    public required Sprite CoinIcon { get; init; }

    /// <summary>The stamina bar's fill, stretched in x from its left end.</summary>
    public required Sprite StaminaBarFill { get; init; }

    /// <summary>The frame around the stamina bar's fill.</summary>
    public required Sprite StaminaBarFrame { get; init; }

    public required AudioClip CoinClip { get; init; }

    public required AudioClip JumpClip { get; init; }

    public required AudioClip LoseClip { get; init; }

    public required AudioClip UpgradeClip { get; init; }

    public required AudioClip ClickClip { get; init; }

    public required AudioClip ShrinkClip { get; init; }

    public required AudioClip MainSoundTrack { get; init; }

    private static Sprite SolidBelow(Sprite tile)
    {
        var t = tile.Texture;
        var colour = t.GetPixel(t.Width / 2, t.Height - 1).WithAlpha(255);
        var fill = new Texture("ground-depth", 16, 16);
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                fill.SetPixel(x, y, colour);
            }
        }

        return new Sprite(fill, 1f, new System.Numerics.Vector2(0.5f, 1f));
    }

    /// <summary>Made once per process: pixels and samples never change, so engines side by side share them.</summary>
    public static GameplayAssets Instance => Shared.Value;

    /// <summary>
    /// Paints and synthesises everything on the thread pool, the pieces side by side, longest first (the
    /// music); <see cref="Instance"/> is ready at once when the task is done. Safe to call more than once.
    /// </summary>
    public static Task PrepareAsync()
    {
        Action[] pieces =
        [
            () => _ = GameSounds.MainSoundTrack,
            () => _ = GameArt.BackgroundFar,
            () => _ = GameArt.BackgroundNear,
            () => _ = GameArt.RunnerRun,
            () => _ = GameArt.GroundTile,
            () => _ = GameArt.LowObstacles,
            () => _ = GameArt.CrowFlap,
            () => _ = GameArt.HangingAxe,
            () => _ = GameArt.CoinSpin,
            () => _ = (GameArt.RagePotion, GameArt.StaminaPotion, GameArt.RunnerIdle, GameArt.RunnerJump, GameArt.RunnerFall),
            () => _ = (GameSounds.CoinClip, GameSounds.JumpClip, GameSounds.LoseClip, GameSounds.UpgradeClip, GameSounds.ClickClip, GameSounds.ShrinkClip),
        ];
        return Task.WhenAll(pieces.Select(Task.Run)).ContinueWith(
            done =>
            {
                done.GetAwaiter().GetResult();
                _ = Instance;
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private static GameplayAssets Create() => new()
    {
        RunnerIdle = GameArt.RunnerIdle,
        RunnerRun = GameArt.RunnerRun,
        RunnerJump = GameArt.RunnerJump,
        RunnerFall = GameArt.RunnerFall,
        CoinSpin = GameArt.CoinSpin,
        RagePotion = GameArt.RagePotion,
        StaminaPotion = GameArt.StaminaPotion,
        LowObstacles = GameArt.LowObstacles,
        HangingAxe = GameArt.HangingAxe,
        CrowFlap = GameArt.CrowFlap,
        GroundTile = GameArt.GroundTile,
        GroundDepth = SolidBelow(GameArt.GroundTile.Sprite),
        BackgroundLayers = [GameArt.BackgroundFar, GameArt.BackgroundNear],
        CoinIcon = new Sprite(GameArt.CoinIcon, 1f),
        StaminaBarFill = new Sprite(GameArt.StaminaBarFill, 1f),
        StaminaBarFrame = new Sprite(GameArt.StaminaBarFrame, 1f),
        CoinClip = GameSounds.CoinClip,
        JumpClip = GameSounds.JumpClip,
        LoseClip = GameSounds.LoseClip,
        UpgradeClip = GameSounds.UpgradeClip,
        ClickClip = GameSounds.ClickClip,
        ShrinkClip = GameSounds.ShrinkClip,
        MainSoundTrack = GameSounds.MainSoundTrack,
    };
}
