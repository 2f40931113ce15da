/*
 * Paints a scene's images, buttons, text fields and labels straight to the window and keeps
 * nothing of its own between frames. Draw takes the scale and canvas size from UiSystem, turns
 * each widget's canvas rectangle into pixels and passes it to the code for that widget's type.
 * From there on positions are pixels, so sizes given in canvas units must be multiplied by the
 * same scale. Rectangles travel as Vector4, with the width in Z and the height in W. Nothing is
 * sorted or queued: later calls cover earlier ones, both between widgets and within one.
 */
using System.Numerics;
using Quillmoor.Platform;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Timing;
using Quillmoor.Platform.Ui;
using Raylib_cs;
using EngineColor = Quillmoor.Platform.Rendering.Color;
using EngineImage = Quillmoor.Platform.Ui.Image;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// Draws a scene's visible widgets, in creation order, on the reference canvas (540 units high and at
/// least 640 wide, origin top-left) scaled to the window (<see cref="UiSystem.ScaleFor"/>).
/// </summary>
internal sealed class WidgetPainter(TextureCache textures, TextPainter text)
{
    /// <summary>Corner radius of buttons, canvas units.</summary>
    private const float ButtonRadius = 12f;

    /// <summary>Corner radius of text fields, canvas units.</summary>
    private const float InputRadius = 8f;

    /// <summary>Seconds the caret of a focused text field is shown, then hidden.</summary>
    private const double CaretBlink = 0.53;

    /// <summary>
    /// Focus marks the selected button and the focused field's outline; Idle outlines other fields
    /// and greys disabled buttons and placeholders.
    /// </summary>
    private static readonly EngineColor Focus = EngineColor.FromHex("#2D7DD2");
    private static readonly EngineColor Idle = EngineColor.FromHex("#9AA3B2");

    public void Draw(Scene scene, GameClock clock, int screenWidth, int screenHeight)
    {
        var scale = UiSystem.ScaleFor(screenWidth, screenHeight);
        var canvas = UiSystem.CanvasSize(screenWidth, screenHeight);
        // By index: a foreach over the read-only list would make an enumerator every frame.
        var widgets = scene.Widgets;
        for (var i = 0; i < widgets.Count; i++)
        {
            var widget = widgets[i];
            if (!widget.IsVisible)
            {
                continue;
            }

            // Scales position and size alike: at scale 2, (10, 20, 100, 40) becomes (20, 40, 200,
            // 80).
            var r = widget.CanvasRect(canvas) * scale;
            // A widget whose type matches no case draws nothing, so a new kind of widget needs a
            // case here.
            switch (widget)
            {
                case EngineImage image:
                    DrawImage(image, r, scale);
                    break;
                case Button button:
                    DrawButton(button, r, scale);
                    break;
                case TextInput input:
                    DrawInput(input, r, scale, clock);
                    break;
                case Label label:
                    text.DrawBlock(label.Text, r, label.FontSize * scale, label.Align, label.Color, label.Shadow);
                    break;
            }
        }
    }

    private void DrawImage(EngineImage image, Vector4 r, float scale)
    {
        // A sprite fills the whole rectangle with square corners; the corner radius then shapes
        // only the border.
        if (image.Sprite is { } sprite)
        {
            DrawSprite(sprite, r, image.Color);
        }
        else
        {
            FillRounded(r, image.CornerRadius * scale, image.Color);
        }

        if (image.BorderColor.A > 0)
        {
            OutlineRounded(r, image.CornerRadius * scale, MathF.Max(1f, 2f * scale), image.BorderColor);
        }
    }

    private void DrawButton(Button button, Vector4 r, float scale)
    {
        // The order ranks the states: disabled wins over pressed, and pressed over hovered.
        var fill = !button.Interactable ? button.Color.Lerp(Idle, 0.6f)
            : button.IsPressed ? button.PressedColor
            : button.IsHovered ? button.Color.Lighter(0.15f)
            : button.Color;
        var radius = ButtonRadius * scale;
        // A darker lip under the face; the face sinks onto it while pressed.
        var lip = MathF.Round(3f * scale);
        // Moved down by the lip's height, the pressed face covers the lip exactly.
        var face = button.IsPressed ? r with { Y = r.Y + lip } : r;
        FillRounded(r with { Y = r.Y + lip }, radius, fill.Darker(0.35f));
        FillRounded(face, radius, fill);
        if (button.IsFocused)
        {
            // The keyboard's or gamepad's selection: a bright ring just outside the face.
            var ring = MathF.Max(2f, 3f * scale);
            // Built from r, not face, so the ring stays still during a press; the extra lip in the
            // height encloses the lip too. At scale 1 a 100 by 40 button gets a rectangle of 106
            // by 49.
            OutlineRounded(new Vector4(r.X - ring, r.Y - ring, r.Z + (2f * ring), r.W + lip + (2f * ring)), radius + ring, ring, Focus.Lighter(0.35f));
        }

        var size = button.FontSize * scale;
        var label = r with { Y = face.Y, W = face.W };
        if (button.Icon is { } icon)
        {
            // The icon takes 70% of the face's height, so the 15% inset used beside text also
            // centres it vertically.
            var side = face.W * 0.7f;
            var iconRect = button.Text.Length == 0
                ? new Vector4(face.X + ((face.Z - side) * 0.5f), face.Y + ((face.W - side) * 0.5f), side, side)
                : new Vector4(face.X + (face.W * 0.15f), face.Y + (face.W * 0.15f), side, side);
            DrawSprite(icon, iconRect, EngineColor.White);
            if (button.Text.Length > 0)
            {
                // The icon's right edge, measured from the face's left: a face 40 high gives 28 +
                // 6 = 34. The text is centred in what remains.
                var used = iconRect.Z + (face.W * 0.15f);
                label = label with { X = face.X + used, Z = face.Z - used };
            }
        }

        var ink = button.Interactable ? button.TextColor : button.TextColor.Faded(0.6f);
        // An icon-only button needs no check here, as DrawBlock returns at once on empty text.
        text.DrawBlock(button.Text, label, size, TextAlign.Center, ink, shadow: false);
    }

    private void DrawInput(TextInput input, Vector4 r, float scale, GameClock clock)
    {
        var radius = InputRadius * scale;
        FillRounded(r, radius, input.Color);
        OutlineRounded(r, radius, MathF.Max(1f, (input.IsFocused ? 2.5f : 1.5f) * scale), input.IsFocused ? Focus : Idle);

        var size = input.FontSize * scale;
        var padding = 10f * scale;
        var showPlaceholder = input.Text.Length == 0;
        var shown = showPlaceholder ? input.Placeholder : input.Text;
        var width = shown.Length == 0 ? 0f : text.Measure(shown, size).X;
        // Room for text between the paddings. At scale 1, a field 200 wide has 180; text 250 wide
        // is shifted left by 250 - 180 + 3 = 73, the 3 leaving space for the caret. A placeholder
        // is never shifted.
        var inner = r.Z - (2f * padding);
        // Past the box's width the end of the text stays in view.
        var x = r.X + padding - (showPlaceholder ? 0f : MathF.Max(0f, width - inner + (3f * scale)));
        var y = r.Y + ((r.W - size) * 0.5f);

        // Shifted text starts left of the field, so drawing is clipped to the box. The clip stays
        // in force until EndScissorMode, so no path may return between the two calls.
        DrawCalls.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Z), (int)MathF.Ceiling(r.W));
        if (shown.Length > 0)
        {
            var ink = showPlaceholder ? input.TextColor.Lerp(Idle, 0.75f).Faded(0.8f) : input.TextColor;
            text.DrawLine(shown, new Vector2(x, y), size, ink);
        }

        // One blink cycle lasts 1.06 seconds: the caret shows at 0.4, is hidden at 0.6 and shows
        // again at 1.2.
        if (input.IsFocused && clock.Time % (2 * CaretBlink) < CaretBlink)
        {
            // With a placeholder showing, the caret stands at the start, where typing will begin.
            var caretX = MathF.Round(x + (showPlaceholder ? 0f : width) + (1.5f * scale));
            DrawCalls.DrawRectangleRec(new Rectangle(caretX, y, MathF.Max(1f, 2f * scale), size), input.TextColor.ToRaylib());
        }

        DrawCalls.EndScissorMode();
    }

    /// <summary>The sprite's region stretched over <paramref name="r"/> (pixels), tinted.</summary>
    private void DrawSprite(Sprite sprite, Vector4 r, EngineColor tint)
    {
        var region = sprite.Region;
        // Asks for the clamped copy, so smooth sampling at the picture's edge does not blend in
        // the opposite side.
        var texture = textures.Get(sprite.Texture, repeat: false);
        DrawCalls.DrawTexturePro(texture, new Rectangle(region.X, region.Y, region.Width, region.Height), ToRectangle(r), Vector2.Zero, 0f, tint.ToRaylib());
    }

    private static void FillRounded(Vector4 r, float radius, EngineColor color)
    {
        if (color.A == 0)
        {
            return;
        }

        var rect = ToRectangle(r);
        // A corner of half a pixel or less would not be visible, so a plain rectangle is drawn.
        if (radius <= 0.5f)
        {
            DrawCalls.DrawRectangleRec(rect, color.ToRaylib());
        }
        else
        {
            // A radius of 12 on a 100 by 40 rectangle gives a roundness of 24 / 40 = 0.6; from a
            // radius of 20 up it stays at 1.
            DrawCalls.DrawRectangleRounded(rect, Roundness(r, radius), Segments(radius), color.ToRaylib());
        }
    }

    /// <summary>
    /// Unlike FillRounded, this does not skip a transparent colour; DrawImage tests the border's
    /// alpha before calling.
    /// </summary>
    private static void OutlineRounded(Vector4 r, float radius, float thickness, EngineColor color)
    {
        var rect = ToRectangle(r);
        if (radius <= 0.5f)
        {
            DrawCalls.DrawRectangleLinesEx(rect, thickness, color.ToRaylib());
        }
        else
        {
            DrawCalls.DrawRectangleRoundedLinesEx(rect, Roundness(r, radius), Segments(radius), thickness, color.ToRaylib());
        }
    }

    /// <summary>raylib's roundness: the corner radius as a share of half the shorter side.</summary>
    private static float Roundness(Vector4 r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Z, r.W)), 0f, 1f);

    /// <summary>
    /// One segment for every two pixels of radius, held between 4 and 16: a radius of 12 gives 6,
    /// and 32 or more gives 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 16);

    private static Rectangle ToRectangle(Vector4 r) => new(r.X, r.Y, r.Z, r.W);
}
