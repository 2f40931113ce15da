using System.Globalization;

namespace Quillmoor.Desktop.Reporting;

/// <summary>
/// Processor time of the process and of the calling thread, seconds. The thread's comes from
/// /proc/thread-self/stat on Linux; elsewhere it is unknown (NaN, which the report writes as null).
/// </summary>
internal static class CpuTime
{
    // The kernel reports thread times in USER_HZ ticks, 100 a second on every Linux ABI.
    private const double TicksPerSecond = 100.0;

    public static double Process()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>The calling thread's user plus system time, seconds.</summary>
    public static double CallingThread()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        try
        {
            return UserPlusSystem(File.ReadAllText("/proc/thread-self/stat")) / TicksPerSecond;
        }
        catch (IOException)
        {
            return double.NaN;
        }
    }

    /// <summary>utime + stime (fields 14 and 15) of a stat line; the name in parentheses may hold spaces.</summary>
    internal static long UserPlusSystem(string stat)
    {
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // fields[0] is field 3 (state), so field n is fields[n - 3].
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    /// <summary>Wall time since the process started, seconds.</summary>
    public static double SinceProcessStart()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalSeconds;
    }
}
