using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Rendering;

/// <summary>An orthographic camera at its object's position. The scene draws through its first camera.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height, world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(30, 30, 40);

    protected internal override void OnAttached() => GameObject.Scene.MainCamera ??= this;

    protected internal override void OnDetached()
    {
        if (GameObject.Scene.MainCamera == this)
        {
            GameObject.Scene.MainCamera = null;
        }
    }
}
