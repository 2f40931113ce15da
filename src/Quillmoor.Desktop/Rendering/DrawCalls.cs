/*
 * Each wrapper draws through raylib first and then, if Recording holds a list, appends a
 * RecordedDraw with the same arguments. The list therefore keeps the order of the calls, which
 * matters because later draws cover earlier ones and scissor calls affect what follows. Replay
 * walks such a list and switches on the kind to make the same raylib calls. Recording is shared
 * static state: whoever sets it owns the list and must clear or replace it, since nothing here
 * empties it.
 */
using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The raylib drawing calls the painters make, passed straight on. While <see cref="Recording"/> is set,
/// each is also kept there, so that a benchmark can replay a frame's calls in a bare raylib loop: the
/// same quads, texts, textures and filters without the engine and the painters around them. Main thread only.
/// </summary>
internal static class DrawCalls
{
    /// <summary>Where the calls are kept; null (the game) keeps none.</summary>
    public static List<RecordedDraw>? Recording { get; set; }

    /// <summary>
    /// With no list set, the null-conditional call skips its argument too, so no record is built;
    /// the same holds for the other wrappers.
    /// </summary>
    public static void ClearBackground(Color color)
    {
        Raylib.ClearBackground(color);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.Clear, Color: color));
    }

    /// <summary>
    /// The record holds raylib's texture handle, not the pixels, so the texture must still be
    /// loaded when the list is replayed.
    /// </summary>
    public static void DrawTexturePro(Texture2D texture, Rectangle source, Rectangle target, Vector2 origin, float rotation, Color tint)
    {
        Raylib.DrawTexturePro(texture, source, target, origin, rotation, tint);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.Texture, Texture: texture, Source: source, Target: target, Origin: origin, Rotation: rotation, Color: tint));
    }

    /// <summary>
    /// The position is stored in Origin, which Replay reads back for this kind. The font must stay
    /// loaded for as long as the record may be replayed.
    /// </summary>
    public static void DrawTextEx(Font font, string text, Vector2 at, float size, float spacing, Color color)
    {
        Raylib.DrawTextEx(font, text, at, size, spacing, color);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.Text, Font: font, Text: text, Origin: at, Size: size, Spacing: spacing, Color: color));
    }

    public static void DrawRectangleRec(Rectangle target, Color color)
    {
        Raylib.DrawRectangleRec(target, color);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.Rectangle, Target: target, Color: color));
    }

    /// <summary>
    /// Roundness has no field of its own and travels in Size; Replay must read it from there.
    /// </summary>
    public static void DrawRectangleRounded(Rectangle target, float roundness, int segments, Color color)
    {
        Raylib.DrawRectangleRounded(target, roundness, segments, color);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.RoundedRectangle, Target: target, Size: roundness, Segments: segments, Color: color));
    }

    /// <summary>
    /// Thickness is kept in Spacing, as it is for the rounded outline.
    /// </summary>
    public static void DrawRectangleLinesEx(Rectangle target, float thickness, Color color)
    {
        Raylib.DrawRectangleLinesEx(target, thickness, color);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.RectangleLines, Target: target, Spacing: thickness, Color: color));
    }

    /// <summary>
    /// Uses both borrowed fields at once: roundness in Size, thickness in Spacing.
    /// </summary>
    public static void DrawRectangleRoundedLinesEx(Rectangle target, float roundness, int segments, float thickness, Color color)
    {
        Raylib.DrawRectangleRoundedLinesEx(target, roundness, segments, thickness, color);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.RoundedRectangleLines, Target: target, Size: roundness, Segments: segments, Spacing: thickness, Color: color));
    }

    /// <summary>
    /// The whole numbers are stored as floats in Target and cast back in Replay, which is exact for
    /// any window-sized value. Raylib keeps one scissor area, so a second begin replaces the first
    /// rather than nesting.
    /// </summary>
    public static void BeginScissorMode(int x, int y, int width, int height)
    {
        Raylib.BeginScissorMode(x, y, width, height);
        Recording?.Add(new RecordedDraw(RecordedDrawKind.ScissorBegin, Target: new Rectangle(x, y, width, height)));
    }

    /// <summary>
    /// Recorded without arguments, but needed: without it a replay would go on clipping the draws
    /// that follow.
    /// </summary>
    public static void EndScissorMode()
    {
        Raylib.EndScissorMode();
        Recording?.Add(new RecordedDraw(RecordedDrawKind.ScissorEnd));
    }

    /// <summary>Makes the calls again, as they were made, with nothing around them.</summary>
    public static void Replay(List<RecordedDraw> calls)
    {
        // Calls raylib directly, not the wrappers above: with Recording set to this same list,
        // they would add to it during the loop and the enumeration would throw.
        foreach (var c in calls)
        {
            // There is no default case, so a new kind is silently skipped until it gets a case
            // here.
            switch (c.Kind)
            {
                case RecordedDrawKind.Clear:
                    Raylib.ClearBackground(c.Color);
                    break;
                case RecordedDrawKind.Texture:
                    Raylib.DrawTexturePro(c.Texture, c.Source, c.Target, c.Origin, c.Rotation, c.Color);
                    break;
                case RecordedDrawKind.Text:
                    // Text is nullable only because other kinds leave it unset; DrawTextEx fills
                    // it for this one.
                    Raylib.DrawTextEx(c.Font, c.Text!, c.Origin, c.Size, c.Spacing, c.Color);
                    break;
                case RecordedDrawKind.Rectangle:
                    Raylib.DrawRectangleRec(c.Target, c.Color);
                    break;
                case RecordedDrawKind.RoundedRectangle:
                    Raylib.DrawRectangleRounded(c.Target, c.Size, c.Segments, c.Color);
                    break;
                case RecordedDrawKind.RectangleLines:
                    Raylib.DrawRectangleLinesEx(c.Target, c.Spacing, c.Color);
                    break;
                case RecordedDrawKind.RoundedRectangleLines:
                    Raylib.DrawRectangleRoundedLinesEx(c.Target, c.Size, c.Segments, c.Spacing, c.Color);
                    break;
                case RecordedDrawKind.ScissorBegin:
                    Raylib.BeginScissorMode((int)c.Target.X, (int)c.Target.Y, (int)c.Target.Width, (int)c.Target.Height);
                    break;
                case RecordedDrawKind.ScissorEnd:
                    Raylib.EndScissorMode();
                    break;
            }
        }
    }
}
