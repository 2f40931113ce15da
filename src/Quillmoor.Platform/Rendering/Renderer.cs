using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Rendering;

/// <summary>Something drawn in the world. Lower <see cref="SortingOrder"/> is drawn first (further back).</summary>
public abstract class Renderer : Component
{
    public int SortingOrder { get; set; }

    public Color Tint { get; set; } = Color.White;

    protected internal override void OnAttached() => GameObject.Scene.AddRenderer(this);

    protected internal override void OnDetached() => GameObject.Scene.RemoveRenderer(this);
}
