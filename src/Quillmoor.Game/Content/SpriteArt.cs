using System.Numerics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// A sprite with the part of it that should collide: a box of <see cref="BodySize"/> world units whose
/// centre lies <see cref="BodyCentre"/> world units from the sprite's pivot (y up). The sprite itself can be
/// larger (a glow, a chain, grass tufts).
/// </summary>
public sealed record SpriteArt(Sprite Sprite, Vector2 BodySize, Vector2 BodyCentre)
{
    public SpriteArt(Sprite sprite, Vector2 bodySize)
        : this(sprite, bodySize, Vector2.Zero)
    {
    }

    public Texture Texture => Sprite.Texture;
}
