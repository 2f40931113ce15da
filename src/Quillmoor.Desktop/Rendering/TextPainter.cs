using System.Numerics;
using Quillmoor.Platform.Ui;
using Raylib_cs;
using EngineColor = Quillmoor.Platform.Rendering.Color;

namespace Quillmoor.Desktop.Rendering;

/// <summary>Draws and measures text in screen pixels with the interface font. Lines break at "\n" and where a line is too wide. Main thread only.</summary>
internal sealed class TextPainter(SystemFont font)
{
    /// <summary>Line height as a share of the font size.</summary>
    public const float LineHeight = 1.2f;

    // Texts that change every frame (a score) fit on one line and never come here, so this stays small.
    private const int MaxWrapped = 128;

    private readonly Dictionary<(string Text, int Width, int Size), string[]> wrapped = [];

    public Vector2 Measure(string line, float size) => Raylib.MeasureTextEx(font.Font, line, size, Spacing(size));

    /// <summary>
    /// Draws <paramref name="text"/> in <paramref name="rect"/> (x, y, width, height; pixels), centred
    /// vertically; lines longer than the rectangle is wide break between words.
    /// </summary>
    public void DrawBlock(string text, Vector4 rect, float size, TextAlign align, EngineColor color, bool shadow)
    {
        if (text.Length == 0 || color.A == 0)
        {
            return;
        }

        // Drawn every frame: a text of one line that fits (most are) is drawn as it is, without splitting it.
        if (!text.Contains('\n', StringComparison.Ordinal) && !text.Contains('\r', StringComparison.Ordinal) && Measure(text, size).X <= rect.Z)
        {
            DrawLines(null, text, rect, size, align, color, shadow);
            return;
        }

        DrawLines(Wrapped(text, rect.Z, size), text, rect, size, align, color, shadow);
    }

    private void DrawLines(string[]? lines, string single, Vector4 rect, float size, TextAlign align, EngineColor color, bool shadow)
    {
        var lineCount = lines?.Length ?? 1;
        var lineHeight = size * LineHeight;
        var top = rect.Y + ((rect.W - (lineCount * lineHeight)) * 0.5f) + ((lineHeight - size) * 0.5f);
        for (var i = 0; i < lineCount; i++)
        {
            var line = lines is null ? single : lines[i];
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

    /// <summary>The lines of <paramref name="text"/> broken to <paramref name="width"/> pixels; kept for the next frames, which draw the same.</summary>
    private string[] Wrapped(string text, float width, float size)
    {
        var key = (text, (int)width, (int)(size * 8f));
        if (wrapped.TryGetValue(key, out var lines))
        {
            return lines;
        }

        if (wrapped.Count >= MaxWrapped)
        {
            wrapped.Clear();
        }

        var result = new List<string>();
        foreach (var paragraph in text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n'))
        {
            var line = string.Empty;
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(candidate, size).X > width)
                {
                    result.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }

            result.Add(line);
        }

        lines = [.. result];
        wrapped[key] = lines;
        return lines;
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
            DrawCalls.DrawTextEx(font.Font, line, at + new Vector2(drop, drop), size, Spacing(size), shade.ToRaylib());
        }

        DrawCalls.DrawTextEx(font.Font, line, at, size, Spacing(size), color.ToRaylib());
    }

    private float Spacing(float size) => font.IsDefault ? size / 10f : size * 0.01f;
}
