using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quillmoor.Bench.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Timing;

namespace Quillmoor.Bench.Frames;

/// <summary>
/// Frame pacing in the real window: the built game runs as its own process on this display (under
/// <c>xvfb-run -a</c> without one), the autopilot playing run after run in a 960 × 540 window, and its
/// report gives the intervals, frame rate, processor time, start-up marks, frame work and collections.
/// Several runs; the table gives each figure's smallest, median and largest.
/// </summary>
public sealed class PacingBenchmark : OptionsBenchmark
{
    /// <summary>Report figures tabled, as dotted paths into the report.</summary>
    private static readonly string[] Figures =
    [
        "intervalMs.p50", "intervalMs.p99", "intervalMs.max", "fps", "slowIntervals.over15_7", "slowIntervals.over28_6",
        "slowIntervals.over700", "cpu.process", "cpu.mainThread", "frameMs.p50", "frameMs.p99", "wakeLateMs.p50",
        "wakeLateMs.p99", "startupMs", "firstSceneMs", "loadingMaxIntervalMs", "gc.gen0", "gc.gen1", "gc.gen2",
        "gcInPlay.gen2", "allocatedBytes", "runs", "loadAverage",
    ];

    public override string Name => "pacing";

    public override string Summary => "frame pacing of the game in a window, autopilot [--seconds S (180)] [--runs R (3)] [--short] [--json FILE]";

    protected override IReadOnlyCollection<string> Options => ["--seconds", "--runs"];

    protected override int Run(BenchArgs options)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run the benchmark under xvfb-run -a.");
            return 1;
        }

        var seconds = options.Int("--seconds", 180, 3);
        var runs = options.Int("--runs", 3, 1);
        var game = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Desktop.dll");
        var reports = new List<JsonObject>();
        for (var run = 1; run <= runs; run++)
        {
            if (RunGame(game, seconds) is not { } report)
            {
                return 1;
            }

            reports.Add(report);
        }

        var rows = new List<string[]> { new[] { "figure", "min", "median", "max" } };
        var spread = new JsonObject();
        foreach (var figure in Figures)
        {
            var (min, median, max) = BenchOutput.Spread(reports.Select(r => Read(r, figure)));
            rows.Add([figure, BenchOutput.Format(min), BenchOutput.Format(median), BenchOutput.Format(max)]);
            spread[figure] = new JsonObject { ["min"] = Json(min), ["median"] = Json(median), ["max"] = Json(max) };
        }

        BenchOutput.Table(rows);
        BenchOutput.WriteJson(options.JsonPath(Name), new JsonObject
        {
            ["benchmark"] = Name,
            ["short"] = options.IsShort,
            ["seconds"] = seconds,
            ["runs"] = new JsonArray([.. reports]),
            ["spread"] = spread,
        });
        return 0;
    }

    /// <summary>One run of the game on a fresh profile; its report, or null (said why) when it failed.</summary>
    private static JsonObject? RunGame(string game, int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("quillmoor-bench-pacing-").FullName;
        try
        {
            var report = Path.Combine(folder, "report.json");
            // The frame count follows the game's own target rate, so a run lasts about the seconds asked.
            var rate = FrameSettings.From(Settings.Defaults(PlatformSettings.All)).TargetFrameRate;
            var frames = (seconds * rate).ToString(CultureInfo.InvariantCulture);
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { game, "--autopilot", "--frames", frames, "--profile", Path.Combine(folder, "profile"), "--report", report })
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            var output = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(TimeSpan.FromSeconds((seconds * 2) + 60)))
            {
                process.Kill(entireProcessTree: true);
                Console.Error.WriteLine("The game did not end in time.");
                return null;
            }

            if (process.ExitCode != 0 || !File.Exists(report))
            {
                Console.Error.WriteLine($"The game ended with {process.ExitCode}:\n{output.Result}");
                return null;
            }

            var result = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            // The machine's one-minute load at the end: on a shared machine it explains most slow frames.
            result["loadAverage"] = Json(LoadAverage());
            return result;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The one-minute load average (Linux), or NaN.</summary>
    private static double LoadAverage()
    {
        try
        {
            var text = File.ReadAllText("/proc/loadavg");
            return double.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }

    private static double Read(JsonObject report, string path)
    {
        JsonNode? node = report;
        foreach (var part in path.Split('.'))
        {
            node = node?[part];
        }

        return node is JsonValue v && v.TryGetValue(out double d) ? d : double.NaN;
    }

    private static JsonNode? Json(double value) => double.IsFinite(value) ? JsonValue.Create(value) : null;
}
