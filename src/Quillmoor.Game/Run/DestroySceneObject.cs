using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>Removes a copy once it lies more than 30 units behind the player; templates always stay.</summary>
public sealed class DestroySceneObject : Behaviour
{
    public GameObject? PlayerObject;

    protected override void Update()
    {
        if (PlayerObject is null)
        {
            return;
        }

        if (Transform.Position.X + 30.0f < PlayerObject.Transform.Position.X
            && GameObject.Name.Contains("clone", StringComparison.OrdinalIgnoreCase))
        {
            Destroy(GameObject);
        }
    }
}
