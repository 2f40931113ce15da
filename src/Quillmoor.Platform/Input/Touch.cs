using System.Numerics;

namespace Quillmoor.Platform.Input;

/// <summary>A touch on the screen, in pixels, origin at the bottom-left corner, y up.</summary>
public readonly record struct Touch(int Id, Vector2 Position);
