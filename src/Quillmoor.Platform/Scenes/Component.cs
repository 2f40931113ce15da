namespace Quillmoor.Platform.Scenes;

/// <summary>
/// Anything attached to a <see cref="GameObject"/>. Components are made with <c>new</c> and added
/// through <see cref="GameObject.AddComponent{T}()"/>; the engine calls only <see cref="Behaviour"/>s.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>True once the end-of-frame removal has taken this component (or its object) out of the scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Removal asked for; the component stays found and running until the end of the frame.</summary>
    internal bool IsRemovalPending { get; set; }

    internal void Attach(GameObject owner) => gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Called when the component joins a live scene (also for copies); engine components create their resources here.</summary>
    protected internal virtual void OnAttached()
    {
    }

    /// <summary>Called when the component leaves the scene (destroyed, or its scene unloaded).</summary>
    protected internal virtual void OnDetached()
    {
    }

    /// <summary>Called on the copy after a template copy, before references are remapped.</summary>
    protected internal virtual void OnCopied()
    {
    }

    /// <summary>Called when the object's active state in the hierarchy changes.</summary>
    protected internal virtual void OnActiveChanged(bool active)
    {
    }

    internal Component ShallowCopy() => (Component)MemberwiseClone();

    internal void ResetAttachment() => gameObject = null;

    public override string ToString() => $"{GetType().Name} on {gameObject?.Name ?? "(detached)"}";
}
