using System.Numerics;
using Quillmoor.Game.Run;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.World;

/// <summary>
/// Places one obstacle at the end of each window of <see cref="ObjectGap"/> units once the player plus
/// <see cref="StartGenerating"/> has passed the window's start. Copies keep their template's height and rotation.
/// </summary>
public sealed class DangerousObjectGenerator : Behaviour
{
    public GameObject? PlayerObject;
    public GameObject? DangerousGroundObjectsObject;
    public float StartGenerating;
    public float DefaultObjectGap;
    public float ObjectGap;
    public float LastGenerated;
    public List<GameObject> DangerousGroundObjects = [];
    public PlayerStats? PlayerStats;

    protected override void Start()
    {
        PlayerStats = PlayerObject?.GetComponent<PlayerStats>();
        ObjectGap = DefaultObjectGap;
        LastGenerated = StartGenerating;
        DangerousGroundObjects = SpawnWindow.Templates(DangerousGroundObjectsObject);
    }

    protected override void FixedUpdate()
    {
        if (PlayerStats is null || PlayerObject is null)
        {
            return;
        }

        ObjectGap = SpawnWindow.Gap(PlayerStats, DefaultObjectGap);
        if (LastGenerated < PlayerObject.Transform.Position.X + StartGenerating)
        {
            GenerateGroundObjects(new Vector3(LastGenerated + ObjectGap, 0f, 0f));
            LastGenerated += ObjectGap;
        }
    }

    /// <summary>Copies a template picked by the clock-seeded generator to <paramref name="Position"/>'s x.</summary>
    public void GenerateGroundObjects(Vector3 Position)
    {
        if (SpawnWindow.Pick(DangerousGroundObjects) is not { } template)
        {
            return;
        }

        var at = template.Transform.Position;
        Instantiate(template, new Vector3(Position.X, at.Y, at.Z), template.Transform.Rotation);
    }
}
