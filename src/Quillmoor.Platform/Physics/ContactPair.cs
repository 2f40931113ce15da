namespace Quillmoor.Platform.Physics;

/// <summary>Two colliders whose contact began in a physics step.</summary>
public readonly record struct ContactPair(Collider A, Collider B)
{
    public bool IsTrigger => A.IsTrigger || B.IsTrigger;
}
