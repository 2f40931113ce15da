using Quillmoor.Platform.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Quillmoor.Platform.Physics;

/// <summary>The physics side of one object: its body and colliders, and the transform last synced.</summary>
internal sealed class PhysicsBodyInfo(GameObject owner)
{
    public GameObject Owner { get; } = owner;

    public AetherBody? Body { get; set; }

    public Rigidbody? Rigidbody { get; set; }

    public List<Collider> Colliders { get; } = [];

    public System.Numerics.Vector3 SyncedPosition { get; set; }

    public float SyncedRotation { get; set; }

    public System.Numerics.Vector2 SyncedScale { get; set; }

    /// <summary>The shapes of the colliders the body's fixtures were built from, in their order.</summary>
    public ColliderShape[] BuiltShapes { get; set; } = [];

    /// <summary>Fixtures of each collider in <see cref="BuiltShapes"/>, in the body's fixture order.</summary>
    public int[] BuiltFixtureCounts { get; set; } = [];
}
