using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes.Demo;

/// <summary>Turns its object about z, every frame.</summary>
public sealed class DemoSpin : Behaviour
{
    /// <summary>Degrees per second, anticlockwise.</summary>
    public float DegreesPerSecond = 90f;

    protected override void Update()
    {
        var r = Transform.LocalRotation;
        Transform.LocalRotation = r with { Z = (r.Z + (DegreesPerSecond * Time.DeltaTime)) % 360f };
    }
}
