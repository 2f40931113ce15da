/*
 * Checks that Scene.Instantiate makes an independent copy of an object tree. BuildCoin supplies
 * the tree for the first three tests: a coin with a child and a grandchild, plus a LinkHolder
 * whose fields point both into the tree and out to a separate player. Those tests look at names,
 * values and reference targets right after the load, without running a frame. The last two run
 * frames to show that a template marked IsTemplate stays inert while its copy lives, and that
 * copied bodies move and disappear independently.
 */
using System.Numerics;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Tests.Physics;

namespace Quillmoor.Platform.Tests.Scenes;

public sealed class TemplateCopyTests
{
    /// <summary>
    /// The tree is Coin, then Sparkle, then Glint, with Player outside it. A reference to Player
    /// must survive copying unchanged, while one to the other three must be redirected.
    /// </summary>
    private static (GameObject Template, GameObject Player) BuildCoin(Scene scene, List<string> log)
    {
        var player = scene.CreateObject("Player");
        var coin = scene.CreateObject("Coin");
        coin.Tag = "Pickup";
        coin.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var sparkle = scene.CreateObject("Sparkle", coin);
        sparkle.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var glint = scene.CreateObject("Glint", sparkle);
        var own = coin.AddComponent<RecordingBehaviour>();
        own.Label = "CoinRecorder";
        own.Log = log;
        var childRecorder = sparkle.AddComponent<RecordingBehaviour>();
        childRecorder.Label = "SparkleRecorder";
        childRecorder.Log = log;
        var holder = coin.AddComponent<LinkHolder>();
        holder.Number = 7;
        holder.Text = "seven";
        holder.ChildObject = sparkle;
        // Points two levels down and at a component instead of an object, so redirecting has to
        // cover the whole tree and not just direct children.
        holder.ChildTransform = glint.Transform;
        holder.SiblingComponent = own;
        holder.ChildComponent = childRecorder;
        holder.PlayerObject = player;
        // The list and the array below each mix one inner and one outer reference, so the elements
        // have to be judged one by one.
        holder.Objects = [sparkle, player];
        holder.ObjectArray = [glint, player];
        holder.Tuning = [1.5f, 2.5f];
        holder.Counts = [1, 2];
        return (coin, player);
    }

    [Fact]
    public void Only_the_root_of_a_copy_carries_the_clone_marker()
    {
        using var t = new TestEngine();
        GameObject? copy = null;
        t.Load(scene => copy = scene.Instantiate(BuildCoin(scene, []).Template, Vector3.Zero, Vector3.Zero));

        Assert.Equal("Coin(Clone)", copy!.Name);
        Assert.Equal("Sparkle", copy.Children[0].Name);
        Assert.Equal("Glint", copy.Children[0].Children[0].Name);
        // The original is still found under its plain name, so the marker went to the copy and not
        // to the template.
        Assert.NotNull(t.Scene.Find("Coin"));
    }

    [Fact]
    public void A_copy_is_deep_with_children_components_and_their_values()
    {
        using var t = new TestEngine();
        GameObject? template = null;
        GameObject? copy = null;
        t.Load(scene =>
        {
            template = BuildCoin(scene, []).Template;
            // Position and rotation come from the arguments, while scale, tag and the children's
            // local placement come from the template.
            copy = scene.Instantiate(template, new Vector3(5f, 6f, 0f), new Vector3(0f, 0f, 30f));
        });

        Assert.Equal("Pickup", copy!.Tag);
        Assert.Equal(new Vector3(5f, 6f, 0f), copy.Transform.Position);
        Assert.Equal(30f, copy.Transform.Rotation.Z);
        Assert.Equal(new Vector3(2f, 3f, 1f), copy.Transform.LocalScale);
        Assert.Equal(new Vector3(0f, 1f, 0f), copy.Children[0].Transform.LocalPosition);
        var holder = copy.GetComponent<LinkHolder>()!;
        Assert.NotSame(template!.GetComponent<LinkHolder>(), holder);
        Assert.Equal(7, holder.Number);
        Assert.Equal("seven", holder.Text);
        Assert.Equal("SparkleRecorder", copy.Children[0].GetComponent<RecordingBehaviour>()!.Label);
        Assert.Same(copy, holder.GameObject);
        Assert.Null(template.Parent);
        Assert.Null(copy.Parent);
    }

    [Fact]
    public void References_inside_the_copy_point_to_the_copy_and_references_outside_are_kept()
    {
        using var t = new TestEngine();
        GameObject? template = null;
        GameObject? player = null;
        GameObject? copy = null;
        t.Load(scene =>
        {
            (template, player) = BuildCoin(scene, []);
            copy = scene.Instantiate(template, Vector3.Zero, Vector3.Zero);
        });
        var original = template!.GetComponent<LinkHolder>()!;
        var holder = copy!.GetComponent<LinkHolder>()!;
        var sparkle = copy.Children[0];
        var glint = sparkle.Children[0];

        Assert.Same(sparkle, holder.ChildObject);
        Assert.Same(glint.Transform, holder.ChildTransform);
        Assert.Same(copy.GetComponent<RecordingBehaviour>(), holder.SiblingComponent);
        Assert.Same(sparkle.GetComponent<RecordingBehaviour>(), holder.ChildComponent);
        Assert.Same(player, holder.PlayerObject);
        Assert.Equal([sparkle, player!], holder.Objects);
        Assert.Equal([glint, player!], holder.ObjectArray);

        // Collections are the copy's own: changing them leaves the template's alone.
        holder.Objects.Add(copy);
        // An array cannot grow, so an element is overwritten in place; a shared array would show
        // the change in the template.
        holder.ObjectArray[1] = copy;
        holder.Tuning.Add(9f);
        holder.Counts[0] = 99;
        Assert.Equal([template.Children[0], player!], original.Objects);
        Assert.Equal([template.Children[0].Children[0], player!], original.ObjectArray);
        Assert.Equal([1.5f, 2.5f], original.Tuning);
        Assert.Equal([1, 2], original.Counts);
    }

    [Fact]
    public void Copies_of_an_inert_template_live_while_the_template_stays_inert()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        GameObject? template = null;
        GameObject? copy = null;
        t.Load(scene =>
        {
            var body = scene.DynamicBox("Rock", new Vector2(0f, 50f), Vector2.One, gravityScale: 1f);
            template = body.GameObject;
            // Set while the scene is being built, before a frame has run, so the template gets no
            // start-up or physics step at all.
            template.IsTemplate = true;
            var r = template.AddComponent<RecordingBehaviour>();
            r.Label = "Rock";
            r.Log = log;
            var mover = scene.DynamicBox("Mover", new Vector2(-3f, 50f), Vector2.One);
            // Mover crosses the 3 units to Rock in 0.15 s, about 8 of the 30 steps, so a live
            // collider there would put "(Rock)" in the log.
            mover.Velocity = new Vector2(20f, 0f);
            var seen = mover.GameObject.AddComponent<RecordingBehaviour>();
            seen.Label = "Mover";
            seen.Log = log;
            copy = scene.Instantiate(template, new Vector3(100f, 50f, 0f), Vector3.Zero);
            var copied = copy.GetComponent<RecordingBehaviour>()!;
            // The copy takes over the label "Rock", which would make its entries look like the
            // template's.
            copied.Label = "Copy";
            // Lists are duplicated along with a component, so the copied recorder has to be
            // pointed back at the shared log.
            copied.Log = log;
        });

        t.Step(30);

        Assert.DoesNotContain(log, e => e.StartsWith("Rock.", StringComparison.Ordinal));
        Assert.DoesNotContain(log, e => e.Contains("(Rock)", StringComparison.Ordinal));
        // Exact equality is intended: with a gravity scale of 1 a live body would have left this
        // height.
        Assert.Equal(50f, template!.Transform.Position.Y);
        Assert.Contains("Copy.Start", log);
        Assert.Contains("Copy.Update", log);
        Assert.True(copy!.Transform.Position.Y < 49f, "the copy should fall");
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void Each_copy_has_a_body_of_its_own()
    {
        using var t = new TestEngine();
        GameObject? template = null;
        var copies = new List<GameObject>();
        t.Load(scene =>
        {
            // The crate is not marked as a template, so its own body is live and must stay
            // unaffected by what happens to the copies.
            template = scene.DynamicBox("Crate", new Vector2(0f, 10f), Vector2.One).GameObject;
            copies.Add(scene.Instantiate(template, new Vector3(10f, 10f, 0f), Vector3.Zero));
            copies.Add(scene.Instantiate(template, new Vector3(20f, 10f, 0f), Vector3.Zero));
        });
        t.Step();

        copies[0].GetComponent<Rigidbody>()!.Velocity = new Vector2(0f, 10f);
        // Moves the object through its transform; the ten steps that follow show that the body
        // went along and does not pull it back to x 20.
        copies[1].Transform.Position = new Vector3(30f, 10f, 0f);
        t.Step(10);

        Assert.Equal(new Vector3(0f, 10f, 0f), template!.Transform.Position);
        // Ten steps of 0.02 s at 10 units a second raise it by 2, from 10 to 12; the bound leaves
        // room for rounding.
        Assert.True(copies[0].Transform.Position.Y > 11.9f);
        Assert.Equal(new Vector3(30f, 10f, 0f), copies[1].Transform.Position);

        RecordingBehaviour.Destroy(copies[0]);
        // Destruction waits for the end of a frame, so this step has to run before the bodies are
        // counted.
        t.Step();
        template.GetComponent<Rigidbody>()!.Velocity = new Vector2(5f, 0f);
        copies[1].GetComponent<Rigidbody>()!.Velocity = new Vector2(-5f, 0f);
        t.Step(10);

        // Ten steps at 5 units a second cover 1 unit: the template goes from 0 to 1 and the
        // remaining copy from 30 to 29.
        Assert.Equal(1f, template.Transform.Position.X, 3);
        Assert.Equal(29f, copies[1].Transform.Position.X, 3);
        // The template and one copy remain, so the destroyed copy's body has left the physics
        // world.
        Assert.Equal(2, t.Scene.Physics.BodyCount);
    }
}
