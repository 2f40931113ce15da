/*
 * Start sets the camera's height and records its offset from the player; Update then reapplies
 * that offset, so PlayerObject must be set before Start runs.
 */
using System.Numerics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>Follows the player's x (and z) at a height fixed once from the screen's pixel height.</summary>
public sealed class CameraController : Behaviour
{
    public GameObject? PlayerObject;
    public Vector3 CameraOffset;
    public float ScaleConstant;
    private Vector3 newOffset;

    protected override void Start()
    {
        ScaleConstant = 0.0018518518f;
        newOffset = Transform.Position;
        // A screen 1080 pixels high gives a height of about 2 units.
        newOffset.Y = ScaleConstant * Input.ScreenHeight;
        Transform.Position = newOffset;
        CameraOffset = Transform.Position - Player.Transform.Position;
    }

    protected override void Update()
    {
        var p = Player.Transform.Position;
        // The player's current y is not used, so vertical movement leaves the camera level.
        Transform.Position = new Vector3(p.X + CameraOffset.X, CameraOffset.Y, p.Z + CameraOffset.Z);
    }

    private GameObject Player => PlayerObject ?? throw new InvalidOperationException("The camera has no player to follow.");
}
