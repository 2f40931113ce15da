namespace Quillmoor.Platform.Rendering;

/// <summary>A rectangle of texture pixels, top-left origin.</summary>
public readonly record struct RegionRect(int X, int Y, int Width, int Height);
