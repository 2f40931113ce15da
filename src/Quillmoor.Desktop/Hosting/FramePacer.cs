using System.Diagnostics;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// Frame deadlines that advance by one period per frame, so a late wake-up shortens the next wait instead
/// of pushing every later frame back. A frame more than a whole period late (a stall, a dragged window)
/// starts the deadlines afresh rather than running a burst of frames to catch up. Main thread only.
/// </summary>
internal sealed class FramePacer(Func<long> now, Action<long> sleepUntil)
{
    private long deadline;
    private long lastWake;
    private bool started;

    public FramePacer()
        : this(Stopwatch.GetTimestamp, PreciseSleep.Until)
    {
    }

    /// <summary>How late the last wait woke after its deadline, stopwatch ticks (0 when it did not wait).</summary>
    public long LastLateness { get; private set; }

    /// <summary>
    /// Waits for the next frame of <paramref name="period"/> ticks (none when 0 or less) and returns the
    /// ticks since the previous frame began; the first frame gets one period (or <paramref name="firstFrame"/>).
    /// </summary>
    public long WaitForNextFrame(long period, long firstFrame)
    {
        if (!started)
        {
            started = true;
            lastWake = now();
            deadline = lastWake;
            LastLateness = 0;
            return period > 0 ? period : firstFrame;
        }

        LastLateness = 0;
        if (period > 0)
        {
            deadline += period;
            var before = now();
            if (before - deadline > period)
            {
                deadline = before;
            }
            else if (before < deadline)
            {
                sleepUntil(deadline);
                LastLateness = Math.Max(0, now() - deadline);
            }
        }

        var wake = now();
        var delta = wake - lastWake;
        lastWake = wake;
        return delta;
    }
}
