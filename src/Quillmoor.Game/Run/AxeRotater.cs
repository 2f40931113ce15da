using System.Numerics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Run;

/// <summary>Remembers its object's rotation at start; turning it is left to the scene.</summary>
public sealed class AxeRotater : Behaviour
{
    public float TimeToCycle = 1.0f;
    public Vector3 StartRotation;

    protected override void Start() => StartRotation = Transform.Rotation;
}
