using System.Numerics;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Threading;
using Quillmoor.Platform.Timing;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Platform.Scenes;

/// <summary>
/// One loaded scene: its objects, the components the engine calls, its physics world and its sequences.
/// Built from nothing by its builder on every load. Main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<Behaviour> pendingStart = [];
    private readonly List<Behaviour> due = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Widget> widgets = [];
    private List<GameObject> destroyQueue = [];
    private List<GameObject> destroying = [];
    private List<Component> componentRemovals = [];
    private List<Component> removing = [];
    private long creationCounter;
    private int liveObjects;

    internal Scene(string name, GameClock clock, GameLog log)
    {
        Name = name;
        Sequences = new SequenceRunner(clock, log);
    }

    public string Name { get; }

    public PhysicsWorld Physics { get; } = new();

    public SequenceRunner Sequences { get; }

    public Camera? MainCamera { get; internal set; }

    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>World renderers in creation order (hosts sort them by <see cref="Renderer.SortingOrder"/>).</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    /// <summary>Widgets in creation order, which is their drawing order.</summary>
    public IReadOnlyList<Widget> Widgets => widgets;

    /// <summary>Objects in the scene, templates and their children included.</summary>
    public int ObjectCount => liveObjects;

    internal bool IsUnloaded { get; private set; }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var o = new GameObject(this, name);
        liveObjects++;
        if (parent is null)
        {
            roots.Add(o);
        }
        else
        {
            o.SetParentRaw(parent);
            parent.ChildList.Add(o);
        }

        return o;
    }

    /// <summary>
    /// Copies a template (or any object) with its children and components to <paramref name="position"/>
    /// with <paramref name="rotation"/> (Euler degrees), at the top level of the scene. The copy is named after
    /// the original with "(Clone)" appended; references inside the copied hierarchy point to the copies.
    /// </summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Vector3 rotation)
    {
        var copy = ObjectCopier.Copy(this, original);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        return copy;
    }

    /// <summary>The first object with this exact name, searched depth first from the roots.</summary>
    public GameObject? Find(string name) => GameObject.FindIn(roots, name);

    /// <summary>The first live component of a type, searched depth first from the roots.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var r in roots)
        {
            if (r.GetComponentInChildren<T>() is { } c)
            {
                return c;
            }
        }

        return null;
    }

    internal void AddRoot(GameObject o) => roots.Add(o);

    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b)
        {
            b.CreationIndex = creationCounter++;
            behaviours.Add(b);
            pendingStart.Add(b);
        }

        c.OnAttached();
    }

    internal void AddRenderer(Renderer r) => renderers.Add(r);

    internal void RemoveRenderer(Renderer r) => renderers.Remove(r);

    internal void AddWidget(Widget w) => widgets.Add(w);

    internal void RemoveWidget(Widget w) => widgets.Remove(w);

    internal void MarkForRemoval(GameObject o)
    {
        o.MarkDestroyedTree();
        destroyQueue.Add(o);
    }

    internal void MarkForRemoval(Component c)
    {
        // Like an object's, a component's removal waits for the end of the frame: until then it is found and runs.
        if (!c.IsDestroyed && !c.IsRemovalPending)
        {
            c.IsRemovalPending = true;
            componentRemovals.Add(c);
        }
    }

    /// <summary>Runs the start-up steps that are due, in start order; each runs once, before the component's first step or frame.</summary>
    internal void RunPendingStarts(GameLog log)
    {
        // Start-ups may add components; those join the next pass in this same call.
        while (pendingStart.Count > 0)
        {
            due.Clear();
            var kept = 0;
            for (var i = 0; i < pendingStart.Count; i++)
            {
                var b = pendingStart[i];
                if (b.IsDestroyed || b.GameObject.IsRemoved || b.GameObject.IsTemplate)
                {
                    // Never starts: gone, or part of a template, whose copies start on their own.
                    continue;
                }

                if (b.GameObject.ActiveInHierarchy)
                {
                    due.Add(b);
                }
                else
                {
                    pendingStart[kept++] = b;
                }
            }

            pendingStart.RemoveRange(kept, pendingStart.Count - kept);
            if (due.Count == 0)
            {
                return;
            }

            due.Sort(static (a, b) => a.StartOrder != b.StartOrder ? a.StartOrder.CompareTo(b.StartOrder) : a.CreationIndex.CompareTo(b.CreationIndex));
            foreach (var b in due)
            {
                if (b.IsDestroyed || b.GameObject.IsRemoved)
                {
                    continue;
                }

                b.Started = true;
                try
                {
                    b.Start();
                }
                catch (Exception e)
                {
                    log.Error($"Start-up of {b} failed", e);
                }
            }
        }
    }

    internal void ForEachRunning(Action<Behaviour> call, GameLog log, string phase)
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Started || b.IsDestroyed || !b.GameObject.ActiveInHierarchy || !b.GameObject.IsLive)
            {
                continue;
            }

            try
            {
                call(b);
            }
            catch (Exception e)
            {
                log.Error($"{phase} of {b} failed", e);
            }
        }
    }

    internal void DeliverContacts(List<ContactPair> pairs, GameLog log)
    {
        foreach (var pair in pairs)
        {
            Deliver(pair.A, pair.B, pair.IsTrigger, log);
            Deliver(pair.B, pair.A, pair.IsTrigger, log);
        }
    }

    private static void Deliver(Collider self, Collider other, bool trigger, GameLog log)
    {
        var owner = self.GameObject;
        if (owner.IsRemoved || other.GameObject.IsRemoved)
        {
            return;
        }

        // Components leave the list only at the end of the frame, and those a handler adds are appended:
        // the count taken now covers exactly the components there were, without a copy per contact.
        var components = owner.ComponentList;
        var count = components.Count;
        for (var i = 0; i < count; i++)
        {
            if (components[i] is not Behaviour b || !b.Started || b.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (trigger)
                {
                    b.OnTriggerEnter(other);
                }
                else
                {
                    b.OnCollisionEnter(other);
                }
            }
            catch (Exception e)
            {
                log.Error($"{(trigger ? "Trigger" : "Collision")} report of {b} failed", e);
            }
        }
    }

    /// <summary>End of frame: removes what was destroyed during it.</summary>
    internal void FlushRemovals(GameLog log)
    {
        if (componentRemovals.Count > 0)
        {
            // Swapped, not copied: removals asked for while these run wait for the next frame.
            (removing, componentRemovals) = (componentRemovals, removing);
            foreach (var c in removing)
            {
                if (c.GameObject.IsRemoved)
                {
                    continue;
                }

                DetachComponent(c, log);
                c.GameObject.DetachComponentNow(c);
            }

            removing.Clear();
            behaviours.RemoveAll(static b => b.IsDestroyed);
        }

        if (destroyQueue.Count == 0)
        {
            return;
        }

        (destroying, destroyQueue) = (destroyQueue, destroying);
        foreach (var o in destroying)
        {
            if (o.IsRemoved)
            {
                continue;
            }

            if (o.Parent is { } p)
            {
                p.ChildList.Remove(o);
            }
            else
            {
                roots.Remove(o);
            }

            RemoveTree(o, log);
        }

        destroying.Clear();
        behaviours.RemoveAll(static b => b.IsDestroyed);
        pendingStart.RemoveAll(static b => b.IsDestroyed);
    }

    private void RemoveTree(GameObject o, GameLog log)
    {
        foreach (var child in o.ChildList)
        {
            RemoveTree(child, log);
        }

        foreach (var c in o.ComponentList)
        {
            DetachComponent(c, log);
        }

        Physics.Remove(o);
        o.IsRemoved = true;
        liveObjects--;
    }

    private static void DetachComponent(Component c, GameLog log)
    {
        c.IsDestroyed = true;
        if (c is Behaviour { Started: true } b)
        {
            try
            {
                b.OnDestroy();
            }
            catch (Exception e)
            {
                log.Error($"Clean-up of {b} failed", e);
            }
        }

        try
        {
            c.OnDetached();
        }
        catch (Exception e)
        {
            log.Error($"Removal of {c} failed", e);
        }
    }

    /// <summary>The scene is being replaced: every object goes, and its sequences stop.</summary>
    internal void Unload(GameLog log)
    {
        IsUnloaded = true;
        Sequences.StopEverything();
        foreach (var r in roots.ToArray())
        {
            RemoveTree(r, log);
        }

        roots.Clear();
        behaviours.Clear();
        pendingStart.Clear();
        renderers.Clear();
        widgets.Clear();
    }
}
