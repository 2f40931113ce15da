using System.Numerics;
using Quillmoor.Game.Run;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.World;

/// <summary>
/// Places one potion at a random point of each window, at a random height from −1 to 4, once the player
/// plus <see cref="StartGenerating"/> − 100 has passed the window's start.
/// </summary>
public sealed class PotionGenerator : Behaviour
{
    public GameObject? PlayerObject;
    public GameObject? PotionObjectsObject;
    public float StartGenerating;
    public float DefaultObjectGap;
    public float ObjectGap;
    public float LastGenerated;
    public List<GameObject> PotionObjects = [];
    public PlayerStats? PlayerStats;

    protected override void Start()
    {
        PlayerStats = PlayerObject?.GetComponent<PlayerStats>();
        ObjectGap = DefaultObjectGap;
        LastGenerated = StartGenerating;
        PotionObjects = SpawnWindow.Templates(PotionObjectsObject);
    }

    protected override void FixedUpdate()
    {
        if (PlayerStats is null || PlayerObject is null)
        {
            return;
        }

        ObjectGap = SpawnWindow.Gap(PlayerStats, DefaultObjectGap);
        if (LastGenerated < PlayerObject.Transform.Position.X + StartGenerating - 100.0f)
        {
            var random = Engine.Current.Random;
            var x = random.Range(LastGenerated, LastGenerated + ObjectGap);
            var y = random.Range(-1.0f, 4.0f);
            GeneratePotionObjects(new Vector3(x, y, 0f));
            LastGenerated += ObjectGap;
        }
    }

    /// <summary>Copies a template picked by the clock-seeded generator to <paramref name="Position"/>, unrotated.</summary>
    public void GeneratePotionObjects(Vector3 Position)
    {
        if (SpawnWindow.Pick(PotionObjects) is not { } template)
        {
            return;
        }

        Instantiate(template, new Vector3(Position.X, Position.Y, template.Transform.Position.Z), Vector3.Zero);
    }
}
