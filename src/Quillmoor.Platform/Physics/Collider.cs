using System.Numerics;
using Quillmoor.Platform.Scenes;
using AetherFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Quillmoor.Platform.Physics;

/// <summary>
/// A collision shape of its object, in the object's local units (scaled with the object). Solid colliders
/// collide and report collision begins; triggers only report trigger begins. A collider belongs to the
/// <see cref="Rigidbody"/> on its object, or to a static body when there is none.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            MarkDirty();
        }
    }

    /// <summary>Centre of the shape relative to the object's position, local units.</summary>
    public Vector2 Offset { get; set; }

    public float Friction { get; set; }

    internal List<AetherFixture> Fixtures { get; private set; } = [];

    internal int Id { get; set; }

    internal PhysicsWorld? World { get; set; }

    internal PhysicsBodyInfo? Owner { get; set; }

    /// <summary>Adds the colliders touching this one right now (solid contacts only; triggers excluded).</summary>
    public void GetContacts(List<Collider> results)
    {
        foreach (var fixture in Fixtures)
        {
            for (var edge = fixture.Body.ContactList; edge != null; edge = edge.Next)
            {
                var contact = edge.Contact;
                if (!contact.IsTouching || contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
                {
                    continue;
                }

                var other = contact.FixtureA == fixture ? contact.FixtureB : contact.FixtureB == fixture ? contact.FixtureA : null;
                if (other?.Tag is Collider c && c != this && !results.Contains(c))
                {
                    results.Add(c);
                }
            }
        }
    }

    /// <summary>Creates the fixtures for the given absolute scale (game units are converted by the world).</summary>
    internal abstract void Build(PhysicsWorld world, nkast.Aether.Physics2D.Dynamics.Body body, Vector2 scale);

    /// <summary>Updates the existing fixtures in place for a new scale, so their contacts live on.</summary>
    internal abstract void Rescale(PhysicsWorld world, Vector2 scale);

    protected void MarkDirty() => World?.MarkDirty(this);

    protected internal override void OnAttached() => GameObject.Scene.Physics.Register(this);

    protected internal override void OnDetached() => GameObject.Scene.Physics.Unregister(this);

    protected internal override void OnActiveChanged(bool active) => World?.OnActiveChanged(GameObject);

    protected internal override void OnCopied()
    {
        // The copy gets fixtures of its own when it joins the scene.
        Fixtures = [];
        World = null;
        Owner = null;
    }
}
