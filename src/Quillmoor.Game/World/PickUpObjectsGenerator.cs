using System.Numerics;
using Quillmoor.Game.Run;
using Quillmoor.Platform;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.World;

/// <summary>
/// Scatters a group of coins over each window once the player has passed the window's start: each coin
/// 50 units further than a random point of the window, at a whole height from −1 to 4.
/// </summary>
public sealed class PickUpObjectsGenerator : Behaviour
{
    public GameObject? PlayerObject;
    public GameObject? PickupObjectsObject;
    public float StartGenerating;
    public float DefaultObjectGap;
    public float ObjectGap;
    public float LastGenerated;
    public List<GameObject> PickupObjects = [];
    public PlayerStats? PlayerStats;

    protected override void Start()
    {
        PlayerStats = PlayerObject?.GetComponent<PlayerStats>();
        ObjectGap = DefaultObjectGap;
        LastGenerated = StartGenerating;
        PickupObjects = SpawnWindow.Templates(PickupObjectsObject);
    }

    protected override void FixedUpdate()
    {
        if (PlayerStats is null || PlayerObject is null)
        {
            return;
        }

        ObjectGap = SpawnWindow.Gap(PlayerStats, DefaultObjectGap);
        if (LastGenerated < PlayerObject.Transform.Position.X)
        {
            var random = Engine.Current.Random;
            var count = (int)MathF.Floor(random.Range(PlayerStats.CoinsToGen100XFrom, PlayerStats.CoinsToGen100XTo));
            for (var i = 0; i < count; i++)
            {
                var x = random.Range(LastGenerated, LastGenerated + ObjectGap) + 50.0f;
                var y = MathF.Floor(random.Range(-1.0f, 4.1f));
                GeneratePotionObjects(new Vector3(x, y, 0f));
            }

            LastGenerated += ObjectGap;
        }
    }

    /// <summary>Copies a template picked by the clock-seeded generator to <paramref name="Position"/>, unrotated.</summary>
    public void GeneratePotionObjects(Vector3 Position)
    {
        if (SpawnWindow.Pick(PickupObjects) is not { } template)
        {
            return;
        }

        Instantiate(template, new Vector3(Position.X, Position.Y, template.Transform.Position.Z), Vector3.Zero);
    }
}
