namespace Quillmoor.Platform;

/// <summary>Frame pacing that the game may change at run time; the host reads it every frame.</summary>
public sealed class FrameSettings
{
    /// <summary>Target frames per second; 0 or less means unlimited.</summary>
    public int TargetFrameRate { get; set; } = 70;

    public bool VSync { get; set; }
}
