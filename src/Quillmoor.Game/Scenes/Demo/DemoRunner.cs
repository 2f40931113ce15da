using System.Numerics;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes.Demo;

/// <summary>
/// The demo's runner: falls onto the ground, then runs right, its horizontal velocity set every fixed
/// step and ramping up to <see cref="TopSpeed"/>. It keeps honest numbers on how smoothly it ran, read
/// after the fact by hosts and tests: any loss of ground contact after landing counts as a hop.
/// </summary>
public sealed class DemoRunner : Behaviour
{
    /// <summary>Units per second.</summary>
    public float TopSpeed = 144f;

    /// <summary>Units per second, gained per second once landed.</summary>
    public float Acceleration = 24f;

    /// <summary>Tag of the objects that count as ground.</summary>
    public string GroundTag = "Ground";

    /// <summary>Steps of unbroken ground contact after which the landing has settled.</summary>
    public int SettleSteps = 5;

    private readonly List<Collider> contacts = [];
    private Rigidbody? body;
    private Collider? feet;
    private int groundedRun;

    /// <summary>The horizontal speed this step asks for, units per second.</summary>
    public float Speed { get; private set; }

    public bool HasLanded { get; private set; }

    /// <summary>The highest horizontal velocity the physics gave back, units per second.</summary>
    public float MaxSpeed { get; private set; }

    /// <summary>The largest vertical speed (either way) seen while settled on the ground, units per second.</summary>
    public float MaxGroundedVerticalSpeed { get; private set; }

    /// <summary>Times the runner lost ground contact after it had landed.</summary>
    public int Hops { get; private set; }

    /// <summary>Fixed steps spent touching the ground.</summary>
    public int GroundedSteps { get; private set; }

    public float Distance => Transform.Position.X;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException("The runner needs a Rigidbody.");
        feet = GetComponent<Collider>() ?? throw new InvalidOperationException("The runner needs a collider.");
    }

    protected override void FixedUpdate()
    {
        if (body is null || feet is null)
        {
            return;
        }

        // The velocity and contacts are those the last physics step left.
        var velocity = body.Velocity;
        if (IsGrounded())
        {
            HasLanded = true;
            GroundedSteps++;
            groundedRun++;
            if (groundedRun > SettleSteps)
            {
                MaxGroundedVerticalSpeed = MathF.Max(MaxGroundedVerticalSpeed, MathF.Abs(velocity.Y));
            }
        }
        else
        {
            if (groundedRun > 0)
            {
                Hops++;
            }

            groundedRun = 0;
        }

        MaxSpeed = MathF.Max(MaxSpeed, velocity.X);
        if (HasLanded)
        {
            Speed = MathF.Min(TopSpeed, Speed + (Acceleration * Time.FixedDeltaTime));
        }

        body.Velocity = new Vector2(Speed, velocity.Y);
    }

    private bool IsGrounded()
    {
        contacts.Clear();
        feet!.GetContacts(contacts);
        foreach (var c in contacts)
        {
            if (c.GameObject.Tag == GroundTag)
            {
                return true;
            }
        }

        return false;
    }
}
