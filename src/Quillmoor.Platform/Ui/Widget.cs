using System.Numerics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Ui;

/// <summary>
/// A piece of the interface, laid out on the reference canvas (540 units high and as wide as the
/// window's aspect gives, or taller where the window is narrow: <see cref="UiSystem.CanvasSize"/>; origin top-left, y down). Its pivot point sits at
/// <see cref="Anchor"/> × canvas size + <see cref="Offset"/>. Shown while its object is active; a
/// screen is an object whose children are widgets. Drawn in creation order, after the world.
/// The object's own horizontal and vertical scale multiply the size, so a bar can be filled by scaling
/// it about its pivot; a negative scale extends the rectangle to the other side of the pivot.
/// </summary>
public abstract class Widget : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(200, 50);

    /// <summary>Shares of the canvas's width and height added to <see cref="Size"/> (1, 1 with a zero size covers the window).</summary>
    public Vector2 Stretch { get; set; }

    /// <summary>The largest the stretched size may grow, canvas units; 0 for no limit on that axis.</summary>
    public Vector2 MaxSize { get; set; }

    /// <summary>Which point of the widget's rectangle sits on the anchored position (0..1 from top-left).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Color Color { get; set; } = Color.White;

    public bool IsVisible => !IsDestroyed && GameObject.ActiveInHierarchy && !GameObject.IsTemplate;

    /// <summary>The rectangle on the canvas: x, y of the top-left corner, width, height.</summary>
    public Vector4 CanvasRect(Vector2 canvasSize)
    {
        var scale = Transform.LocalScale;
        var stretched = Size + (Stretch * canvasSize);
        if (MaxSize.X > 0)
        {
            stretched.X = MathF.Min(stretched.X, MaxSize.X);
        }

        if (MaxSize.Y > 0)
        {
            stretched.Y = MathF.Min(stretched.Y, MaxSize.Y);
        }

        var size = stretched * new Vector2(scale.X, scale.Y);
        var at = (Anchor * canvasSize) + Offset - (Pivot * size);
        // A mirrored size keeps its pivot where it is and reaches the other way.
        if (size.X < 0)
        {
            at.X += size.X;
            size.X = -size.X;
        }

        if (size.Y < 0)
        {
            at.Y += size.Y;
            size.Y = -size.Y;
        }

        return new Vector4(at.X, at.Y, size.X, size.Y);
    }

    protected internal override void OnAttached() => GameObject.Scene.AddWidget(this);

    protected internal override void OnDetached() => GameObject.Scene.RemoveWidget(this);
}
