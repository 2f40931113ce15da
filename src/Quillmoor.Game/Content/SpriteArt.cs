using System.Numerics;
using Quillmoor.Platform.Rendering;

namespace Quillmoor.Game.Content;

/// <summary>
/// A sprite with the part of it that should collide: a box of <see cref="BodySize"/> world units whose
/// centre lies <see cref="BodyCentre"/> world units from the sprite's pivot (y up). The sprite itself can be
/// larger (a glow, a chain, grass tufts). <see cref="Name"/> is what the thing is called in the game: the
/// scene names its template after it (the game tells pickups and potions apart by that name).
/// </summary>
public sealed record SpriteArt(Sprite Sprite, Vector2 BodySize, Vector2 BodyCentre)
{
    public SpriteArt(Sprite sprite, Vector2 bodySize)
        : this(sprite, bodySize, Vector2.Zero)
    {
    }

    public Texture Texture => Sprite.Texture;

    public string Name { get; init; } = string.Empty;
}
