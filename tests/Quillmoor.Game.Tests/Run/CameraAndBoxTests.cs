/*
 * Checks two objects that follow the player along the run but hold their own height: the camera
 * and the box beneath the player. Each test starts the gameplay scene, moves the player by hand,
 * advances the game and compares positions.
 */
using System.Numerics;
using Quillmoor.Game.Run;
using Quillmoor.Game.Tests.Support;

namespace Quillmoor.Game.Tests.Run;

public sealed class CameraAndBoxTests
{
    // The player stands at y = −0.5 when the scene starts, so the camera keeps H / 540 + 0.5.
    [Theory]
    [InlineData(540, 1.5f)]
    [InlineData(1080, 2.5f)]
    [InlineData(1920, 4.0555553f)]
    public void The_camera_height_comes_from_the_screen_and_never_follows_the_player(int screenHeight, float height)
    {
        using var game = new GameTestEngine();
        // Set before the scene starts, because the camera works out its offset at that point.
        game.Input.ScreenHeight = screenHeight;
        game.StartGameplay();
        var camera = game.Scene.FindComponent<CameraController>()!;

        // This is 1 / 540 as a float, the factor applied to the screen height.
        Assert.Equal(0.0018518518f, camera.ScaleConstant);
        Assert.Equal(height, camera.CameraOffset.Y, 5);
        Assert.Equal(height, camera.Transform.Position.Y, 5);

        game.Player.Transform.Position = new Vector3(40f, 3f, 0f);
        // A frame of zero length lets the camera update without time passing, so the player is
        // still at x = 40.
        game.Engine.Frame(0f);

        // Height is the bare offset although the player was lifted to y = 3; x is the player's
        // plus the offset.
        Assert.Equal(new Vector3(40f + camera.CameraOffset.X, camera.CameraOffset.Y, camera.CameraOffset.Z), camera.Transform.Position);
    }

    [Fact]
    public void The_box_keeps_under_the_player_at_a_fixed_height()
    {
        using var game = new GameTestEngine();
        game.StartGameplay();
        var box = game.Scene.FindComponent<BoxColliderScript>()!;
        game.Player.Transform.Position = new Vector3(25f, 4f, 0f);

        game.Steps(1);

        // Read after the step, since the player may have moved during it; the box must match the
        // new x and z while y stays at -2.
        var p = game.Player.Transform.Position;
        Assert.Equal(new Vector3(p.X, -2f, p.Z), box.Transform.Position);
    }
}
