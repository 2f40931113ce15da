namespace Quillmoor.Platform.Scenes;

/// <summary>
/// An object of a scene: name, tag, transform, parent and children, active flag and components.
/// Made through <see cref="Scene.CreateObject"/> or <see cref="Scene.Instantiate"/>; main thread only.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    private bool isTemplate;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    private string? cloneName;

    public string Name
    {
        get;
        set
        {
            field = value;
            cloneName = null;
        }
    }

    /// <summary>The name of a copy of this object, made once: templates are copied again and again.</summary>
    internal string CloneName => cloneName ??= Name + "(Clone)";

    public string Tag { get; set; } = "Untagged";

    public Scene Scene { get; }

    public Transform Transform { get; }

    public GameObject? Parent { get; private set; }

    /// <summary>Direct children, in the order they were added.</summary>
    public IReadOnlyList<GameObject> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Marked for removal at the end of the frame (or already removed).</summary>
    public bool IsDestroyed { get; private set; }

    internal bool IsRemoved { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and under active parents: shown, simulated and updated.</summary>
    public bool ActiveInHierarchy => activeSelf && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>
    /// A template is inert: it and its children take no part in start-up, steps, frames, physics or drawing,
    /// and only its copies live. Copies are never templates.
    /// </summary>
    public bool IsTemplate
    {
        get => isTemplate || (Parent?.IsTemplate ?? false);
        set => isTemplate = value;
    }

    internal bool IsTemplateSelf => isTemplate;

    /// <summary>True when the engine runs this object's components: in a live scene, not a template, not removed.</summary>
    internal bool IsLive => !IsRemoved && !IsTemplate;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Marks a component for removal at the end of the frame.</summary>
    public void RemoveComponent(Component component)
    {
        if (component.GameObject != this)
        {
            throw new ArgumentException("The component belongs to another object.", nameof(component));
        }

        Scene.MarkForRemoval(component);
    }

    internal void DetachComponentNow(Component component) => components.Remove(component);

    /// <summary>Shows or hides the object and, with it, all its children.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        var before = ActiveInHierarchy;
        activeSelf = active;
        var after = ActiveInHierarchy;
        if (before != after && !IsTemplate)
        {
            NotifyActiveChanged(after);
        }
    }

    private void NotifyActiveChanged(bool active)
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed)
            {
                c.OnActiveChanged(active);
            }
        }

        foreach (var child in children)
        {
            if (child.activeSelf)
            {
                child.NotifyActiveChanged(active);
            }
        }
    }

    /// <summary>Re-parents the object, keeping its local values; null moves it to the top level.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException("An object cannot become its own descendant.");
        }

        if (Parent == parent)
        {
            return;
        }

        if (Parent is { } old)
        {
            old.children.Remove(this);
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        Parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent.children.Add(this);
        }
    }

    public bool IsDescendantOf(GameObject ancestor)
    {
        for (var p = Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Finds a direct or deeper child by exact name, depth first.</summary>
    public GameObject? FindChild(string name) => FindIn(children, name);

    /// <summary>The first object named <paramref name="name"/> among <paramref name="objects"/> and below them, depth first.</summary>
    internal static GameObject? FindIn(List<GameObject> objects, string name)
    {
        foreach (var o in objects)
        {
            if (o.Name == name)
            {
                return o;
            }

            if (FindIn(o.children, name) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>Marks the object and its children for removal at the end of this frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        Scene.MarkForRemoval(this);
    }

    internal void MarkDestroyedTree()
    {
        IsDestroyed = true;
        foreach (var child in children)
        {
            child.MarkDestroyedTree();
        }
    }

    internal List<GameObject> ChildList => children;

    internal List<Component> ComponentList => components;

    internal void SetParentRaw(GameObject? parent) => Parent = parent;

    internal void SetActiveRaw(bool active) => activeSelf = active;

    public override string ToString() => Name;
}
