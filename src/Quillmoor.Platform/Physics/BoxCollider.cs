using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Quillmoor.Platform.Physics;

/// <summary>An axis-aligned box, <see cref="Size"/> local units wide and high.</summary>
public sealed class BoxCollider() : SizedCollider(Vector2.One)
{
    internal override void Build(PhysicsWorld world, AetherBody body, Vector2 scale)
    {
        var shape = new PolygonShape(Vertices(world, scale), 1f);
        Fixtures.Add(body.CreateFixture(shape));
    }

    internal override void Rescale(PhysicsWorld world, Vector2 scale) => ((PolygonShape)Fixtures[0].Shape).Vertices = Vertices(world, scale);

    private Vertices Vertices(PhysicsWorld world, Vector2 scale) =>
        world.Rectangle(Offset * scale, PhysicsWorld.SafeSize(Size * scale) * 0.5f);
}
