namespace Quillmoor.Platform.Timing;

/// <summary>
/// The only source of time for game code. Set by the engine; the headless runner and tests drive it
/// with virtual deltas. Main thread only.
/// </summary>
public sealed class GameClock
{
    private readonly Func<DateTime> localNow;
    private readonly Func<long> tickCount;

    internal GameClock(float fixedDeltaTime, Func<DateTime> localNow, Func<long> tickCount)
    {
        FixedDeltaTime = fixedDeltaTime;
        this.localNow = localNow;
        this.tickCount = tickCount;
    }

    /// <summary>Length of one fixed physics step, seconds.</summary>
    public float FixedDeltaTime { get; }

    /// <summary>Length of the current frame, seconds (after the cap on long stalls).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Game time elapsed since the engine started, seconds.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames begun since the engine started; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps completed since the engine started.</summary>
    public long FixedStepCount { get; internal set; }

    /// <summary>True when the last frame hit the cap on fixed steps and dropped time.</summary>
    public bool IsRunningSlowly { get; internal set; }

    /// <summary>The device's local date and time.</summary>
    public DateTime LocalNow => localNow();

    /// <summary>Milliseconds since the system started (used where a generator is seeded from the tick count).</summary>
    public long TickCount => tickCount();
}
