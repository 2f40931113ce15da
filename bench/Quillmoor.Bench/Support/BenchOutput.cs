using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmoor.Bench.Support;

/// <summary>A benchmark's result: a JSON file (written whole) and a short table on standard output.</summary>
public static class BenchOutput
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes <paramref name="result"/> to <paramref name="path"/> via a temp file, and says where.</summary>
    public static void WriteJson(string path, JsonObject result)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        File.WriteAllText(temp, result.ToJsonString(Indented) + "\n");
        File.Move(temp, path, overwrite: true);
        Console.WriteLine($"JSON: {path}");
    }

    /// <summary>Prints rows as an aligned table, the first row its header.</summary>
    public static void Table(IReadOnlyList<string[]> rows)
    {
        var widths = Enumerable.Range(0, rows.Max(r => r.Length)).Select(c => rows.Max(r => c < r.Length ? r[c].Length : 0)).ToArray();
        foreach (var row in rows)
        {
            Console.WriteLine(string.Join("  ", row.Select((cell, c) => c == 0 ? cell.PadRight(widths[c]) : cell.PadLeft(widths[c]))));
        }
    }

    public static string Format(double value, string format = "0.00") =>
        double.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) : "-";

    /// <summary>Nearest-rank percentile of ascending values; NaN when there are none.</summary>
    public static double Percentile(IReadOnlyList<double> sorted, double q) =>
        sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>Smallest, median and largest of <paramref name="values"/>, as the three-run figures are given.</summary>
    public static (double Min, double Median, double Max) Spread(IEnumerable<double> values)
    {
        var sorted = values.Where(double.IsFinite).Order().ToArray();
        return sorted.Length == 0 ? (double.NaN, double.NaN, double.NaN) : (sorted[0], sorted[(sorted.Length - 1) / 2], sorted[^1]);
    }
}
