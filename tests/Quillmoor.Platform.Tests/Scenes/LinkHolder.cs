using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Tests.Scenes;

/// <summary>A designer's component with plain values and references of every kind a copy must handle.</summary>
public sealed class LinkHolder : Behaviour
{
    public int Number;
    public string Text = string.Empty;
    public GameObject? ChildObject;
    public Transform? ChildTransform;
    public RecordingBehaviour? SiblingComponent;
    public RecordingBehaviour? ChildComponent;
    public GameObject? PlayerObject;
    public List<GameObject> Objects = [];
    public GameObject[] ObjectArray = [];
    public List<float> Tuning = [];
    public int[] Counts = [];
}
