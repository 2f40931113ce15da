using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillmoor.Desktop.Hosting;

/// <summary>
/// Sleeps until a <see cref="Stopwatch"/> timestamp. On Linux, where the stopwatch is CLOCK_MONOTONIC in
/// nanoseconds, that is one clock_nanosleep to the absolute time with the thread's timer slack cut to
/// 1 µs: measured here it wakes 40 µs late at the median, so the frame needs no spin after it. Elsewhere
/// the sleep is in whole milliseconds and the last one is spun.
/// </summary>
internal static partial class PreciseSleep
{
    private const int ClockMonotonic = 1;
    private const int TimerAbsolute = 1;
    private const int PrSetTimerSlack = 29;
    private const int Interrupted = 4;

    /// <summary>True when sleeps wake at the time asked for, not on a millisecond tick.</summary>
    public static bool IsHighResolution { get; } = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    /// <summary>Makes the calling thread's sleeps wake as close to their time as the kernel allows.</summary>
    public static void TightenCallingThread()
    {
        if (IsHighResolution)
        {
            // The default slack of 50 µs is how late the kernel may wake a sleeper to batch wake-ups.
            _ = prctl(PrSetTimerSlack, 1000, 0, 0, 0);
        }
    }

    /// <summary>Returns at or soon after <paramref name="timestamp"/> (a <see cref="Stopwatch.GetTimestamp"/> value).</summary>
    public static void Until(long timestamp)
    {
        if (IsHighResolution)
        {
            var due = new TimeSpec { Seconds = timestamp / 1_000_000_000, Nanoseconds = timestamp % 1_000_000_000 };
            // An absolute sleep restarted after a signal still ends at the same time.
            while (clock_nanosleep(ClockMonotonic, TimerAbsolute, ref due, IntPtr.Zero) == Interrupted)
            {
            }

            return;
        }

        var remaining = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), timestamp);
        if (remaining.TotalMilliseconds >= 2)
        {
            // NOTE: Thread.Sleep waits whole milliseconds and wakes on the system tick, so one is left to spin.
            Thread.Sleep((int)remaining.TotalMilliseconds - 1);
        }

        while (Stopwatch.GetTimestamp() < timestamp)
        {
            Thread.SpinWait(32);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int clock_nanosleep(int clock, int flags, ref TimeSpec request, IntPtr remain);

    [LibraryImport("libc", EntryPoint = "prctl")]
    private static partial int prctl(int option, nint arg2, nint arg3, nint arg4, nint arg5);
}
