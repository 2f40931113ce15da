namespace Quillmoor.Platform.Rendering;

/// <summary>
/// Draws a sprite at its object's position, scaled by the object's world scale; a negative scale
/// draws it mirrored on that axis.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }
}
