using System.Drawing;
using System.Numerics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// Every picture of the game, painted in code the first time it is asked for and kept. The same every
/// time: all randomness is seeded. All sprites share <see cref="PixelsPerUnit"/>, so they match in scale.
/// World units: y up; a <see cref="SpriteArt"/>'s body centre is given from its pivot.
/// </summary>
public static class GameArt
{
    public const float PixelsPerUnit = 32f;

    public const int RunFrameCount = 6;

    /// <summary>Texture of each runner frame, pixels; the pivot is its centre.</summary>
    public const int RunnerTextureWidth = RunnerPainter.Width;

    public const int RunnerTextureHeight = RunnerPainter.Height;

    /// <summary>About how much of the world the runner's drawing covers at scale 1 (around the 1 x 2 capsule).</summary>
    public static readonly Vector2 RunnerDrawnSize = new(1.3f, 2.1f);

    public const float GroundTileWidth = 16f;

    /// <summary>World units from the tile's walkable top edge (its pivot's height) down to its bottom.</summary>
    public const float GroundTileDepth = (GroundTextureHeight - GroundPainter.WalkRow) / PixelsPerUnit;

    /// <summary>Chain from the axe's ring (its pivot) down to the top of its blade, world units.</summary>
    public const float AxeChainLength = (ObstaclePainter.AxeChainPixels + 4f - 4.5f) / PixelsPerUnit;

    private const int GroundTextureHeight = 104;
    private const int Seed = 1871;

    private static readonly Lazy<Sprite[]> LazyRunnerRun = new(() =>
        [.. Enumerable.Range(0, RunFrameCount).Select(i => RunnerSprite($"runner-run-{i}", RunnerPose.Run(i, RunFrameCount)))]);

    private static readonly Lazy<Sprite> LazyRunnerIdle = new(() => RunnerSprite("runner-idle", RunnerPose.Idle));
    private static readonly Lazy<Sprite> LazyRunnerJump = new(() => RunnerSprite("runner-jump", RunnerPose.Jump));
    private static readonly Lazy<Sprite> LazyRunnerFall = new(() => RunnerSprite("runner-fall", RunnerPose.Fall));

    private static readonly Lazy<SpriteArt[]> LazyCoinSpin = new(() =>
        [.. new[] { 1f, 0.55f, 0.12f, -0.55f }.Select((turn, i) => Centred(PickupPainter.Coin($"coin-{i}", 26, turn), new RectangleF(2f, 2f, 26f, 26f)) with { Name = "Coin" })]);

    private static readonly Lazy<Texture> LazyCoinIcon = new(() => PickupPainter.Coin("coin-icon", 44, 1f));
    private static readonly Lazy<Texture> LazyWindowIcon = new(() => UiPainter.WindowIcon("window-icon", 64));

    private static readonly Lazy<SpriteArt> LazyRagePotion = new(() =>
        Centred(PickupPainter.RagePotion("rage-potion"), new RectangleF(8.5f, 4f, 23f, 35.5f)) with { Name = "RagePotion" });

    private static readonly Lazy<SpriteArt> LazyStaminaPotion = new(() =>
        Centred(PickupPainter.StaminaPotion("stamina-potion"), new RectangleF(9f, 4f, 22f, 35.5f)) with { Name = "StaminaPotion" });

    private static readonly Lazy<SpriteArt> LazySpikedCrate = new(() =>
        Centred(ObstaclePainter.SpikedCrate("spiked-crate"), new RectangleF(2f, 2f, 48f, 39f)) with { Name = "SpikedCrate" });

    private static readonly Lazy<SpriteArt> LazyThornBush = new(() =>
        Centred(ObstaclePainter.ThornBush("thorn-bush"), new RectangleF(3f, 2f, 65f, 34f)) with { Name = "ThornBush" });

    private static readonly Lazy<SpriteArt> LazySpikyRock = new(() =>
        Centred(ObstaclePainter.SpikyRock("spiky-rock"), new RectangleF(2f, 2f, 52f, 46f)) with { Name = "SpikyRock" });

    private static readonly Lazy<SpriteArt> LazyHangingAxe = new(() =>
        Art(ObstaclePainter.HangingAxe("hanging-axe"), new RectangleF(1.5f, ObstaclePainter.AxeChainPixels + 3f, 53f, 34f), new Vector2(28f, 4.5f)) with { Name = "HangingAxe" });

    private static readonly Lazy<SpriteArt[]> LazyCrowFlap = new(() =>
        [.. new[] { true, false }.Select((up, i) => Centred(ObstaclePainter.Crow($"crow-{i}", up), new RectangleF(1.5f, 1.5f, 50.5f, 29f)) with { Name = "Crow" })]);

    private static readonly Lazy<SpriteArt> LazyGroundTile = new(() =>
    {
        var width = (int)(GroundTileWidth * PixelsPerUnit);
        var texture = GroundPainter.Paint("ground-tile", width, GroundTextureHeight, Seed);
        return Art(texture, new RectangleF(0f, GroundPainter.WalkRow, width, GroundTextureHeight - GroundPainter.WalkRow), new Vector2(width / 2f, GroundPainter.WalkRow));
    });

    private static readonly Lazy<Texture> LazyBackgroundFar = new(() => Smooth(BackgroundPainter.Far("background-far", 512, 256, Seed)));
    private static readonly Lazy<Texture> LazyBackgroundNear = new(() => Smooth(BackgroundPainter.Near("background-near", 512, 256, Seed + 1)));
    private static readonly Lazy<Texture> LazyStaminaBarFill = new(() => Smooth(UiPainter.StaminaFill("stamina-bar-fill", 128, 16)));
    private static readonly Lazy<Texture> LazyStaminaBarFrame = new(() => Smooth(UiPainter.BarFrame("stamina-bar-frame", 140, 28)));

    /// <summary>The run cycle, <see cref="RunFrameCount"/> evenly timed frames (about 12 per second suits a brisk run).</summary>
    public static IReadOnlyList<Sprite> RunnerRun => LazyRunnerRun.Value;

    public static Sprite RunnerIdle => LazyRunnerIdle.Value;

    /// <summary>Rising: knees tucked, arms up.</summary>
    public static Sprite RunnerJump => LazyRunnerJump.Value;

    /// <summary>Coming down: legs reaching, arms out.</summary>
    public static Sprite RunnerFall => LazyRunnerFall.Value;

    /// <summary>A gold coin, 0.8 units across, face on.</summary>
    public static SpriteArt Coin => LazyCoinSpin.Value[0];

    /// <summary>Four frames of the coin turning about its vertical axis; the body stays the full coin.</summary>
    public static IReadOnlyList<SpriteArt> CoinSpin => LazyCoinSpin.Value;

    /// <summary>Blue round flask with a bolt, about 0.7 x 1.1 units, in a soft blue glow.</summary>
    public static SpriteArt RagePotion => LazyRagePotion.Value;

    /// <summary>Green square bottle with a leaf, about 0.7 x 1.1 units, in a soft green glow.</summary>
    public static SpriteArt StaminaPotion => LazyStaminaPotion.Value;

    /// <summary>Low: a wooden crate with spikes on its lid, 1.5 x 1.2 units.</summary>
    public static SpriteArt SpikedCrate => LazySpikedCrate.Value;

    /// <summary>Low: a wide bramble with thorns, 2 x 1.06 units.</summary>
    public static SpriteArt ThornBush => LazyThornBush.Value;

    /// <summary>Low: a boulder with crystal spikes, 1.6 x 1.4 units.</summary>
    public static SpriteArt SpikyRock => LazySpikyRock.Value;

    /// <summary>
    /// High: an axe head (1.65 x 1.05 units) on a chain <see cref="AxeChainLength"/> long. The pivot is the ring
    /// at the chain's top, so the object can swing about it; the body centre lies below it.
    /// </summary>
    public static SpriteArt HangingAxe => LazyHangingAxe.Value;

    /// <summary>High: a crow flying at head height towards the runner, 1.6 x 0.9 units, wings up.</summary>
    public static SpriteArt Crow => LazyCrowFlap.Value[0];

    /// <summary>The crow's wing beat: up, down.</summary>
    public static IReadOnlyList<SpriteArt> CrowFlap => LazyCrowFlap.Value;

    /// <summary>The obstacles to jump over.</summary>
    public static IReadOnlyList<SpriteArt> LowObstacles => [SpikedCrate, ThornBush, SpikyRock];

    /// <summary>The obstacles to shrink under.</summary>
    public static IReadOnlyList<SpriteArt> HighObstacles => [HangingAxe, Crow];

    /// <summary>
    /// 16 units wide; the pivot is the middle of the walkable top edge (grass tufts stand up to 0.3 units
    /// above it), the body the earth below, <see cref="GroundTileDepth"/> deep. Seamless end to end.
    /// </summary>
    public static SpriteArt GroundTile => LazyGroundTile.Value;

    /// <summary>Sky, sun, clouds and far mountains; opaque; repeats horizontally (512 x 256, 2:1).</summary>
    public static Texture BackgroundFar => LazyBackgroundFar.Value;

    /// <summary>Hills and trees over a transparent sky, to lie over <see cref="BackgroundFar"/>; repeats horizontally.</summary>
    public static Texture BackgroundNear => LazyBackgroundNear.Value;

    /// <summary>Fill of the stamina bar, to stretch in x (128 x 16).</summary>
    public static Texture StaminaBarFill => LazyStaminaBarFill.Value;

    /// <summary>Rounded dark frame behind the fill (140 x 28: 6 px around a 128 x 16 fill).</summary>
    public static Texture StaminaBarFrame => LazyStaminaBarFrame.Value;

    /// <summary>The coin for the display, 48 x 48 pixels.</summary>
    public static Texture CoinIcon => LazyCoinIcon.Value;

    /// <summary>The window's icon, 64 x 64 pixels.</summary>
    public static Texture WindowIcon => LazyWindowIcon.Value;

    private static Sprite RunnerSprite(string name, RunnerPose pose) => new(RunnerPainter.Paint(name, pose), PixelsPerUnit);

    private static SpriteArt Centred(Texture texture, RectangleF body) =>
        Art(texture, body, new Vector2(body.X + (body.Width / 2f), body.Y + (body.Height / 2f)));

    /// <summary>Body and pivot in texture pixels (y down) become a pivot fraction and world offsets (y up).</summary>
    private static SpriteArt Art(Texture texture, RectangleF body, Vector2 pivotPixels)
    {
        var pivot = new Vector2(pivotPixels.X / texture.Width, 1f - (pivotPixels.Y / texture.Height));
        var centre = new Vector2(body.X + (body.Width / 2f), body.Y + (body.Height / 2f));
        var offset = new Vector2(centre.X - pivotPixels.X, pivotPixels.Y - centre.Y) / PixelsPerUnit;
        return new SpriteArt(new Sprite(texture, PixelsPerUnit, pivot), new Vector2(body.Width, body.Height) / PixelsPerUnit, offset);
    }

    private static Texture Smooth(Texture t)
    {
        t.Smooth = true;
        return t;
    }
}
