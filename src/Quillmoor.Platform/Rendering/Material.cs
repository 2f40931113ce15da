using System.Numerics;

namespace Quillmoor.Platform.Rendering;

/// <summary>
/// What a <see cref="QuadRenderer"/> draws with. Shared: every renderer with the same material shows
/// the same texture offset.
/// </summary>
public sealed class Material(Texture texture)
{
    public Texture Texture { get; set; } = texture;

    /// <summary>Offset of the texture in repeats (1 = one whole picture further).</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>How many times the picture repeats across the quad.</summary>
    public Vector2 Tiling { get; set; } = Vector2.One;
}
