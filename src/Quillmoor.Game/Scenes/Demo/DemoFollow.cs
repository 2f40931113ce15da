using Quillmoor.Platform.Scenes;

namespace Quillmoor.Game.Scenes.Demo;

/// <summary>Keeps its object <see cref="OffsetX"/> units ahead of <see cref="Target"/> on x, every frame.</summary>
public sealed class DemoFollow : Behaviour
{
    public Transform? Target;

    public float OffsetX = 6f;

    protected override void Update()
    {
        if (Target is null)
        {
            return;
        }

        var p = Transform.Position;
        Transform.Position = p with { X = Target.Position.X + OffsetX };
    }
}
