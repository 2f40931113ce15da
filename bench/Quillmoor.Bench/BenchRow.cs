using System.Text.Json;

namespace Quillmoor.Bench;

/// <summary>One measured figure as the --out file lists it.</summary>
public sealed record BenchRow(string Store, int Accounts, string Scenario, double P50Ms, double P99Ms, double OpsPerSecond)
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, WriteIndented = true };

    public static BenchRow From(string store, int accounts, LatencyReport report) =>
        new(store, accounts, report.Scenario, Math.Round(report.MedianMilliseconds, 4), Math.Round(report.P99Milliseconds, 4), Math.Round(report.PerSecond, 1));

    /// <summary>Writes the rows as one JSON list, replacing the file.</summary>
    public static void WriteAll(string path, IEnumerable<BenchRow> rows) => File.WriteAllText(path, JsonSerializer.Serialize(rows, Json));
}
