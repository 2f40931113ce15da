using System.Collections;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Threading;
using Quillmoor.Platform.Timing;

namespace Quillmoor.Platform.Scenes;

/// <summary>
/// A component with game logic. Lifecycle, all on the main thread, in this order within a frame:
/// <list type="number">
/// <item><see cref="Start"/> once, before the first step or frame the component takes part in,
/// ordered by <see cref="StartOrder"/> (lower first) and then by creation order.</item>
/// <item>Per fixed step: <see cref="FixedUpdate"/>, then the physics step, then
/// <see cref="OnTriggerEnter"/> / <see cref="OnCollisionEnter"/> for contacts that began in that step,
/// then the sequences waiting for the step.</item>
/// <item>Per frame: <see cref="Update"/>, then the sequences waiting for a frame or for time.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object was destroyed, or when its scene unloads.</item>
/// </list>
/// Components on inactive objects and templates take part in none of these.
/// </summary>
public abstract class Behaviour : Component
{
    /// <summary>Lower values start first; ties keep creation order. Designer data, read once when the component joins.</summary>
    public int StartOrder { get; set; }

    internal bool Started { get; set; }

    internal long CreationIndex { get; set; }

    protected Engine Engine => Engine.Current;

    protected GameClock Time => Engine.Current.Clock;

    protected Input.InputState Input => Engine.Current.Input;

    protected SceneManager Scenes => Engine.Current.Scenes;

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>A trigger collider of this object, or another object's trigger, began touching <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>A solid collider of this object began touching the solid collider <paramref name="other"/>.</summary>
    protected internal virtual void OnCollisionEnter(Collider other)
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Starts a sequence owned by this component: its first step runs inside this call; later steps
    /// resume as its yields say (see <see cref="Wait"/>; <c>yield return null</c> waits for the next fixed step).
    /// It ends by itself, when this component's object is destroyed, or when the scene unloads.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Engine.Current.Sequences.Start(this, routine);

    public void StopSequence(Sequence sequence) => sequence.Stop();

    public void StopAllSequences() => Engine.Current.Sequences.StopAll(this);

    /// <summary>Marks an object for removal at the end of this frame.</summary>
    public static void Destroy(GameObject target) => target.Destroy();

    /// <summary>Marks a component for removal at the end of this frame.</summary>
    public static void Destroy(Component target) => target.GameObject.RemoveComponent(target);

    public static GameObject Instantiate(GameObject template, System.Numerics.Vector3 position, System.Numerics.Vector3 rotation)
        => template.Scene.Instantiate(template, position, rotation);
}
