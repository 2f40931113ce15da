using Quillmoor.Platform.Configuration;

namespace Quillmoor.Platform.Timing;

/// <summary>Frame pacing that the game may change at run time; the host reads it every frame.</summary>
public sealed class FrameSettings
{
    /// <summary>Target frames per second; 0 or less means unlimited.</summary>
    public required int TargetFrameRate { get; set; }

    public bool VSync { get; set; }

    /// <summary>Length of one fixed step, seconds: the frame length when the rate is unlimited.</summary>
    public required float FixedStep { get; init; }

    /// <summary>
    /// Seconds of one frame at the target rate (one fixed step when the rate is unlimited): the virtual
    /// delta of the headless runner and of tests, and the length a window's first frame gets.
    /// </summary>
    public float FrameSeconds => TargetFrameRate > 0 ? 1f / TargetFrameRate : FixedStep;

    /// <summary>The pacing that <paramref name="settings"/> ask for (their own defaults where they say nothing).</summary>
    public static FrameSettings From(Settings settings)
    {
        var all = settings.Including(PlatformSettings.All);
        return new FrameSettings
        {
            TargetFrameRate = all.GetInt(PlatformSettings.TargetFrameRate),
            VSync = all.GetBool(PlatformSettings.VSync),
            FixedStep = all.GetFloat(PlatformSettings.FixedStep),
        };
    }
}
