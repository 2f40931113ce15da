/*
 * Plays the demo scene in a real engine with scripted input and reads the outcome from the scene's
 * own components. The constructor builds an engine on an empty temporary profile and registers the
 * game's scenes; a test then calls Open, advances frames and looks at the runner, gate, ground,
 * label or button. xUnit makes a new instance of the class for each test, so no engine, profile or
 * input state carries over from one test to the next.
 */
using System.Numerics;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Scenes.Demo;
using Quillmoor.Platform;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Tests.Scenes;

public sealed class EngineDemoSceneTests : IDisposable
{
    private readonly string profile = Directory.CreateTempSubdirectory("quillmoor-demo-test-").FullName;
    private readonly ScriptedInput input = new();
    private readonly Engine engine;

    public EngineDemoSceneTests()
    {
        // A fixed seed and scripted input keep the frames repeatable, which the exact speed and
        // hop checks rely on.
        engine = new Engine(new EngineOptions { ProfileDirectory = profile, Input = input, RandomSeed = 1 });
        GameScenes.RegisterAll(engine.Scenes);
    }

    public void Dispose()
    {
        // The engine is disposed before its profile directory is deleted, so it is no longer using
        // the files in there.
        engine.Dispose();
        Directory.Delete(profile, recursive: true);
    }

    private Scene Open() => engine.Scenes.LoadNow(EngineDemoScene.Name);

    [Fact]
    public void Runner_lands_and_ramps_up_to_top_speed_without_hopping_on_the_seams()
    {
        var scene = Open();
        var runner = scene.FindComponent<DemoRunner>()!;

        engine.RunFrames(70 * 12);

        Assert.True(runner.HasLanded);
        Assert.Equal(144f, runner.Speed);
        Assert.InRange(runner.MaxSpeed, 143.9f, 144.1f);
        Assert.Equal(0, runner.Hops);
        Assert.True(runner.MaxGroundedVerticalSpeed < 0.5f, $"vertical speed on the ground reached {runner.MaxGroundedVerticalSpeed}");
        // At sixteen units a tile, 900 units mean at least 56 seams crossed, enough for a hop or a
        // vertical kick to show up in the two checks above.
        Assert.True(runner.Distance > 900f, $"distance {runner.Distance}");
        // Sixteen-unit tiles under the whole way: the runner crossed dozens of seams.
        Assert.True(scene.FindComponent<DemoGround>()!.TilesPlaced > 60);
    }

    [Fact]
    public void The_hop_count_sees_seams_when_the_tiles_lack_ghost_vertices()
    {
        var scene = Open();
        // Smoothing is switched off on the template before any frame runs, so the tiles cloned
        // from it later have plain edges. This is the control for the test above: it shows that
        // Hops and the vertical speed do react to seams.
        scene.Find("GroundTile")!.GetComponent<EdgeCollider>()!.Smooth = false;
        var runner = scene.FindComponent<DemoRunner>()!;

        // Plain edges catch the capsule now and then, more often far from the origin.
        engine.RunFrames(5000);

        Assert.True(runner.Hops > 0 || runner.MaxGroundedVerticalSpeed > 1f, "The measure would not notice a bumpy floor.");
    }

    [Fact]
    public void Gate_reports_the_runner_once()
    {
        var scene = Open();
        var gate = scene.FindComponent<DemoGate>()!;
        var runner = scene.FindComponent<DemoRunner>()!;

        // Running on until 20 units past the gate gives a second hit the chance to be counted. The
        // limit of 1400 frames makes a stuck runner fail here instead of looping for ever.
        Assert.True(engine.RunUntil(() => runner.Distance > EngineDemoScene.GateX + 20f, 70 * 20));

        Assert.Equal(1, gate.Hits);
    }

    [Fact]
    public void Ground_is_copied_from_its_template_ahead_and_removed_behind()
    {
        var scene = Open();
        var runner = scene.FindComponent<DemoRunner>()!;

        engine.RunFrames(70 * 8);

        var tiles = scene.Roots.Where(o => o.Name == "GroundTile(Clone)").ToList();
        Assert.NotEmpty(tiles);
        Assert.All(tiles, t => Assert.Equal("Ground", t.Tag));
        // The lower bound fails if tiles behind the runner are not removed, the upper one if they
        // are laid too far ahead. At a distance of 500 the tiles must lie between 420 and 620.
        Assert.All(tiles, t => Assert.InRange(t.Transform.Position.X, runner.Distance - 80f, runner.Distance + 120f));
        Assert.True(scene.Find("GroundTile")!.IsTemplate);
    }

    [Fact]
    public void Label_counts_frames_and_trigger_hits()
    {
        var scene = Open();

        engine.RunFrames(10);

        var label = scene.Find("StatusText")!.GetComponent<Label>()!;
        Assert.Contains("Frame 10", label.Text, StringComparison.Ordinal);
        Assert.Contains("Trigger hits 0", label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void ReloadButtonClick_builds_the_scene_afresh()
    {
        var first = Open();
        // The runner has to get away from the start first, or the closing distance check would
        // also pass without a reload.
        engine.RunFrames(70);
        var button = first.Find("ReloadButton")!.GetComponent<Button>()!;
        // The rectangle holds left and top in X and Y, width and height in Z and W, hence the
        // halves of Z and W for the centre.
        var rect = button.CanvasRect(UiSystem.CanvasSize(input.ScreenWidth, input.ScreenHeight));
        var centre = new Vector2(rect.X + (rect.Z / 2), rect.Y + (rect.W / 2));
        // Canvas (origin top-left) to pixels (origin bottom-left); the canvas is the screen at 540 pixels high.
        input.Pointer = new Vector2(centre.X, input.ScreenHeight - centre.Y);

        // Press and release fall in separate frames so that the button sees both edges of a click.
        input.PointerDown = true;
        engine.Frame(engine.NominalFrameDelta);
        input.PointerDown = false;
        engine.Frame(engine.NominalFrameDelta);

        var second = engine.Scenes.Active!;
        Assert.NotSame(first, second);
        Assert.Equal(EngineDemoScene.Name, second.Name);
        // Open accounts for the first load and the click for the second; a third would mean that
        // one click reloaded twice.
        Assert.Equal(2, engine.Scenes.LoadCount);
        Assert.True(second.FindComponent<DemoRunner>()!.Distance < 1f);
    }
}
