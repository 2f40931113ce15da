using System.Numerics;
using Raylib_cs;

namespace Quillmoor.Desktop.Rendering;

/// <summary>One recorded drawing call with its arguments; the fields a kind does not use stay default.</summary>
internal readonly record struct RecordedDraw(
    RecordedDrawKind Kind,
    Texture2D Texture = default,
    Font Font = default,
    string? Text = null,
    Rectangle Source = default,
    Rectangle Target = default,
    Vector2 Origin = default,
    float Rotation = 0f,
    float Size = 0f,
    float Spacing = 0f,
    int Segments = 0,
    Color Color = default);
