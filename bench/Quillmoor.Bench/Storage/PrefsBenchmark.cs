using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Quillmoor.Bench.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Storage;

namespace Quillmoor.Bench.Storage;

/// <summary>
/// How long a prefs save holds the calling (main) thread: saves of a store the size the game keeps (a
/// name, coins, upgrades, keys), one value changed before each, in a profile folder under the temp folder
/// (or --dir, to measure another disk). Spaced a little apart, as a game saves, not back to back.
/// </summary>
public sealed class PrefsBenchmark : OptionsBenchmark
{
    public override string Name => "prefs";

    public override string Summary => "prefs save (inline, background) and open: time on the main thread, p50/p99 [--saves N (2000)] [--dir FOLDER] [--short] [--json FILE]";

    protected override IReadOnlyCollection<string> Options => ["--saves", "--dir"];

    protected override int Run(BenchArgs options)
    {
        var saves = options.Int("--saves", 2000, 50);
        var root = options.Text("--dir") ?? Path.GetTempPath();
        var rows = new List<string[]> { new[] { "call", "count", "p50 ms", "p99 ms", "max ms", "goal p99" } };
        var result = new JsonObject { ["benchmark"] = Name, ["short"] = options.IsShort, ["saves"] = saves };
        foreach (var mode in new[] { "inline", "background", "open" })
        {
            var times = Measure(root, saves, mode);
            var (p50, p99) = (BenchOutput.Percentile(times, 0.50), BenchOutput.Percentile(times, 0.99));
            rows.Add([mode, $"{saves}", BenchOutput.Format(p50, "0.000"), BenchOutput.Format(p99, "0.000"), BenchOutput.Format(times[^1], "0.000"), mode == "open" ? "-" : "1.000"]);
            result[mode] = new JsonObject { ["p50Ms"] = p50, ["p99Ms"] = p99, ["maxMs"] = times[^1] };
        }

        BenchOutput.Table(rows);
        BenchOutput.WriteJson(options.JsonPath(Name), result);
        return 0;
    }

    /// <summary>Milliseconds each save (or open) held the calling thread, ascending.</summary>
    private static List<double> Measure(string root, int saves, string mode)
    {
        var profile = Path.Combine(root, "quillmoor-bench-prefs-" + Guid.NewGuid().ToString("N"));
        var times = new List<double>(saves);
        try
        {
            var store = new PrefsStore(profile, new GameLog(), writeInBackground: mode == "background");
            for (var k = 0; k < 24; k++)
            {
                store.SetString($"Key{k}", new string('x', 24));
            }

            for (var i = 0; i < saves; i++)
            {
                store.SetString("Coins", i.ToString(CultureInfo.InvariantCulture));
                if (mode == "open")
                {
                    // A file and its backup to read, as a player's profile has after the first saves.
                    store.Save();
                }

                var begin = Stopwatch.GetTimestamp();
                if (mode == "open")
                {
                    _ = new PrefsStore(profile, new GameLog());
                }
                else
                {
                    store.Save();
                }

                times.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
                Thread.Sleep(2);
            }

            store.Flush();
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }

        times.Sort();
        return times;
    }
}
