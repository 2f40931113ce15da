using Quillmoor.Platform.Scenes;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Quillmoor.Platform.Physics;

/// <summary>
/// The physics of one scene, on Aether.Physics2D. Game units map to physics units by <see cref="Scale"/>
/// because Aether caps a body's travel at 2 physics units per step: at 0.5 and a 0.02 s step, bodies can
/// reach 200 game units per second. Gravity and pushes are applied here as velocity changes before each
/// step, so the game sees exactly Δv = F·dt/m. Contact begins are collected inside Aether's step (while
/// its world is locked) and handed out after it, one per collider pair.
/// </summary>
public sealed class PhysicsWorld
{
    private const float MinimumSize = 0.01f;

    /// <summary>Game units a body may travel in one sub-step: half the width of a 1×1 trigger plus a 1-wide player.</summary>
    private const float MaxTravelPerSubStep = 1f;
    private const int MaxSubSteps = 8;

    /// <summary>Bodies of removed objects kept for reuse; spawners remove and copy the same few templates.</summary>
    private const int MaxSpareBodies = 64;
    private readonly AetherWorld world = new(AetherVector2.Zero);
    private readonly Dictionary<GameObject, PhysicsBodyInfo> infos = [];
    private readonly List<PhysicsBodyInfo> bodies = [];
    private readonly HashSet<PhysicsBodyInfo> dirty = [];
    private readonly Dictionary<long, int> pairCounts = [];
    private readonly List<ContactPair> begun = [];
    private readonly List<long> forgotten = [];
    private readonly List<SpareBody> spares = [];
    private int nextColliderId = 1;

    public PhysicsWorld()
    {
        world.ContactManager.BeginContact = OnBeginContact;
        world.ContactManager.EndContact = OnEndContact;
    }

    /// <summary>Physics units per game unit.</summary>
    public float Scale { get; } = 0.5f;

    /// <summary>Game units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Bodies in the simulation (static ones included).</summary>
    public int BodyCount => bodies.Count;

    internal AetherVector2 ToPhysics(Vector2 v) => new(v.X * Scale, v.Y * Scale);

    internal Vector2 ToGame(AetherVector2 v) => new(v.X / Scale, v.Y / Scale);

    /// <summary>The corners of an axis-aligned rectangle given in game units, in physics units, anticlockwise.</summary>
    internal nkast.Aether.Physics2D.Common.Vertices Rectangle(Vector2 centre, Vector2 half) =>
    [
        ToPhysics(centre + new Vector2(-half.X, -half.Y)),
        ToPhysics(centre + new Vector2(half.X, -half.Y)),
        ToPhysics(centre + new Vector2(half.X, half.Y)),
        ToPhysics(centre + new Vector2(-half.X, half.Y)),
    ];

    /// <summary>
    /// Moves a box shape's corners to a new rectangle without allocating. Setting
    /// <see cref="nkast.Aether.Physics2D.Collision.Shapes.PolygonShape.Vertices"/> copies the list, builds a convex
    /// hull and new normals on every resize; a box keeps its hull's corner order under any positive size, so each
    /// corner is overwritten where the hull put it, and the normals and mass are worked out as that setter does.
    /// </summary>
    internal void ResizeRectangle(nkast.Aether.Physics2D.Collision.Shapes.PolygonShape shape, Vector2 centre, Vector2 half)
    {
        var vertices = shape.Vertices;
        var minX = float.MaxValue;
        var minY = float.MaxValue;
        for (var i = 0; i < vertices.Count; i++)
        {
            minX = MathF.Min(minX, vertices[i].X);
            minY = MathF.Min(minY, vertices[i].Y);
        }

        for (var i = 0; i < vertices.Count; i++)
        {
            var x = vertices[i].X > minX ? half.X : -half.X;
            var y = vertices[i].Y > minY ? half.Y : -half.Y;
            vertices[i] = ToPhysics(centre + new Vector2(x, y));
        }

        var normals = shape.Normals;
        for (var i = 0; i < vertices.Count; i++)
        {
            var edge = vertices[i + 1 < vertices.Count ? i + 1 : 0] - vertices[i];
            var normal = new AetherVector2(edge.Y, -edge.X);
            normal.Normalize();
            normals[i] = normal;
        }

        // The density setter is the shape's public way to recompute its mass data.
        shape.Density = shape.Density;
    }

    internal static Vector2 SafeSize(Vector2 size) => new(MathF.Max(MathF.Abs(size.X), MinimumSize), MathF.Max(MathF.Abs(size.Y), MinimumSize));

    internal void Register(Rigidbody body)
    {
        var info = InfoFor(body.GameObject);
        info.Rigidbody = body;
        body.World = this;
        Invalidate(info);
    }

    internal void Unregister(Rigidbody body)
    {
        if (infos.TryGetValue(body.GameObject, out var info) && info.Rigidbody == body)
        {
            info.Rigidbody = null;
            body.Body = null;
            body.World = null;
            InvalidateUnlessLeaving(info);
        }
    }

    internal void Register(Collider collider)
    {
        var info = InfoFor(collider.GameObject);
        collider.Id = nextColliderId++;
        collider.World = this;
        collider.Owner = info;
        info.Colliders.Add(collider);
        Invalidate(info);
    }

    internal void Unregister(Collider collider)
    {
        if (collider.Owner is { } info)
        {
            ForgetPairs(collider);
            info.Colliders.Remove(collider);
            collider.Owner = null;
            collider.World = null;
            if (info.Owner.IsDestroyed)
            {
                // The body may serve another object: a dead collider keeps none of its fixtures.
                collider.Fixtures.Clear();
            }

            InvalidateUnlessLeaving(info);
        }
    }

    internal void MarkDirty(Collider collider)
    {
        if (collider.Owner is { } info)
        {
            Invalidate(info);
        }
    }

    internal void OnBodyTypeChanged(Rigidbody rb)
    {
        if (rb.Body is { } b)
        {
            var keep = b.LinearVelocity;
            b.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
            if (!rb.IsKinematic)
            {
                b.Mass = rb.BodyMass;
            }

            b.LinearVelocity = keep;
            b.Awake = true;
        }
    }

    internal void OnMassChanged(Rigidbody rb)
    {
        if (rb.Body is { BodyType: BodyType.Dynamic } b)
        {
            b.Mass = rb.BodyMass;
        }
    }

    internal void OnActiveChanged(GameObject owner)
    {
        if (infos.TryGetValue(owner, out var info) && info.Body is { } b)
        {
            b.Enabled = owner.ActiveInHierarchy;
        }
    }

    /// <summary>The object was removed from the scene: its body goes with it.</summary>
    internal void Remove(GameObject owner)
    {
        if (!infos.Remove(owner, out var info))
        {
            return;
        }

        foreach (var c in info.Colliders)
        {
            ForgetPairs(c);
            c.Owner = null;
            c.World = null;
        }

        // A body whose colliders changed since it was built is not what its shapes say: it goes.
        if (dirty.Remove(info))
        {
            DestroyBody(info);
        }
        else
        {
            Retire(info);
        }

        bodies.Remove(info);
    }

    /// <summary>Takes the body of a removed object out of the simulation and keeps it, fixtures and all.</summary>
    private void Retire(PhysicsBodyInfo info)
    {
        if (info.Body is not { } b || spares.Count >= MaxSpareBodies)
        {
            DestroyBody(info);
            return;
        }

        DestroyBody(info);
        b.Tag = null;
        foreach (var f in b.FixtureList)
        {
            f.Tag = null;
        }

        spares.Add(new SpareBody(b, info.BuiltShapes, info.BuiltFixtureCounts, info.SyncedScale));
    }

    /// <summary>
    /// A kept body whose fixtures are what <paramref name="info"/>'s colliders at <paramref name="scale"/>
    /// would build, back in the simulation with its fixtures handed to those colliders; null when none is.
    /// </summary>
    private AetherBody? TakeSpare(PhysicsBodyInfo info, Vector2 scale)
    {
        for (var i = spares.Count - 1; i >= 0; i--)
        {
            var spare = spares[i];
            if (spare.Scale != scale || spare.Shapes.Length != info.Colliders.Count || !ShapesMatch(spare.Shapes, info.Colliders))
            {
                continue;
            }

            spares.RemoveAt(i);
            var body = spare.Body;
            body.ResetDynamics();
            world.Add(body);
            var next = 0;
            for (var c = 0; c < info.Colliders.Count; c++)
            {
                var fixtures = info.Colliders[c].Fixtures;
                fixtures.Clear();
                for (var k = 0; k < spare.FixtureCounts[c]; k++)
                {
                    fixtures.Add(body.FixtureList[next++]);
                }
            }

            info.BuiltShapes = spare.Shapes;
            info.BuiltFixtureCounts = spare.FixtureCounts;
            return body;
        }

        return null;
    }

    private static bool ShapesMatch(ColliderShape[] shapes, List<Collider> colliders)
    {
        for (var i = 0; i < shapes.Length; i++)
        {
            if (shapes[i] != ColliderShape.Of(colliders[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds; the contacts that began are added to <paramref name="began"/>.</summary>
    internal void Step(float dt, List<ContactPair> began)
    {
        if (dirty.Count > 0)
        {
            foreach (var info in dirty)
            {
                Rebuild(info);
            }

            dirty.Clear();
        }

        foreach (var info in bodies)
        {
            PushTransform(info, dt);
        }

        // NOTE: triggers are tested only where a step leaves the bodies, so a fast body could leap over a small
        // trigger (at 144 units/s a step is 2.88 units); sub-steps keep each leap within MaxTravelPerSubStep.
        var subSteps = SubSteps(dt);
        for (var i = 0; i < subSteps; i++)
        {
            world.Step(dt / subSteps);
        }

        foreach (var info in bodies)
        {
            PullTransform(info);
        }

        began.AddRange(begun);
        begun.Clear();
    }

    private int SubSteps(float dt)
    {
        var fastest = 0f;
        foreach (var info in bodies)
        {
            if (info.Body is { Enabled: true } b && b.BodyType != BodyType.Static)
            {
                fastest = MathF.Max(fastest, b.LinearVelocity.Length());
            }
        }

        var travel = fastest / Scale * dt;
        return Math.Clamp((int)MathF.Ceiling(travel / MaxTravelPerSubStep), 1, MaxSubSteps);
    }

    private PhysicsBodyInfo InfoFor(GameObject owner)
    {
        if (!infos.TryGetValue(owner, out var info))
        {
            info = new PhysicsBodyInfo(owner);
            infos[owner] = info;
        }

        return info;
    }

    private void Invalidate(PhysicsBodyInfo info) => dirty.Add(info);

    /// <summary>
    /// A component leaving an object that stays changes its body; one leaving with its whole object does
    /// not, as the body leaves too (and may be kept for reuse, see <see cref="Remove"/>).
    /// </summary>
    private void InvalidateUnlessLeaving(PhysicsBodyInfo info)
    {
        if (!info.Owner.IsDestroyed)
        {
            Invalidate(info);
        }
    }

    private void Rebuild(PhysicsBodyInfo info)
    {
        var keepVelocity = info.Body?.LinearVelocity ?? default;
        var hadBody = info.Body != null;
        foreach (var c in info.Colliders)
        {
            ForgetPairs(c);
        }

        DestroyBody(info);
        var owner = info.Owner;
        if (owner.IsRemoved || owner.IsTemplate || (info.Colliders.Count == 0 && info.Rigidbody == null))
        {
            bodies.Remove(info);
            if (info.Colliders.Count == 0 && info.Rigidbody == null)
            {
                infos.Remove(owner);
            }

            return;
        }

        var t = owner.Transform;
        var position = t.Position;
        var rotation = t.Rotation.Z;
        var rb = info.Rigidbody;
        var type = rb is null ? BodyType.Static : rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        var scale = AbsoluteScale(t);
        var at = ToPhysics(new Vector2(position.X, position.Y));
        var angle = rotation * (MathF.PI / 180f);
        AetherBody body;
        if (TakeSpare(info, scale) is { } spare)
        {
            body = spare;
            body.BodyType = type;
            body.SetTransform(at, angle);
        }
        else
        {
            body = world.CreateBody(at, angle, type);
            var shapes = new ColliderShape[info.Colliders.Count];
            var counts = new int[info.Colliders.Count];
            for (var i = 0; i < info.Colliders.Count; i++)
            {
                var c = info.Colliders[i];
                c.Fixtures.Clear();
                c.Build(this, body, scale);
                shapes[i] = ColliderShape.Of(c);
                counts[i] = c.Fixtures.Count;
            }

            info.BuiltShapes = shapes;
            info.BuiltFixtureCounts = counts;
        }

        body.Tag = info;
        body.FixedRotation = rb?.FreezeRotation ?? true;
        body.IsBullet = rb?.IsBullet ?? false;
        body.SleepingAllowed = false;
        foreach (var c in info.Colliders)
        {
            foreach (var f in c.Fixtures)
            {
                f.IsSensor = c.IsTrigger;
                f.Friction = c.Friction;
                f.Restitution = 0f;
                f.Tag = c;
            }
        }

        if (rb != null)
        {
            if (type == BodyType.Dynamic)
            {
                body.Mass = rb.BodyMass;
            }

            body.LinearVelocity = hadBody ? keepVelocity : ToPhysics(rb.PendingVelocityForNewBody());
            rb.Body = body;
        }

        body.Enabled = owner.ActiveInHierarchy;
        info.Body = body;
        info.SyncedPosition = position;
        info.SyncedRotation = rotation;
        info.SyncedScale = scale;
        if (!bodies.Contains(info))
        {
            bodies.Add(info);
        }
    }

    /// <summary>Takes the body out of the simulation and away from its object (Aether keeps its fixtures on it).</summary>
    private void DestroyBody(PhysicsBodyInfo info)
    {
        if (info.Body is { } b)
        {
            world.Remove(b);
            info.Body = null;
            if (info.Rigidbody is { } rb)
            {
                rb.RememberVelocity(ToGame(b.LinearVelocity));
                rb.Body = null;
            }

            foreach (var c in info.Colliders)
            {
                c.Fixtures.Clear();
            }
        }
    }

    /// <summary>Game code moved, turned or scaled the object, or pushed its body: tell Aether before it steps.</summary>
    private void PushTransform(PhysicsBodyInfo info, float dt)
    {
        var body = info.Body;
        if (body is null || !body.Enabled)
        {
            return;
        }

        var t = info.Owner.Transform;
        var position = t.Position;
        var rotation = t.Rotation.Z;
        if (position != info.SyncedPosition || rotation != info.SyncedRotation)
        {
            body.SetTransform(ToPhysics(new Vector2(position.X, position.Y)), rotation * (MathF.PI / 180f));
            info.SyncedPosition = position;
            info.SyncedRotation = rotation;
        }

        var scale = AbsoluteScale(t);
        if (scale != info.SyncedScale)
        {
            var standing = body.BodyType == BodyType.Dynamic && IsStanding(body);
            var bottomBefore = standing ? Bottom(body) : 0f;
            foreach (var c in info.Colliders)
            {
                c.Rescale(this, scale);
            }

            if (body.BodyType == BodyType.Dynamic && info.Rigidbody is { } massOf)
            {
                body.Mass = massOf.BodyMass;
            }

            info.SyncedScale = scale;
            if (standing)
            {
                // A standing body is resized about its feet, so shrinking neither lifts it off the ground
                // (a fresh collision begin on landing again) nor growing sinks it in.
                body.SetTransform(body.Position + new AetherVector2(0f, bottomBefore - Bottom(body)), body.Rotation);
                var p = ToGame(body.Position);
                t.Position = new Vector3(p.X, p.Y, t.Position.Z);
                info.SyncedPosition = t.Position;
            }

            if (body.BodyType == BodyType.Static)
            {
                // Static proxies are refreshed only when the body moves.
                body.SetTransform(body.Position, body.Rotation);
            }
        }

        if (info.Rigidbody is { } rb)
        {
            var force = rb.TakePendingForce();
            if (body.BodyType == BodyType.Dynamic)
            {
                var dv = ((Gravity * rb.GravityScale) + (force / rb.BodyMass)) * dt;
                if (dv != Vector2.Zero)
                {
                    body.LinearVelocity += ToPhysics(dv);
                }
            }
        }
    }

    private void PullTransform(PhysicsBodyInfo info)
    {
        var body = info.Body;
        if (body is null || body.BodyType == BodyType.Static || !body.Enabled)
        {
            return;
        }

        var t = info.Owner.Transform;
        var p = ToGame(body.Position);
        var old = t.Position;
        var position = new Vector3(p.X, p.Y, old.Z);
        t.Position = position;
        info.SyncedPosition = t.Position;
        if (!body.FixedRotation)
        {
            var rotation = t.Rotation;
            t.Rotation = rotation with { Z = body.Rotation * (180f / MathF.PI) };
            info.SyncedRotation = t.Rotation.Z;
        }
    }

    /// <summary>The lowest point of the body's shapes, physics units.</summary>
    private static float Bottom(AetherBody body)
    {
        body.GetTransform(out var xf);
        var bottom = float.MaxValue;
        foreach (var f in body.FixtureList)
        {
            for (var i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, i);
                bottom = MathF.Min(bottom, box.LowerBound.Y);
            }
        }

        return bottom;
    }

    /// <summary>True when a solid contact holds the body from below.</summary>
    private static bool IsStanding(AetherBody body)
    {
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            var c = edge.Contact;
            if (!c.IsTouching || !c.Enabled || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
            {
                continue;
            }

            // The manifold's normal points from A to B.
            c.GetWorldManifold(out var normal, out _);
            var up = c.FixtureB.Body == body ? normal.Y : -normal.Y;
            if (up > 0.5f)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 AbsoluteScale(Transform t)
    {
        var s = t.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private bool OnBeginContact(AetherContact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b && a != b)
        {
            var key = Key(a, b);
            pairCounts.TryGetValue(key, out var n);
            pairCounts[key] = n + 1;
            if (n == 0)
            {
                begun.Add(a.Id < b.Id ? new ContactPair(a, b) : new ContactPair(b, a));
            }
        }

        return true;
    }

    private void OnEndContact(AetherContact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b && a != b)
        {
            var key = Key(a, b);
            if (pairCounts.TryGetValue(key, out var n))
            {
                if (n <= 1)
                {
                    pairCounts.Remove(key);
                }
                else
                {
                    pairCounts[key] = n - 1;
                }
            }
        }
    }

    private void ForgetPairs(Collider c)
    {
        // Runs for every body rebuilt or removed, so many times a second while the spawners work: no
        // closure or list is made for it.
        if (pairCounts.Count > 0)
        {
            foreach (var key in pairCounts.Keys)
            {
                if ((int)(key >> 32) == c.Id || (int)(key & 0xFFFFFFFF) == c.Id)
                {
                    forgotten.Add(key);
                }
            }

            foreach (var key in forgotten)
            {
                pairCounts.Remove(key);
            }

            forgotten.Clear();
        }

        for (var i = begun.Count - 1; i >= 0; i--)
        {
            if (begun[i].A == c || begun[i].B == c)
            {
                begun.RemoveAt(i);
            }
        }
    }

    private static long Key(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)hi << 32) | (uint)lo;
    }

    /// <summary>A body kept after its object was removed, with what its fixtures were built from.</summary>
    private readonly record struct SpareBody(AetherBody Body, ColliderShape[] Shapes, int[] FixtureCounts, Vector2 Scale);
}
