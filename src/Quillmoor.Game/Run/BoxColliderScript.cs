using System.Numerics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>Keeps its object under the player at a fixed height, every physics step.</summary>
public sealed class BoxColliderScript : Behaviour
{
    public GameObject? PlayerObject;

    protected override void FixedUpdate()
    {
        if (PlayerObject is null)
        {
            return;
        }

        var p = PlayerObject.Transform.Position;
        Transform.Position = new Vector3(p.X, -2.0f, p.Z);
    }
}
