/*
 * Start looks up the player's and its own components once; Update then derives the texture offset
 * afresh from the player's position, so no scroll error builds up between frames.
 */
using System.Numerics;
using Quillmoor.Game.Run;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.World;

/// <summary>Scrolls its renderer's shared texture in proportion to the player's x, while a run is on.</summary>
public sealed class PLXBack : Behaviour
{
    public float OffSetXTile;
    public GameObject? Player;
    private QuadRenderer? renderer;
    public PlayerControllerScript? PlayerControl;
    private Rigidbody? rigid;

    protected override void Start()
    {
        PlayerControl = Player?.GetComponent<PlayerControllerScript>();
        rigid = Player?.GetComponent<Rigidbody>();
        renderer = GetComponent<QuadRenderer>();
    }

    protected override void Update()
    {
        // Until a run is on and all components are found, the offset stays as last set.
        if (PlayerControl is not { IsRunning: true } || rigid is null || renderer?.SharedMaterial is not { } material)
        {
            return;
        }

        var t = rigid.GameObject.Transform.Position.X * OffSetXTile;
        // Keeps only the fraction of a repeat; Floor rounds down, so negatives wrap forwards too:
        // 2.25 gives 0.25, -0.25 gives 0.75.
        var u = t - MathF.Floor(t);
        material.MainTextureOffset = new Vector2(u, 0f);
    }
}
