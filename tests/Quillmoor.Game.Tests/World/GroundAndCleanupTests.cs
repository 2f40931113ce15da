/*
 * Checks how ground tiles are laid ahead of the player and how copies left behind are removed.
 * Each test builds its own engine, sets positions directly and runs frames of zero length, so the
 * outcome depends on position and frame count, not on elapsed time.
 */
using System.Numerics;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Game.World;

namespace Quillmoor.Game.Tests.World;

public sealed class GroundAndCleanupTests
{
    private static float[] TileXs(GameTestEngine game) => [.. game.Copies("Ground").Select(t => t.Transform.Position.X)];

    [Fact]
    public void Tiles_go_down_at_0_16_and_on_one_a_frame_until_100_units_ahead()
    {
        using var game = new GameTestEngine();
        game.LoadGameplay();

        game.Engine.RunFrames(7, 0f);
        Assert.Equal([0f, 16f, 32f, 48f, 64f, 80f, 96f], TileXs(game));
        Assert.All(game.Copies("Ground"), t => Assert.Equal(-1.5f, t.Transform.Position.Y));

        game.Engine.RunFrames(5, 0f);
        Assert.Equal(7, TileXs(game).Length);
    }

    [Theory]
    [InlineData(12f, 7)]
    [InlineData(12.01f, 8)]
    public void No_tile_is_added_when_the_player_is_exactly_100_short_of_the_next(float playerX, int tiles)
    {
        using var game = new GameTestEngine();
        game.LoadGameplay();
        // Seven tiles end at 96 and the next is due at 112: from 12 that is exactly 100 away, from
        // 12.01 slightly less.
        game.Engine.RunFrames(7, 0f);
        game.Player.Transform.Position = new Vector3(playerX, -0.5f, 0f);

        game.Engine.RunFrames(3, 0f);

        Assert.Equal(tiles, TileXs(game).Length);
        // The generator holds where the next tile goes, not where the last one lies: 7 * 16 = 112.
        Assert.Equal(tiles * 16, game.Scene.FindComponent<GroundGenerator>()!.LastGeneratedGroundXPos);
    }

    [Theory]
    [InlineData("Coin(Clone)", 30f, false)]
    [InlineData("Coin(Clone)", 30.01f, true)]
    [InlineData("Coin_CLONE", 40f, true)]
    [InlineData("Coin", 40f, false)]
    public void Copies_are_removed_only_beyond_30_units_behind(string name, float behind, bool removed)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var copy = game.PlaceNearPlayer("Coin", -behind);
        // The name decides as well as the distance: it must contain "clone", in either case.
        copy.Name = name;

        game.Engine.Frame(0f);

        Assert.Equal(removed, copy.IsDestroyed);
    }

    [Fact]
    public void The_templates_stay_however_far_behind_the_player_is()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        game.Player.Transform.Position = new Vector3(5000f, -0.5f, 0f);

        game.Engine.RunFrames(3, 0f);

        Assert.NotNull(game.Scene.Find("Coin"));
        Assert.False(game.Scene.Find("Ground")!.IsDestroyed);
    }
}
