using System.Numerics;

namespace Quillmoor.Platform.Rendering;

/// <summary>
/// A picture to draw in the world: a texture (or a region of it), its size in world units given by
/// <see cref="PixelsPerUnit"/>, and the pivot that sits on the object's position (0..1, from bottom-left).
/// </summary>
public sealed class Sprite(Texture texture, float pixelsPerUnit, Vector2? pivot = null, RegionRect? region = null)
{
    public Texture Texture { get; } = texture;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    public Vector2 Pivot { get; } = pivot ?? new Vector2(0.5f, 0.5f);

    /// <summary>Region of the texture in pixels (top-left origin).</summary>
    public RegionRect Region { get; } = region ?? new RegionRect(0, 0, texture.Width, texture.Height);

    /// <summary>World units at scale 1.</summary>
    public Vector2 WorldSize => new(Region.Width / PixelsPerUnit, Region.Height / PixelsPerUnit);

    public override string ToString() => Texture.Name;
}
