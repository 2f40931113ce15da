/*
 * Extension methods that furnish a scene with the objects the physics tests share. They create an
 * object, place it, add its collider and, for moving things, a Rigidbody, then return the
 * component a test is likely to adjust. Tests call them while a scene loads or, for extra objects,
 * between steps.
 */
using System.Numerics;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Tests.Physics;

/// <summary>Builders for bodies and ground, in game units.</summary>
public static class PhysicsScene
{
    /// <summary>A row of smooth edge tiles along y = 0, the first centred on x = <paramref name="firstCentre"/>.</summary>
    public static List<EdgeCollider> Ground(this Scene scene, int tiles, float width = 16f, float firstCentre = 0f)
    {
        var edges = new List<EdgeCollider>();
        for (var i = 0; i < tiles; i++)
        {
            var tile = scene.CreateObject($"Tile{i}");
            tile.Tag = "Ground";
            // Centres lie one width apart and each edge reaches half a width to both sides, so
            // neighbours meet without a gap: with width 16, tiles 0 and 1 share x = 8.
            tile.Transform.LocalPosition = new Vector3(firstCentre + (i * width), 0f, 0f);
            var edge = tile.AddComponent<EdgeCollider>();
            // The ends are relative to the tile's own position, not to the scene.
            edge.Start = new Vector2(-width / 2f, 0f);
            edge.End = new Vector2(width / 2f, 0f);
            edges.Add(edge);
        }

        return edges;
    }

    /// <summary>A dynamic 1×2 capsule of mass 1 and friction 0, the player's shape.</summary>
    public static Rigidbody Capsule(this Scene scene, string name, Vector2 position, float gravityScale = 1f)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(position, 0f);
        o.AddComponent<CapsuleCollider>().Size = new Vector2(1f, 2f);
        var body = o.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.GravityScale = gravityScale;
        return body;
    }

    /// <summary>
    /// Adds no Rigidbody, so the box stays where it is put; DynamicBox builds on it for one that
    /// moves.
    /// </summary>
    public static BoxCollider Box(this Scene scene, string name, Vector2 position, Vector2 size, bool trigger = false)
    {
        var o = scene.CreateObject(name);
        o.Transform.LocalPosition = new Vector3(position, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// Gravity is off unless asked for, unlike for Capsule, so that only the forces and velocities
    /// a test sets will move the box.
    /// </summary>
    public static Rigidbody DynamicBox(this Scene scene, string name, Vector2 position, Vector2 size, float mass = 1f, float gravityScale = 0f)
    {
        var box = scene.Box(name, position, size);
        var body = box.GameObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.GravityScale = gravityScale;
        return body;
    }
}
