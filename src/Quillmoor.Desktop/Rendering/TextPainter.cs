using System.Numerics;
using Quillmoor.Platform.Ui;
using Raylib_cs;
using EngineColor = Quillmoor.Platform.Rendering.Color;

namespace Quillmoor.Desktop.Rendering;

/// <summary>Draws and measures text in screen pixels with the interface font. Lines break at "\n".</summary>
internal sealed class TextPainter(SystemFont font)
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.2f;

    public Vector2 Measure(string line, float size) => Raylib.MeasureTextEx(font.Font, line, size, Spacing(size));

    /// <summary>Draws <paramref name="text"/> in <paramref name="rect"/> (x, y, width, height; pixels), centred vertically.</summary>
    public void DrawBlock(string text, Vector4 rect, float size, TextAlign align, EngineColor color, bool shadow)
    {
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }

        // Drawn every frame: a text of one line (most are) is drawn as it is, without splitting it.
        text = text.Replace("\r", string.Empty, StringComparison.Ordinal);
        var lineCount = text.AsSpan().Count('\n') + 1;
        var lineHeight = size * LineHeight;
        var top = rect.Y + ((rect.W - (lineCount * lineHeight)) * 0.5f) + ((lineHeight - size) * 0.5f);
        var start = 0;
        for (var i = 0; i < lineCount; i++)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            var line = lineCount == 1 ? text : text[start..end];
            start = end + 1;
            if (line.Length == 0)
            {
                continue;
            }

            var width = Measure(line, size).X;
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Z - width,
                _ => rect.X + ((rect.Z - width) * 0.5f),
            };
            DrawLine(line, new Vector2(x, top + (i * lineHeight)), size, color, shadow);
        }
    }

    /// <summary>One line with its top-left corner at <paramref name="at"/>.</summary>
    public void DrawLine(string line, Vector2 at, float size, EngineColor color, bool shadow = false)
    {
        // Whole pixels keep the glyphs crisp.
        at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
        if (shadow)
        {
            var drop = MathF.Max(1f, MathF.Round(size * 0.07f));
            var shade = new EngineColor(0, 0, 0, (byte)(color.A * 0.6f));
            Raylib.DrawTextEx(font.Font, line, at + new Vector2(drop, drop), size, Spacing(size), shade.ToRaylib());
        }

        Raylib.DrawTextEx(font.Font, line, at, size, Spacing(size), color.ToRaylib());
    }

    private float Spacing(float size) => font.IsDefault ? size / 10f : size * 0.01f;
}
