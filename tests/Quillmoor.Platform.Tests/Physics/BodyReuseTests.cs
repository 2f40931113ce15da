/*
 * Guards against a new copy inheriting the shape or the contacts of a copy removed before it.
 * Templates are built once, then instantiated, destroyed and instantiated again, with steps
 * between so that physics sees each change. A weightless capsule at the origin stands as the
 * player, and its RecordingBehaviour writes the contacts it hears to a list shared with the
 * templates. Only entries labelled Player are counted, so the other side's records don't affect
 * the result.
 */
using System.Numerics;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Tests.Scenes;

namespace Quillmoor.Platform.Tests.Physics;

/// <summary>
/// Copies made after others were removed (whose bodies the engine may reuse) touch exactly what their own
/// template's shape touches, and hear their contacts afresh.
/// </summary>
public sealed class BodyReuseTests
{
    /// <summary>
    /// The four rows cover both changes of shape and both repeats; the expected result follows the
    /// second shape alone.
    /// </summary>
    [Theory]
    [InlineData("Small", "Wide", true)]
    [InlineData("Wide", "Small", false)]
    [InlineData("Wide", "Wide", true)]
    [InlineData("Small", "Small", false)]
    public void A_copy_after_a_removed_one_touches_what_its_own_shape_reaches(string first, string second, bool touches)
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var templates = new Dictionary<string, GameObject>();
        t.Load(scene =>
        {
            templates["Small"] = Template(scene, "Small", new Vector2(0.5f, 0.5f), log);
            templates["Wide"] = Template(scene, "Wide", new Vector2(4f, 1f), log);
            var player = scene.Capsule("Player", Vector2.Zero, gravityScale: 0f);
            var seen = player.GameObject.AddComponent<RecordingBehaviour>();
            seen.Label = "Player";
            seen.Log = log;
        });

        // The first copy, far away, is removed; the second comes where only the wide shape reaches the player.
        var gone = t.Scene.Instantiate(templates[first], new Vector3(50f, 0f, 0f), Vector3.Zero);
        t.Step(3);
        gone.Destroy();
        t.Step(2);
        // Clearing here leaves only what the second copy causes.
        log.Clear();
        // The capsule reaches x = 0.5. At 1.5 the wide box, 4 across, starts at -0.5 and overlaps
        // it, while the small one, 0.5 across, starts at 1.25 and stays clear.
        t.Scene.Instantiate(templates[second], new Vector3(1.5f, 0f, 0f), Vector3.Zero);
        t.Step(5);

        var begins = log.Where(e => e.StartsWith("Player.Trigger", StringComparison.Ordinal)).ToArray();
        Assert.Equal(touches ? [$"Player.Trigger({second}(Clone))"] : [], begins);
    }

    [Fact]
    public void A_copy_in_the_place_of_a_removed_one_hears_its_own_contact_begin()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        GameObject? coin = null;
        t.Load(scene =>
        {
            coin = Template(scene, "Coin", Vector2.One, log);
            var player = scene.Capsule("Player", Vector2.Zero, gravityScale: 0f);
            var seen = player.GameObject.AddComponent<RecordingBehaviour>();
            seen.Label = "Player";
            seen.Log = log;
        });

        for (var round = 0; round < 3; round++)
        {
            // A box one unit wide centred at 0.5 spans 0 to 1 and so overlaps the capsule as soon
            // as it appears.
            var copy = t.Scene.Instantiate(coin!, new Vector3(0.5f, 0f, 0f), Vector3.Zero);
            t.Step(3);
            copy.Destroy();
            // This step lets the removal take effect before the next copy arrives in the same
            // place.
            t.Step();
        }

        // Three rounds must give exactly three begins: fewer means a copy was taken for its
        // predecessor, more means a contact was reported twice.
        Assert.Equal(3, log.Count(e => e == "Player.Trigger(Coin(Clone))"));
    }

    private static GameObject Template(Scene scene, string name, Vector2 size, List<string> log)
    {
        // The template is built far below the player, at y = -100; copies get their own position
        // from Instantiate.
        var box = scene.Box(name, new Vector2(0f, -100f), size, trigger: true);
        var r = box.GameObject.AddComponent<RecordingBehaviour>();
        r.Label = name;
        r.Log = log;
        box.GameObject.IsTemplate = true;
        return box.GameObject;
    }
}
