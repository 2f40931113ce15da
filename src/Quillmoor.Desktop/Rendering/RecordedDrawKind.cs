namespace Quillmoor.Desktop.Rendering;

/// <summary>What one raylib drawing call was, for <see cref="DrawCalls.Recording"/>.</summary>
internal enum RecordedDrawKind
{
    Clear,
    Texture,
    Text,
    Rectangle,
    RoundedRectangle,
    RectangleLines,
    RoundedRectangleLines,
    ScissorBegin,
    ScissorEnd,
}
