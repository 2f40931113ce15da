using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Tests.Scenes;

/// <summary>
/// Appends "Label.Phase" to a shared log for every call the engine makes, and runs an optional hook in each,
/// so one log shows the order of everything that happened in a frame.
/// </summary>
public sealed class RecordingBehaviour : Behaviour
{
    public List<string> Log = [];
    public string Label = "?";
    public Action<RecordingBehaviour>? OnStart;
    public Action<RecordingBehaviour>? OnFixed;
    public Action<RecordingBehaviour>? OnUpdate;
    public Action<RecordingBehaviour, Collider>? OnTrigger;
    public Action<RecordingBehaviour, Collider>? OnCollision;
    public Action<RecordingBehaviour>? OnGone;

    public new Engine Engine => base.Engine;

    protected internal override void Start()
    {
        Log.Add($"{Label}.Start");
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        Log.Add($"{Label}.Fixed");
        OnFixed?.Invoke(this);
    }

    protected internal override void Update()
    {
        Log.Add($"{Label}.Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Log.Add($"{Label}.Trigger({other.GameObject.Name})");
        OnTrigger?.Invoke(this, other);
    }

    protected internal override void OnCollisionEnter(Collider other)
    {
        Log.Add($"{Label}.Collision({other.GameObject.Name})");
        OnCollision?.Invoke(this, other);
    }

    protected internal override void OnDestroy()
    {
        Log.Add($"{Label}.Destroy");
        OnGone?.Invoke(this);
    }
}
