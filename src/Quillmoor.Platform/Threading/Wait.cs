namespace Quillmoor.Platform.Threading;

/// <summary>
/// What a sequence yields. <c>yield return null</c> is the same as <see cref="FixedStep"/>.
/// The instances are immutable and shared, so a running sequence allocates nothing per step.
/// </summary>
public static class Wait
{
    /// <summary>Resume after the next physics step (after its contact reports).</summary>
    public static readonly object FixedStep = new WaitForFixedStep();

    /// <summary>Resume in the per-frame phase of the next frame.</summary>
    public static readonly object Frame = new WaitForFrame();

    /// <summary>Resume in the per-frame phase once this many seconds of game time have passed.</summary>
    public static WaitForSeconds Seconds(float seconds) => new(seconds);

    private sealed class WaitForFixedStep
    {
    }

    private sealed class WaitForFrame
    {
    }

    internal static bool IsFrame(object? instruction) => instruction is WaitForFrame;

    internal static bool IsFixedStep(object? instruction) => instruction is null or WaitForFixedStep;
}
