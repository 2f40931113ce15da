using Vector2 = System.Numerics.Vector2;

namespace Quillmoor.Platform.Physics;

/// <summary>
/// What a collider's fixtures were built from, in local units: its kind, its offset and the two values
/// that give its shape (a size, or an edge's ends). Two colliders of equal shapes at the same scale build
/// the same fixtures, so a removed object's body can serve a new one.
/// </summary>
internal readonly record struct ColliderShape(Type Kind, Vector2 Offset, Vector2 A, Vector2 B, bool Smooth)
{
    public static ColliderShape Of(Collider collider) => collider switch
    {
        SizedCollider s => new(s.GetType(), s.Offset, s.Size, default, false),
        EdgeCollider e => new(e.GetType(), e.Offset, e.Start, e.End, e.Smooth),
        _ => new(collider.GetType(), collider.Offset, default, default, false),
    };
}
