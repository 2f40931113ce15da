namespace Quillmoor.Game.Automation;

/// <summary>The world-space box of a dangerous object, as the autopilot sees it.</summary>
internal readonly record struct ObstacleBounds(float Left, float Right, float Bottom, float Top);
