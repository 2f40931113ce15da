/*
 * Checks that a background layer's texture offset follows the player's x while a run is on and is
 * left alone otherwise. Each test places the player, runs one frame of zero length and reads the
 * offset from the layer's shared material.
 */
using System.Numerics;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Game.World;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Tests.World;

public sealed class ParallaxTests
{
    /// <summary>
    /// 250 * 0.01 = 2.5 leaves 0.5, while -25 * 0.01 = -0.25 gives 0.75: the fraction counts up
    /// from the floor, so it does not turn negative.
    /// </summary>
    [Theory]
    [InlineData(250f, 0.5f)]
    [InlineData(-25f, 0.75f)]
    [InlineData(100f, 0f)]
    public void The_offset_is_the_fraction_of_x_times_the_rate(float x, float expected)
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var layer = game.Scene.FindComponent<PLXBack>()!;
        layer.OffSetXTile = 0.01f;
        game.Controller.IsRunning = true;
        game.Player.Transform.Position = new Vector3(x, -0.5f, 0f);

        game.Engine.Frame(0f);

        var offset = layer.GetComponent<QuadRenderer>()!.SharedMaterial!.MainTextureOffset;
        Assert.Equal(expected, offset.X, 4);
        Assert.Equal(0f, offset.Y);
    }

    [Fact]
    public void The_offset_stands_still_while_no_run_is_on()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var layer = game.Scene.FindComponent<PLXBack>()!;
        var material = layer.GetComponent<QuadRenderer>()!.SharedMaterial!;
        material.MainTextureOffset = new Vector2(0.3f, 0.2f);
        game.Player.Transform.Position = new Vector3(250f, -0.5f, 0f);

        game.Engine.Frame(0f);

        Assert.Equal(new Vector2(0.3f, 0.2f), material.MainTextureOffset);
    }
}
