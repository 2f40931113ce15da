/*
 * Creates an object carrying one RecordingBehaviour, uses the label as the object's name too, and
 * returns the recorder so that hooks can be attached.
 */
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Tests.Scenes;

/// <summary>Small builders for the objects the tests place.</summary>
public static class SceneBuild
{
    public static RecordingBehaviour Recorder(this Scene scene, string label, List<string> log, GameObject? parent = null)
    {
        var o = scene.CreateObject(label, parent);
        var r = o.AddComponent<RecordingBehaviour>();
        r.Label = label;
        r.Log = log;
        return r;
    }
}
