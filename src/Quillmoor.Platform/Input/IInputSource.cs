namespace Quillmoor.Platform.Input;

/// <summary>A host's input device. Called once per frame, first thing, on the main thread.</summary>
public interface IInputSource
{
    void Sample(InputFrame frame);
}
