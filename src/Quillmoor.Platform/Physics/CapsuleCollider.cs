/*
 * Puts three fixtures on one body, all measured by Geometry. Build adds them as box, upper circle,
 * lower circle, and Rescale finds them again by that index, so the order must match in both.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Quillmoor.Platform.Physics;

/// <summary>
/// An upright capsule <see cref="Size"/> local units wide and high: a box between two circles, which
/// slides over tile seams cleanly (a many-sided polygon capsule would bounce).
/// </summary>
public sealed class CapsuleCollider() : SizedCollider(new Vector2(1f, 2f))
{
    internal override void Build(PhysicsWorld world, AetherBody body, Vector2 scale)
    {
        var (centre, half, radius, top, bottom) = Geometry(world, scale);
        Fixtures.Add(body.CreateFixture(new PolygonShape(world.Rectangle(centre, half), 1f)));
        Fixtures.Add(body.CreateFixture(new CircleShape(radius, 1f) { Position = top }));
        Fixtures.Add(body.CreateFixture(new CircleShape(radius, 1f) { Position = bottom }));
    }

    internal override void Rescale(PhysicsWorld world, Vector2 scale)
    {
        var (centre, half, radius, top, bottom) = Geometry(world, scale);
        world.ResizeRectangle((PolygonShape)Fixtures[0].Shape, centre, half);
        var upper = (CircleShape)Fixtures[1].Shape;
        upper.Radius = radius;
        upper.Position = top;
        var lower = (CircleShape)Fixtures[2].Shape;
        lower.Radius = radius;
        lower.Position = bottom;
    }

    private (Vector2 Centre, Vector2 Half, float Radius, nkast.Aether.Physics2D.Common.Vector2 Top, nkast.Aether.Physics2D.Common.Vector2 Bottom) Geometry(PhysicsWorld world, Vector2 scale)
    {
        var s = PhysicsWorld.SafeSize(Size * scale);
        var radius = s.X * 0.5f;
        // The circles add one radius at each end, so the box gets height minus width: 1 by 2 gives
        // radius 0.5 and circle centres 0.5 above and below the middle. The minimum keeps the box
        // from collapsing when the capsule is no taller than wide; 2 by 1 then stands 2.01 high.
        var straight = MathF.Max(s.Y - s.X, 0.01f);
        var centre = Offset * scale;
        var halfH = straight * 0.5f;
        // Units differ here: centre and half stay in game units because the world's rectangle
        // methods convert them, while the circle values go straight to Aether and are converted
        // now.
        return (centre, new Vector2(radius, halfH), radius * world.Scale, world.ToPhysics(centre + new Vector2(0, halfH)), world.ToPhysics(centre - new Vector2(0, halfH)));
    }
}
