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
        var shape = new EdgeShape(world.ToPhysics((start + Offset) * scale), world.ToPhysics((end + Offset) * scale));
        SetGhosts(world, shape, scale);
        Fixtures.Add(body.CreateFixture(shape));
    }

    internal override void Rescale(PhysicsWorld world, Vector2 scale)
    {
        var shape = (EdgeShape)Fixtures[0].Shape;
        shape.Set(world.ToPhysics((start + Offset) * scale), world.ToPhysics((end + Offset) * scale));
        SetGhosts(world, shape, scale);
    }

    private void SetGhosts(PhysicsWorld world, EdgeShape shape, Vector2 scale)
    {
        if (!Smooth)
        {
            return;
        }

        var a = (start + Offset) * scale;
        var b = (end + Offset) * scale;
        var d = b - a;
        shape.Vertex0 = world.ToPhysics(a - d);
        shape.Vertex3 = world.ToPhysics(b + d);
        shape.HasVertex0 = true;
        shape.HasVertex3 = true;
    }
}
