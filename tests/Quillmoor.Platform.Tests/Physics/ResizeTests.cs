/*
 * Compares a collider that has been rescaled many times with one newly made at the same scale. A
 * hook on the player moves its scale towards a goal during fixed steps; after each change the test
 * builds a reference body far away, steps once with the scaling paused and compares the fixtures
 * of the two. The locals target and paused are captured by the hook and steer it from the loop.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Tests.Scenes;

namespace Quillmoor.Platform.Tests.Physics;

/// <summary>
/// A collider resized in place, through the player's shrink and grow and the rage's doubling, has the very
/// shapes (corners in the same order, normals, mass data, bit for bit) a collider built fresh at that scale has,
/// so resizing moves and touches nothing differently from building anew.
/// </summary>
public sealed class ResizeTests
{
    [Theory]
    [InlineData("Capsule")]
    [InlineData("Box")]
    public void A_resized_collider_has_the_shapes_of_one_built_at_its_scale(string kind)
    {
        using var t = new TestEngine();
        GameObject? player = null;
        t.Load(scene =>
        {
            scene.Ground(tiles: 20, width: 16f);
            player = Body(scene, kind, "Player", new Vector2(0f, 1.05f));
        });
        t.Step(30);

        var shrinker = player!.AddComponent<RecordingBehaviour>();
        var target = 0.5f;
        var paused = false;
        shrinker.OnFixed = b =>
        {
            if (paused)
            {
                return;
            }

            var s = b.Transform.LocalScale.X;
            // Moves by at most 0.02 and clamps at the goal: from 1 to 0.5 takes about 25 steps,
            // after which the scale stays exactly there.
            var next = s > target ? MathF.Max(target, s - 0.02f) : MathF.Min(target, s + 0.02f);
            b.Transform.LocalScale = new Vector3(next, next, 1f);
            var body = b.GetComponent<Rigidbody>()!;
            body.Velocity = new Vector2(30f, body.Velocity.Y);
        };

        var compared = 0;
        // Steps are chosen to outlast each change: about 25 of 30 for half a unit of scale, about
        // 50 of 60 for a whole one.
        foreach (var (goal, steps) in new[] { (0.5f, 30), (1f, 30), (2f, 60), (1f, 60) })
        {
            target = goal;
            for (var i = 0; i < steps; i++)
            {
                t.Step();
                var scale = player.Transform.LocalScale;
                // Every reference stands ten units further left, away from the ground and from
                // where the previous one stood.
                var reference = Body(t.Scene, kind, "Reference", new Vector2(-200f - (10f * compared), 50f));
                // Kinematic, so it does not fall; only its shape matters here.
                reference.GetComponent<Rigidbody>()!.IsKinematic = true;
                reference.Transform.LocalScale = scale;
                // Without the pause the player would scale on by 0.02 during the reference's step,
                // and the two would no longer be of one size.
                paused = true;
                t.Step();
                paused = false;
                AssertSameShapes(reference.GetComponent<Collider>()!, player.GetComponent<Collider>()!);
                reference.Destroy();
                compared++;
            }
        }

        Assert.Equal(1f, player.Transform.LocalScale.X);
    }

    private static GameObject Body(Scene scene, string kind, string name, Vector2 position)
    {
        if (kind == "Capsule")
        {
            return scene.Capsule(name, position).GameObject;
        }

        var body = scene.DynamicBox(name, position, new Vector2(1.2f, 2f), gravityScale: 1f);
        // Off centre, the box spans x from -0.5 to 0.7 and y from 0 to 2, so the comparison covers
        // the offset as well as the size.
        body.GetComponent<BoxCollider>()!.Offset = new Vector2(0.1f, 1f);
        return body.GameObject;
    }

    private static void AssertSameShapes(Collider expected, Collider actual)
    {
        // Checked first, because the loop pairs fixtures by index.
        Assert.Equal(expected.Fixtures.Count, actual.Fixtures.Count);
        for (var i = 0; i < expected.Fixtures.Count; i++)
        {
            var want = expected.Fixtures[i].Shape;
            var got = actual.Fixtures[i].Shape;
            Assert.Equal(want.MassData, got.MassData);
            Assert.Equal(want.Radius, got.Radius);
            if (want is PolygonShape wantPolygon)
            {
                var gotPolygon = (PolygonShape)got;
                // Vertices are compared in order and without tolerance, so the same outline
                // started from another corner fails.
                Assert.Equal(wantPolygon.Vertices, gotPolygon.Vertices);
                Assert.Equal(wantPolygon.Normals, gotPolygon.Normals);
            }
            else
            {
                Assert.Equal(((CircleShape)want).Position, ((CircleShape)got).Position);
            }
        }
    }
}
