using System.Numerics;

namespace Quillmoor.Platform.Rendering;

/// <summary>
/// A rectangle of <see cref="Size"/> world units, centred on its object, filled with its shared material's
/// texture, which repeats and can be shifted (a scrolling background).
/// </summary>
public sealed class QuadRenderer : Renderer
{
    public Material? SharedMaterial { get; set; }

    public Vector2 Size { get; set; } = Vector2.One;
}
