using System.Numerics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.World;

/// <summary>Keeps the floor built 100 units ahead of the player, one 16-unit tile per frame at most.</summary>
public sealed class GroundGenerator : Behaviour
{
    private const int TileSpacing = 16;
    private const float LookAhead = 100.0f;

    public GameObject? GroundObject;
    public GameObject? PlayerObject;
    public int LastGeneratedGroundXPos;

    protected override void Update()
    {
        if (PlayerObject is null)
        {
            return;
        }

        if (PlayerObject.Transform.Position.X + LookAhead > LastGeneratedGroundXPos)
        {
            GenerateGround(1);
        }
    }

    /// <summary>Places <paramref name="TilesToGenerate"/> tiles end to end from <see cref="LastGeneratedGroundXPos"/>.</summary>
    public void GenerateGround(int TilesToGenerate)
    {
        var template = GroundObject ?? throw new InvalidOperationException("No ground tile template.");
        for (var i = 0; i < TilesToGenerate; i++)
        {
            var at = template.Transform.Position;
            Instantiate(template, new Vector3(LastGeneratedGroundXPos + (TileSpacing * i), at.Y, at.Z), Vector3.Zero);
        }

        LastGeneratedGroundXPos += TileSpacing * TilesToGenerate;
    }
}
