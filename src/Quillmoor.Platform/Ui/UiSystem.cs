using System.Numerics;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Scenes;

namespace Quillmoor.Platform.Ui;

/// <summary>
/// Routes the pointer and typing to the widgets of the open scene, once per frame after input sampling.
/// </summary>
public sealed class UiSystem
{
    /// <summary>Height of the reference canvas, units.</summary>
    public const float ReferenceHeight = 540f;

    /// <summary>
    /// The canvas is never narrower than this, units: a window narrower than its height allows (portrait,
    /// say) gets a taller canvas instead, so screens laid out for 540 units of height stay inside it.
    /// </summary>
    public const float MinimumWidth = 640f;

    private Button? pressed;
    private Button? focusedButton;

    /// <summary>Pixels per canvas unit for a window of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight) =>
        MathF.Min(Math.Max(screenHeight, 1) / ReferenceHeight, Math.Max(screenWidth, 1) / MinimumWidth);

    public static Vector2 CanvasSize(int screenWidth, int screenHeight)
    {
        var s = ScaleFor(screenWidth, screenHeight);
        return new Vector2(Math.Max(screenWidth, 1) / s, Math.Max(screenHeight, 1) / s);
    }

    /// <summary>Maps a pointer in pixels (origin bottom-left, y up) to canvas units (origin top-left, y down).</summary>
    public static Vector2 ToCanvas(Vector2 pixels, int screenWidth, int screenHeight)
    {
        var s = ScaleFor(screenWidth, screenHeight);
        return new Vector2(pixels.X / s, (screenHeight - pixels.Y) / s);
    }

    /// <summary>Maps a canvas point (origin top-left, y down) to pixels (origin bottom-left, y up): the inverse of <see cref="ToCanvas"/>.</summary>
    public static Vector2 ToPixels(Vector2 canvasPoint, int screenWidth, int screenHeight)
    {
        var s = ScaleFor(screenWidth, screenHeight);
        return new Vector2(canvasPoint.X * s, screenHeight - (canvasPoint.Y * s));
    }

    /// <summary>The centre of <paramref name="widget"/> in pixels (origin bottom-left), where a click on it lands.</summary>
    public static Vector2 CentreInPixels(Widget widget, int screenWidth, int screenHeight)
    {
        ArgumentNullException.ThrowIfNull(widget);
        var r = widget.CanvasRect(CanvasSize(screenWidth, screenHeight));
        return ToPixels(new Vector2(r.X + (r.Z / 2f), r.Y + (r.W / 2f)), screenWidth, screenHeight);
    }

    /// <summary>The topmost visible widget of type T under a canvas point.</summary>
    public static T? HitTest<T>(Scene scene, Vector2 canvasPoint, Vector2 canvasSize) where T : Widget
    {
        var widgets = scene.Widgets;
        for (var i = widgets.Count - 1; i >= 0; i--)
        {
            if (widgets[i] is T w && w.IsVisible && Contains(w.CanvasRect(canvasSize), canvasPoint))
            {
                return w;
            }
        }

        return null;
    }

    internal void Process(Scene scene, InputState input)
    {
        var canvas = CanvasSize(input.ScreenWidth, input.ScreenHeight);
        var point = ToCanvas(input.Pointer, input.ScreenWidth, input.ScreenHeight);
        Button? hovered = HitTest<Button>(scene, point, canvas);
        // By index, here and below: a foreach over the list's interface would make an enumerator every frame.
        var widgets = scene.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            if (widgets[i] is Button b)
            {
                b.IsHovered = b == hovered;
            }
        }

        if (input.PointerPressed)
        {
            var field = HitTest<TextInput>(scene, point, canvas);
            for (var i = 0; i < widgets.Count; i++)
            {
                if (widgets[i] is TextInput t)
                {
                    t.IsFocused = t == field;
                }
            }

            pressed = hovered is { Interactable: true } ? hovered : null;
            if (pressed != null)
            {
                pressed.IsPressed = true;
            }
        }

        if (input.PointerReleased && pressed != null)
        {
            var target = pressed;
            pressed.IsPressed = false;
            pressed = null;
            if (target == hovered && !target.GameObject.IsRemoved)
            {
                target.Click();
            }
        }

        var focused = Focused(scene);
        if (focused != null)
        {
            if (input.Typed.Length > 0)
            {
                focused.Insert(input.Typed);
            }

            if (input.Pasted is { Length: > 0 } paste)
            {
                focused.Insert(paste.Replace("\r", string.Empty, StringComparison.Ordinal).Replace("\n", " ", StringComparison.Ordinal));
            }

            if (input.WasKeyPressed(Key.Enter) || !focused.IsVisible)
            {
                focused.IsFocused = false;
            }

            return;
        }

        Navigate(scene, input, canvas);
    }

    internal void Reset()
    {
        if (pressed != null)
        {
            pressed.IsPressed = false;
            pressed = null;
        }

        focusedButton = null;
    }

    /// <summary>The button the keyboard or gamepad has selected (null until a navigation key is used).</summary>
    public Button? FocusedButton => focusedButton is { IsVisible: true, Interactable: true } b ? b : null;

    /// <summary>
    /// Keyboard and gamepad: the arrows, the d-pad or Tab move the selection to the nearest button that way
    /// (the first use selects the first button on screen), Enter or the gamepad's lower button presses it,
    /// Escape or the gamepad's right button presses the screen's cancel button. Only while buttons are on
    /// screen and no text field has the focus, so the run's own keys are the run's.
    /// </summary>
    private void Navigate(Scene scene, InputState input, Vector2 canvas)
    {
        var up = input.WasKeyPressed(Key.Up);
        var down = input.WasKeyPressed(Key.Down);
        var left = input.WasKeyPressed(Key.Left);
        var right = input.WasKeyPressed(Key.Right);
        var tab = input.WasKeyPressed(Key.Tab);
        var activate = input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.GamepadSouth);
        var cancel = input.WasKeyPressed(Key.Escape) || input.WasKeyPressed(Key.GamepadEast);
        if (!(up || down || left || right || tab || activate || cancel))
        {
            return;
        }

        if (cancel)
        {
            foreach (var w in scene.Widgets)
            {
                if (w is Button { IsCancel: true, IsVisible: true, Interactable: true } back && !back.GameObject.IsRemoved)
                {
                    back.Click();
                    return;
                }
            }

            return;
        }

        var current = FocusedButton;
        if (current is null)
        {
            SetFocus(scene, FirstButton(scene));
            return;
        }

        if (activate)
        {
            current.Click();
            return;
        }

        var next = tab ? NextInOrder(scene, current) : Nearest(scene, current, canvas, up ? new Vector2(0, -1) : down ? new Vector2(0, 1) : left ? new Vector2(-1, 0) : new Vector2(1, 0));
        if (next != null)
        {
            SetFocus(scene, next);
        }
    }

    private void SetFocus(Scene scene, Button? button)
    {
        focusedButton = button;
        foreach (var w in scene.Widgets)
        {
            if (w is Button b)
            {
                b.IsFocused = b == button;
            }
        }
    }

    private static Button? FirstButton(Scene scene)
    {
        foreach (var w in scene.Widgets)
        {
            if (w is Button { IsVisible: true, Interactable: true } b)
            {
                return b;
            }
        }

        return null;
    }

    private static Button? NextInOrder(Scene scene, Button current)
    {
        Button? first = null;
        var passed = false;
        foreach (var w in scene.Widgets)
        {
            if (w is not Button { IsVisible: true, Interactable: true } b)
            {
                continue;
            }

            first ??= b;
            if (passed)
            {
                return b;
            }

            passed = b == current;
        }

        return first;
    }

    /// <summary>The button whose centre lies nearest in <paramref name="direction"/>, favouring those straight ahead.</summary>
    private static Button? Nearest(Scene scene, Button current, Vector2 canvas, Vector2 direction)
    {
        var from = Centre(current.CanvasRect(canvas));
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var w in scene.Widgets)
        {
            if (w is not Button { IsVisible: true, Interactable: true } b || b == current)
            {
                continue;
            }

            var d = Centre(b.CanvasRect(canvas)) - from;
            var along = Vector2.Dot(d, direction);
            if (along <= 1f)
            {
                continue;
            }

            var across = MathF.Abs((d.X * direction.Y) - (d.Y * direction.X));
            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        return best;
    }

    private static Vector2 Centre(Vector4 r) => new(r.X + (r.Z / 2f), r.Y + (r.W / 2f));

    private static TextInput? Focused(Scene scene)
    {
        var widgets = scene.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            if (widgets[i] is TextInput { IsFocused: true } t)
            {
                return t;
            }
        }

        return null;
    }

    private static bool Contains(Vector4 rect, Vector2 p) => p.X >= rect.X && p.X < rect.X + rect.Z && p.Y >= rect.Y && p.Y < rect.Y + rect.W;
}
