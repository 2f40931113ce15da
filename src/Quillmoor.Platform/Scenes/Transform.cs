using System.Numerics;

namespace Quillmoor.Platform.Scenes;

/// <summary>
/// Position, scale and rotation of an object, local to its parent. Rotation is Euler angles in degrees;
/// only z turns anything in this 2D world. World values compose through the parents (scale is lossy).
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Vector3 localScale = Vector3.One;
    private Vector3 localRotation;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent => GameObject.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 LocalRotation
    {
        get => localRotation;
        set => localRotation = value;
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => Parent is { } p ? p.TransformPoint(localPosition) : localPosition;
        set => localPosition = Parent is { } p ? p.InverseTransformPoint(value) : value;
    }

    /// <summary>World rotation, Euler degrees (parents' angles added).</summary>
    public Vector3 Rotation
    {
        get => Parent is { } p ? p.Rotation + localRotation : localRotation;
        set => localRotation = Parent is { } p ? value - p.Rotation : value;
    }

    /// <summary>World scale: the product of the local scales up the hierarchy.</summary>
    public Vector3 LossyScale => Parent is { } p ? p.LossyScale * localScale : localScale;

    /// <summary>Maps a point local to this transform into world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var angle = Rotation.Z * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var rotated = new Vector3((scaled.X * cos) - (scaled.Y * sin), (scaled.X * sin) + (scaled.Y * cos), scaled.Z);
        return Position + rotated;
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var angle = -Rotation.Z * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(angle);
        var rotated = new Vector3((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos), d.Z);
        var s = LossyScale;
        return new Vector3(Divide(rotated.X, s.X), Divide(rotated.Y, s.Y), Divide(rotated.Z, s.Z));
    }

    private static float Divide(float value, float scale) => scale == 0f ? 0f : value / scale;

    internal void CopyFrom(Transform source)
    {
        localPosition = source.localPosition;
        localScale = source.localScale;
        localRotation = source.localRotation;
    }
}
