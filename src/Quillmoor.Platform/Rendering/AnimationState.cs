namespace Quillmoor.Platform.Rendering;

/// <summary>
/// A looping frame sequence of an <see cref="Animator"/>, shown while its bool parameter is true
/// (or always, when <see cref="Parameter"/> is null).
/// </summary>
public sealed class AnimationState(string name, Sprite[] frames, float framesPerSecond, string? parameter = null)
{
    public string Name { get; } = name;

    public Sprite[] Frames { get; } = frames;

    public float FramesPerSecond { get; } = framesPerSecond;

    public string? Parameter { get; } = parameter;
}
