using System.Globalization;

namespace Quillmoor.Bench;

/// <summary>Latencies of the operations of one load run, and how many were done per second.</summary>
public sealed record LatencyReport(string Scenario, int Operations, TimeSpan Elapsed, double MedianMilliseconds, double P99Milliseconds)
{
    public double PerSecond => Operations / Elapsed.TotalSeconds;

    public static LatencyReport From(string scenario, List<double> milliseconds, TimeSpan elapsed)
    {
        milliseconds.Sort();
        return new LatencyReport(scenario, milliseconds.Count, elapsed, Percentile(milliseconds, 0.50), Percentile(milliseconds, 0.99));
    }

    public static string Header => $"{"scenario",-40} {"ops",9} {"ops/s",10} {"median ms",10} {"p99 ms",9}";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Scenario,-40} {Operations,9} {PerSecond,10:0} {MedianMilliseconds,10:0.000} {P99Milliseconds,9:0.000}");

    // Nearest rank: the smallest value with at least the fraction of values at or below it.
    private static double Percentile(List<double> sorted, double fraction) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Count) - 1, 0, sorted.Count - 1)];
}
