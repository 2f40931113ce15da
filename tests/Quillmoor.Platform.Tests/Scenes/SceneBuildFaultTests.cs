/*
 * Checks what the scene manager does when a registered builder throws, and sets a successful
 * replacement beside it. BuildHalfThenThrow adds one recorder and then fails; the tests keep that
 * recorder in a list outside the scene, so its fate can be checked after the scene is gone.
 * LoadScene from a running scene logs the failure and carries on, whereas LoadNow with nothing
 * open throws to its caller.
 */
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Tests.Scenes;

/// <summary>A builder that throws part-way: the error is logged, its half-built scene goes, the open one stays.</summary>
public sealed class SceneBuildFaultTests
{
    private static void BuildHalfThenThrow(Scene scene, List<string> calls, List<RecordingBehaviour> built)
    {
        // Stored before the throw, because the builder has no other way to hand out an object from
        // a scene that never opens.
        built.Add(scene.Recorder("Half", calls));
        throw new InvalidOperationException("the designer's template is missing");
    }

    [Fact]
    public void A_load_whose_builder_throws_keeps_the_previous_scene_open_and_running()
    {
        using var t = new TestEngine();
        var calls = new List<string>();
        var built = new List<RecordingBehaviour>();
        t.Engine.Scenes.Register("Broken", scene => BuildHalfThenThrow(scene, calls, built));
        // Hub asks for the broken scene in each Update, so three frames give three separate
        // failures.
        var hub = t.Load(scene => scene.Recorder("Hub", calls).OnUpdate = r => r.Engine.Scenes.LoadScene("Broken"), "Hub");

        t.Step(3);

        Assert.Same(hub, t.Engine.Scenes.Active);
        Assert.Equal("Hub", t.Engine.Scenes.ActiveSceneName);
        Assert.Equal(3, calls.Count(c => c == "Hub.Update"));
        Assert.DoesNotContain("Hub.Destroy", calls);
        // Three attempts, each half-built scene unloaded before its components ever ran.
        Assert.Equal(3, built.Count);
        Assert.All(built, o => Assert.True(o.IsDestroyed));
        // Not even "Half.Destroy" appears: a component that was destroyed before it started gets
        // no OnDestroy call.
        Assert.DoesNotContain(calls, c => c.StartsWith("Half.", StringComparison.Ordinal));
        var errors = t.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.Contains("Scene Broken could not be built: InvalidOperationException: the designer's template is missing; Hub stays open", errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_first_load_whose_builder_throws_fails_with_the_reason_and_leaves_no_scene_open()
    {
        using var t = new TestEngine();
        var calls = new List<string>();
        var built = new List<RecordingBehaviour>();
        t.Engine.Scenes.Register("Broken", scene => BuildHalfThenThrow(scene, calls, built));

        var error = Assert.Throws<SceneBuildException>(() => t.Engine.Scenes.LoadNow("Broken"));
        t.Step();

        Assert.Equal("Scene Broken could not be built: InvalidOperationException: the designer's template is missing", error.Message);
        Assert.Null(t.Engine.Scenes.Active);
        Assert.True(Assert.Single(built).IsDestroyed);
        Assert.Empty(calls);
        // The failure is logged once as well as thrown.
        Assert.Single(t.Errors);
    }

    [Fact]
    public void A_whole_scene_replaces_the_open_one_which_is_destroyed_as_before()
    {
        using var t = new TestEngine();
        var calls = new List<string>();
        t.Engine.Scenes.Register("Next", scene => scene.Recorder("Next", calls));
        // The hook reads the active name during destruction, which shows that the outgoing scene
        // still counts as open while its objects are cleaned up.
        t.Load(scene => scene.Recorder("First", calls).OnGone = r => calls.Add($"open while destroyed: {r.Engine.Scenes.ActiveSceneName}"), "First");
        t.Step();

        // Called between frames, LoadNow does the swap at once, so First has no entries from the
        // second Step.
        t.Engine.Scenes.LoadNow("Next");
        t.Step();

        Assert.Equal("Next", t.Engine.Scenes.ActiveSceneName);
        Assert.Equal(["First.Start", "First.Fixed", "First.Update", "First.Destroy", "open while destroyed: First", "Next.Start", "Next.Fixed", "Next.Update"], calls);
        Assert.Empty(t.Errors);
    }
}
