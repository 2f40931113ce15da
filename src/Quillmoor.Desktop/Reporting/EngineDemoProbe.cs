using Quillmoor.Game.Scenes;
using Quillmoor.Game.Scenes.Demo;
using Quillmoor.Platform;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Reports how the engine demo's runner did in the open scene (section "demo"): its speed, distance,
/// the largest vertical speed while settled on the ground, the hops (lost ground contact) and the trigger hits.
/// </summary>
internal sealed class EngineDemoProbe : IRunProbe
{
    public void Contribute(RunReport report, Engine engine)
    {
        var scene = engine.Scenes.Active;
        if (scene?.Name != EngineDemoScene.Name || scene.FindComponent<DemoRunner>() is not { } runner)
        {
            return;
        }

        var demo = report.Section("demo");
        demo.Set("runnerSpeed", runner.Speed)
            .Set("runnerMaxSpeed", runner.MaxSpeed)
            .Set("distance", runner.Distance)
            .Set("landed", runner.HasLanded)
            .Set("groundedSteps", runner.GroundedSteps)
            .Set("maxGroundedVerticalSpeed", runner.MaxGroundedVerticalSpeed)
            .Set("hops", runner.Hops)
            .Set("triggerHits", scene.FindComponent<DemoGate>()?.Hits ?? 0)
            .Set("tilesPlaced", scene.FindComponent<DemoGround>()?.TilesPlaced ?? 0);
    }
}
