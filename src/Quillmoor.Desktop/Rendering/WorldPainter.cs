using System.Numerics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Raylib_cs;
using EngineCamera = Quillmoor.Platform.Rendering.Camera;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Draws a scene's renderers through its main camera: orthographic, <see cref="EngineCamera.OrthographicSize"/>
/// world units from the centre to the top of the window, y up in the world and down on the screen.
/// Renderers go back to front by <see cref="Renderer.SortingOrder"/>, ties in creation order.
/// </summary>
internal sealed class WorldPainter(TextureCache textures)
{
    /// <summary>Half the visible height when a scene has no camera, world units.</summary>
    private const float FallbackSize = 5f;

    private readonly List<(int Order, int Index, Renderer Renderer)> queue = [];

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        var view = View.For(scene.MainCamera, screenWidth, screenHeight);
        queue.Clear();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDestroyed && r.GameObject.ActiveInHierarchy && !r.GameObject.IsTemplate)
            {
                queue.Add((r.SortingOrder, i, r));
            }
        }

        // The scene's list is in creation order, so its index breaks ties stably.
        queue.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        foreach (var (_, _, r) in queue)
        {
            switch (r)
            {
                case SpriteRenderer s:
                    DrawSprite(s, view);
                    break;
                case QuadRenderer q:
                    DrawQuad(q, view);
                    break;
            }
        }

        queue.Clear();
    }

    private void DrawSprite(SpriteRenderer renderer, in View view)
    {
        if (renderer.Sprite is not { } sprite || renderer.Tint.A == 0)
        {
            return;
        }

        var t = renderer.Transform;
        var scale = t.LossyScale;
        var size = view.ToPixels(sprite.WorldSize, scale);
        if (size.X < 0.01f || size.Y < 0.01f)
        {
            return;
        }

        var at = view.ToScreen(t.Position);
        if (!view.MayShow(at, size))
        {
            return;
        }

        var flipX = scale.X < 0;
        var flipY = scale.Y < 0;
        var region = sprite.Region;
        // A negative source width or height makes raylib draw the picture mirrored on that axis.
        var source = new Rectangle(region.X, region.Y, flipX ? -region.Width : region.Width, flipY ? -region.Height : region.Height);
        // The pivot (from the bottom-left, y up) mirrors with the picture.
        var pivotX = flipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var pivotFromTop = flipY ? sprite.Pivot.Y : 1f - sprite.Pivot.Y;
        var origin = new Vector2(pivotX * size.X, pivotFromTop * size.Y);
        var texture = textures.Get(sprite.Texture, repeat: false);
        // World angles turn anticlockwise with y up; raylib's turn clockwise with y down.
        DrawCalls.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, size.X, size.Y), origin, -t.Rotation.Z, renderer.Tint.ToRaylib());
    }

    private void DrawQuad(QuadRenderer renderer, in View view)
    {
        if (renderer.SharedMaterial is not { } material || renderer.Tint.A == 0)
        {
            return;
        }

        var t = renderer.Transform;
        var size = view.ToPixels(renderer.Size, t.LossyScale);
        var at = view.ToScreen(t.Position);
        if (size.X < 0.01f || size.Y < 0.01f || !view.MayShow(at, size))
        {
            return;
        }

        var picture = material.Texture;
        var texture = textures.Get(picture, repeat: true);
        // Only the fraction of the offset matters to a repeating picture, and it keeps the texture
        // coordinates small where floats are precise.
        var offset = material.MainTextureOffset;
        var ox = offset.X - MathF.Floor(offset.X);
        var oy = offset.Y - MathF.Floor(offset.Y);
        // A source wider than the picture repeats it (the texture's wrap mode is REPEAT).
        // Half a texel in from the top and bottom: smooth sampling would otherwise blend the picture's
        // top row with its bottom row across the wrap and draw a line along the quad's edge.
        var source = new Rectangle(
            ox * picture.Width,
            (-oy * picture.Height) + 0.5f,
            material.Tiling.X * picture.Width,
            (material.Tiling.Y * picture.Height) - 1f);
        DrawCalls.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, size.X, size.Y), size * 0.5f, -t.Rotation.Z, renderer.Tint.ToRaylib());
    }

    /// <summary>The mapping from world units to screen pixels for one frame.</summary>
    private readonly struct View
    {
        private readonly Vector2 centre;
        private readonly Vector2 screen;

        private View(Vector2 centre, float pixelsPerUnit, Vector2 screen)
        {
            this.centre = centre;
            PixelsPerUnit = pixelsPerUnit;
            this.screen = screen;
        }

        public float PixelsPerUnit { get; }

        public static View For(EngineCamera? camera, int width, int height)
        {
            var size = camera is { OrthographicSize: > 0f } c ? c.OrthographicSize : FallbackSize;
            var p = camera?.GameObject.Transform.Position ?? Vector3.Zero;
            return new View(new Vector2(p.X, p.Y), height / (2f * size), new Vector2(width, height));
        }

        public Vector2 ToScreen(Vector3 world) => new(
            ((world.X - centre.X) * PixelsPerUnit) + (screen.X * 0.5f),
            (screen.Y * 0.5f) - ((world.Y - centre.Y) * PixelsPerUnit));

        /// <summary>Pixels covered by <paramref name="worldSize"/> units at <paramref name="scale"/>; a mirroring scale counts by its size.</summary>
        public Vector2 ToPixels(Vector2 worldSize, Vector3 scale) => worldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) * PixelsPerUnit;

        /// <summary>False when a picture of <paramref name="size"/> pixels around <paramref name="at"/> cannot reach the screen, however turned.</summary>
        public bool MayShow(Vector2 at, Vector2 size)
        {
            var reach = size.X + size.Y;
            return at.X + reach >= 0 && at.X - reach <= screen.X && at.Y + reach >= 0 && at.Y - reach <= screen.Y;
        }
    }
}
