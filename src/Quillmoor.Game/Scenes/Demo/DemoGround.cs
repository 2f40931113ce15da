using System.Numerics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes.Demo;

/// <summary>
/// Lays copies of <see cref="TileTemplate"/> end to end ahead of <see cref="Runner"/> every frame and
/// destroys those far behind, so the demo's ground never ends. Every other copy's bush is mirrored.
/// </summary>
public sealed class DemoGround : Behaviour
{
    public GameObject? TileTemplate;

    public Transform? Runner;

    /// <summary>Units; the copies' centres are one width apart.</summary>
    public float TileWidth = 16f;

    /// <summary>Left edge of the first tile, units.</summary>
    public float FirstTileX = -32f;

    /// <summary>How far ahead of the runner the ground reaches, units.</summary>
    public float AheadDistance = 100f;

    /// <summary>Tiles whose right edge is this far behind the runner go, units.</summary>
    public float BehindDistance = 48f;

    private readonly Queue<GameObject> placed = new();
    private float nextX;

    /// <summary>Tiles placed since the scene loaded.</summary>
    public int TilesPlaced { get; private set; }

    protected override void Start()
    {
        nextX = FirstTileX;
        Extend();
    }

    protected override void Update() => Extend();

    private void Extend()
    {
        if (TileTemplate is null || Runner is null)
        {
            return;
        }

        var x = Runner.Position.X;
        while (nextX < x + AheadDistance)
        {
            var y = TileTemplate.Transform.Position.Y;
            var tile = Instantiate(TileTemplate, new Vector3(nextX + (TileWidth * 0.5f), y, 0f), Vector3.Zero);
            if (TilesPlaced % 2 == 1 && tile.FindChild("Bush") is { } bush)
            {
                var s = bush.Transform.LocalScale;
                bush.Transform.LocalScale = s with { X = -s.X };
            }

            placed.Enqueue(tile);
            TilesPlaced++;
            nextX += TileWidth;
        }

        while (placed.Count > 0 && placed.Peek().Transform.Position.X + (TileWidth * 0.5f) < x - BehindDistance)
        {
            Destroy(placed.Dequeue());
        }
    }
}
