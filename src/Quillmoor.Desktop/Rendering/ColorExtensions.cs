using EngineColor = Quillmoor.Platform.Rendering.Color;
using RayColor = Raylib_cs.Color;

namespace Quillmoor.Desktop.Rendering;

internal static class ColorExtensions
{
    public static RayColor ToRaylib(this EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public static EngineColor Faded(this EngineColor c, float factor) => c.WithAlpha((byte)Math.Clamp(c.A * factor, 0f, 255f));

    /// <summary>Towards white by t (0..1), keeping the alpha.</summary>
    public static EngineColor Lighter(this EngineColor c, float t) => c.Lerp(EngineColor.White.WithAlpha(c.A), t);

    /// <summary>Towards black by t (0..1), keeping the alpha.</summary>
    public static EngineColor Darker(this EngineColor c, float t) => c.Lerp(EngineColor.Black.WithAlpha(c.A), t);
}
