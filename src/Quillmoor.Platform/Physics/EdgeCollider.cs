using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Quillmoor.Platform.Physics;

/// <summary>
/// A line segment from <see cref="Start"/> to <see cref="End"/> (local units). With <see cref="Smooth"/>
/// it carries ghost vertices on its own line, so segments laid end to end form a floor without seams.
/// </summary>
public sealed class EdgeCollider : Collider
{
    private Vector2 start = new(-0.5f, 0f);
    private Vector2 end = new(0.5f, 0f);

    public Vector2 Start
    {
        get => start;
        set
        {
            start = value;
            MarkDirty();
        }
    }

    public Vector2 End
    {
        get => end;
        set
        {
            end = value;
            MarkDirty();
        }
    }

    public bool Smooth { get; set; } = true;

    internal override void Build(PhysicsWorld world, AetherBody body, Vector2 scale)
    {
        var (a, b) = Ends(scale);
        var shape = new EdgeShape(world.ToPhysics(a), world.ToPhysics(b));
        SetGhosts(world, shape, a, b);
        Fixtures.Add(body.CreateFixture(shape));
    }

    internal override void Rescale(PhysicsWorld world, Vector2 scale)
    {
        var (a, b) = Ends(scale);
        var shape = (EdgeShape)Fixtures[0].Shape;
        shape.Set(world.ToPhysics(a), world.ToPhysics(b));
        SetGhosts(world, shape, a, b);
    }

    /// <summary>The segment's ends for the given scale, game units relative to the body.</summary>
    private (Vector2 A, Vector2 B) Ends(Vector2 scale) => ((start + Offset) * scale, (end + Offset) * scale);

    private void SetGhosts(PhysicsWorld world, EdgeShape shape, Vector2 a, Vector2 b)
    {
        if (!Smooth)
        {
            return;
        }

        var d = b - a;
        shape.Vertex0 = world.ToPhysics(a - d);
        shape.Vertex3 = world.ToPhysics(b + d);
        shape.HasVertex0 = true;
        shape.HasVertex3 = true;
    }
}
