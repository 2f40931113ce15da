using Vector2 = System.Numerics.Vector2;

namespace Quillmoor.Platform.Physics;

/// <summary>A collider whose shape is given by a width and a height in local units.</summary>
public abstract class SizedCollider(Vector2 initialSize) : Collider
{
    private Vector2 size = initialSize;

    /// <summary>Width and height, local units (scaled with the object).</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            MarkDirty();
        }
    }
}
