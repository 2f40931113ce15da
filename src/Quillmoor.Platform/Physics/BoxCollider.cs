/*
 * Turns size, offset and object scale into a single polygon fixture, which Build creates and
 * Rescale later reshapes in place, so its contacts survive.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Quillmoor.Platform.Physics;

/// <summary>An axis-aligned box, <see cref="Size"/> local units wide and high.</summary>
public sealed class BoxCollider() : SizedCollider(Vector2.One)
{
    internal override void Build(PhysicsWorld world, AetherBody body, Vector2 scale)
    {
        var (centre, half) = Box(scale);
        Fixtures.Add(body.CreateFixture(new PolygonShape(world.Rectangle(centre, half), 1f)));
    }

    internal override void Rescale(PhysicsWorld world, Vector2 scale)
    {
        var (centre, half) = Box(scale);
        world.ResizeRectangle((PolygonShape)Fixtures[0].Shape, centre, half);
    }

    /// <summary>
    /// Game units; each side is made positive and at least 0.01 before halving, so size (1, 2) at
    /// scale (2, 0) gives half extents (1, 0.005).
    /// </summary>
    private (Vector2 Centre, Vector2 Half) Box(Vector2 scale) => (Offset * scale, PhysicsWorld.SafeSize(Size * scale) * 0.5f);
}
