using System.Numerics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes.Demo;

/// <summary>
/// Scrolls the shared material of the backdrop (which moves with the camera) by the camera's x, so the
/// far hills drift by slower than the ground.
/// </summary>
public sealed class DemoBackdrop : Behaviour
{
    public Material? Material;

    public Transform? Camera;

    /// <summary>World units that one repeat of the picture covers.</summary>
    public float RepeatWidth = 24f;

    /// <summary>0 stays put on screen, 1 moves with the world.</summary>
    public float Parallax = 0.25f;

    protected override void Update()
    {
        if (Material is null || Camera is null)
        {
            return;
        }

        Material.MainTextureOffset = new Vector2(Camera.Position.X * Parallax / RepeatWidth % 1f, 0f);
    }
}
