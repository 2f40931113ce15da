/*
 * Tests what game code hears of physics contacts: trigger and collision begins, the list of
 * current contacts, and how both hold up under speed, resizing and handlers that change
 * components. Scenes come from the PhysicsScene builders, and Record attaches a behaviour that
 * logs lines of the form label, event and the other object's name. Tests step the engine a set
 * number of times, or until a position is reached, and then examine the log or the contact list. A
 * fixed step is 0.02 s, so 100 steps make two seconds.
 */
using System.Numerics;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Tests.Scenes;

namespace Quillmoor.Platform.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Attaches the recorder to the object that owns the component and returns it, so a test can
    /// still set its OnFixed or OnTrigger hooks.
    /// </summary>
    private static RecordingBehaviour Record(Component on, string label, List<string> log)
    {
        var r = on.GameObject.AddComponent<RecordingBehaviour>();
        r.Label = label;
        r.Log = log;
        return r;
    }

    [Fact]
    public void A_capsule_passing_a_trigger_reports_one_begin_to_each_side()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        t.Load(scene =>
        {
            Record(scene.Box("Coin", new Vector2(5f, 0f), Vector2.One, trigger: true), "Coin", log);
            var player = scene.Capsule("Player", Vector2.Zero, gravityScale: 0f);
            player.Velocity = new Vector2(10f, 0f);
            Record(player, "Player", log);
        });

        // Two seconds at 10 units/s carry the capsule to about x = 20, right through the coin at
        // 4.5 to 5.5, so a begin repeated during the overlap would show too.
        t.Step(100);

        // Sorted before comparing, so the test does not depend on which side is told first.
        Assert.Equal(["Coin.Trigger(Player)", "Player.Trigger(Coin)"], log.Where(e => e.Contains("Trigger", StringComparison.Ordinal)).Order());
        Assert.DoesNotContain(log, e => e.Contains("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void Components_that_a_contact_handler_removes_or_adds_keep_to_the_frame_rules()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        t.Load(scene =>
        {
            var coin = scene.Box("Coin", new Vector2(5f, 0f), Vector2.One, trigger: true);
            var first = Record(coin, "First", log);
            var second = Record(coin, "Second", log);
            // Changes the coin's components while the contact is being delivered to them, which a
            // plain walk over a live list would not survive.
            first.OnTrigger = (_, _) =>
            {
                RecordingBehaviour.Destroy(second);
                Record(coin, "Late", log);
            };
            var player = scene.Capsule("Player", Vector2.Zero, gravityScale: 0f);
            player.Velocity = new Vector2(10f, 0f);
        });

        t.Step(100);

        // The removal waits for the end of the frame, so the removed one still hears the contact; the one
        // added has not started and hears nothing of it.
        Assert.Equal(["First.Trigger(Player)", "Second.Trigger(Player)"], log.Where(e => e.Contains("Trigger", StringComparison.Ordinal)));
        // The contact list alone would also fit a removal or an addition that was lost; these
        // entries show that both took effect.
        Assert.Contains("Second.Destroy", log);
        Assert.Contains("Late.Start", log);
    }

    [Fact]
    public void A_capsule_landing_on_the_ground_reports_one_collision_begin()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        t.Load(scene =>
        {
            var ground = scene.Ground(tiles: 1, width: 16f);
            Record(ground[0], "Ground", log);
            Record(scene.Capsule("Player", new Vector2(0f, 3f)), "Player", log);
        });

        // The centre falls from 3 to its rest at 1 in roughly 32 steps; the remaining steps of
        // standing must add no further begin.
        t.Step(150);

        // The label names the listener and the brackets the other object, so the same tile appears
        // as Ground in one entry and Tile0 in the other.
        Assert.Equal(["Ground.Collision(Player)", "Player.Collision(Tile0)"], log.Where(e => e.Contains("Collision", StringComparison.Ordinal)).Order());
    }

    [Fact]
    public void A_colliders_contacts_list_the_ground_while_standing_and_nothing_in_the_air()
    {
        using var t = new TestEngine();
        Rigidbody? player = null;
        List<EdgeCollider>? ground = null;
        t.Load(scene =>
        {
            ground = scene.Ground(tiles: 2, width: 16f);
            player = scene.Capsule("Player", new Vector2(0f, 1.05f));
        });
        t.Step(30);
        var capsule = player!.GetComponent<CapsuleCollider>()!;
        var contacts = new List<Collider>();

        capsule.GetContacts(contacts);
        // Tile 0 spans x from -8 to 8 and the capsule stands at 0, so the neighbouring tile must
        // not be listed.
        Assert.Equal([ground![0]], contacts);

        // Going up at 8 units/s for 0.2 s lifts the capsule more than a unit, well clear of the
        // ground.
        player.Velocity = new Vector2(0f, 8f);
        t.Step(10);
        contacts.Clear();
        capsule.GetContacts(contacts);
        Assert.Empty(contacts);
    }

    /// <summary>
    /// At 144 units/s a step covers 2.88 units, more than the 2 units over which capsule and coin
    /// overlap, so testing only the positions at the end of a step could miss a coin. At 10 units/s
    /// a step covers just 0.2.
    /// </summary>
    [Theory]
    [InlineData(10f)]
    [InlineData(80f)]
    [InlineData(100f)]
    [InlineData(144f)]
    public void One_by_one_triggers_are_hit_at_every_speed(float speed)
    {
        using var t = new TestEngine();
        var hits = new HashSet<string>();
        const int Count = 25;
        t.Load(scene =>
        {
            scene.Ground(tiles: 40, width: 16f);
            for (var i = 0; i < Count; i++)
            {
                // The coins run from x = 10 to 185.2, before the finish at 200, and their centres
                // lie at heights 1, 1.4 and 1.8, within reach of a capsule that spans 0 to 2.
                scene.Box($"Coin{i}", new Vector2(10f + (i * 7.3f), 1f + ((i % 3) * 0.4f)), Vector2.One, trigger: true);
            }

            var player = scene.Capsule("Player", new Vector2(0f, 1.02f));
            var r = Record(player, "Player", []);
            // Sets only the horizontal speed on each step and keeps the vertical one, so gravity
            // and the ground still act.
            r.OnFixed = b => b.GetComponent<Rigidbody>()!.Velocity = new Vector2(speed, b.GetComponent<Rigidbody>()!.Velocity.Y);
            r.OnTrigger = (_, other) => hits.Add(other.GameObject.Name);
        });

        // The slowest row needs about 1000 steps to pass 200, so the limit of 5000 only ends a run
        // that has got stuck.
        t.Engine.RunUntil(() => t.Scene.Find("Player")!.Transform.Position.X > 200f, 5000, t.FixedStep);

        Assert.Equal(Count, hits.Count);
    }

    [Fact]
    public void Shrinking_the_player_resizes_its_capsule_without_a_new_ground_begin()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        Rigidbody? player = null;
        t.Load(scene =>
        {
            scene.Ground(tiles: 20, width: 16f);
            player = scene.Capsule("Player", new Vector2(0f, 1.05f));
            Record(player, "Player", log);
        });
        t.Step(30);
        Assert.Single(log, e => e.StartsWith("Player.Collision", StringComparison.Ordinal));

        // The controller's shrink: 0.02 off x and y each step down to about half, running at full speed.
        var shrinker = player!.GameObject.AddComponent<RecordingBehaviour>();
        // Captured by the hook below, so changing it later turns the same behaviour from shrinking
        // to growing.
        var shrinking = true;
        shrinker.OnFixed = b =>
        {
            var s = b.Transform.LocalScale;
            if (shrinking && s.X > 0.5f)
            {
                b.Transform.LocalScale = s with { X = s.X - 0.02f, Y = s.Y - 0.02f };
            }
            else if (!shrinking && s.X < 1f)
            {
                b.Transform.LocalScale = s with { X = MathF.Min(1f, s.X + 0.02f), Y = MathF.Min(1f, s.Y + 0.02f) };
            }

            var body = b.GetComponent<Rigidbody>()!;
            body.Velocity = new Vector2(60f, body.Velocity.Y);
        };
        t.Step(60);

        var scale = player.Transform.LocalScale.Y;
        // Float rounding decides whether the last subtraction stops near 0.5 or goes once more to
        // 0.48; the range admits both.
        Assert.InRange(scale, 0.47f, 0.5f);
        // The capsule is 2 high at scale 1, so a standing one has its centre at a height equal to
        // its scale.
        Assert.Equal(scale, player.Transform.Position.Y, 1);
        var contacts = new List<Collider>();
        player.GetComponent<CapsuleCollider>()!.GetContacts(contacts);
        Assert.NotEmpty(contacts);

        shrinking = false;
        t.Step(60);
        // Exact equality holds because growth is clamped to 1 by MathF.Min.
        Assert.Equal(1f, player.Transform.LocalScale.Y);
        Assert.Equal(1f, player.Transform.Position.Y, 1);

        // Running on, it meets each new tile once; it never meets the same tile twice.
        var begins = log.Where(e => e.StartsWith("Player.Collision", StringComparison.Ordinal)).ToList();
        // 120 steps at 60 units/s cover about 144 units, or nine tiles of 16, so more than three
        // begins are due. A resize that rebuilt the contact would repeat a tile's name and fail
        // the next check.
        Assert.True(begins.Count > 3);
        Assert.Equal(begins.Distinct(), begins);
    }
}
