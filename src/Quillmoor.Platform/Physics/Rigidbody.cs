using System.Numerics;
using Quillmoor.Platform.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Quillmoor.Platform.Physics;

/// <summary>
/// A simulated body for its object's colliders. Values are in game units (the physics world's scale is
/// hidden). Dynamic bodies fall and are pushed by contacts; kinematic ones move only by their velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private bool isKinematic;
    private Vector2 velocity;
    private Vector2 pendingForce;
    private float mass = 1f;

    /// <summary>Kilograms; the designers' value, kept when the colliders change.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            mass = value;
            World?.OnMassChanged(this);
        }
    }

    /// <summary>The mass handed to Aether, which cannot simulate a dynamic body of no mass.</summary>
    internal float BodyMass => MathF.Max(mass, 0.0001f);

    /// <summary>Factor on the world's gravity.</summary>
    public float GravityScale { get; set; } = 1f;

    /// <summary>Keeps the body upright (no rotation from contacts).</summary>
    public bool FreezeRotation { get; set; } = true;

    /// <summary>Continuous collision detection against static geometry.</summary>
    public bool IsBullet { get; set; } = true;

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            World?.OnBodyTypeChanged(this);
        }
    }

    /// <summary>Units per second. Reading it after a physics step gives the simulated velocity.</summary>
    public Vector2 Velocity
    {
        get => Body is { } b ? World!.ToGame(b.LinearVelocity) : velocity;
        set
        {
            velocity = value;
            if (Body is { } b)
            {
                b.LinearVelocity = World!.ToPhysics(value);
                b.Awake = true;
            }
        }
    }

    /// <summary>
    /// Adds a force acting over the coming physics step: the velocity changes by force × step / mass.
    /// Forces added before one step are summed and then cleared.
    /// </summary>
    public void AddForce(Vector2 force) => pendingForce += force;

    internal Vector2 TakePendingForce()
    {
        var f = pendingForce;
        pendingForce = Vector2.Zero;
        return f;
    }

    internal AetherBody? Body { get; set; }

    /// <summary>The velocity a body made afresh starts with (the one set before it existed, or the last simulated one).</summary>
    internal Vector2 PendingVelocityForNewBody() => velocity;

    internal void RememberVelocity(Vector2 v) => velocity = v;

    internal PhysicsWorld? World { get; set; }

    protected internal override void OnAttached() => GameObject.Scene.Physics.Register(this);

    protected internal override void OnDetached() => GameObject.Scene.Physics.Unregister(this);

    protected internal override void OnActiveChanged(bool active) => World?.OnActiveChanged(GameObject);

    protected internal override void OnCopied()
    {
        Body = null;
        World = null;
        pendingForce = Vector2.Zero;
    }
}
