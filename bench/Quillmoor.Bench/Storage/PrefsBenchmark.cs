using System.Diagnostics;
using System.Globalization;
using Quillmoor.Platform;
using Quillmoor.Platform.Storage;

namespace Quillmoor.Bench.Storage;

/// <summary>
/// The prefs store's costs on this disk: a save of a store of the game's size (temporary file flushed,
/// the backup replaced whole and flushed, the rename, the folder flushed) and an open, which reads the main
/// file and the backup. Each save is one death's or one purchase's pause of the main thread.
/// </summary>
public sealed class PrefsBenchmark : IBenchmark
{
    public string Name => "prefs";

    public string Summary => "prefs store save and open on the temp folder's disk [--saves N (default 500)]";

    public Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var saves = args.Count >= 2 && args[0] == "--saves" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 500;
        var profile = Path.Combine(Path.GetTempPath(), "quillmoor-bench-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new GameLog();
            var store = new PrefsStore(profile, log);
            // About what a player's store holds: the encrypted values, the plain ones, a list of friends.
            for (var i = 0; i < 12; i++)
            {
                store.SetString("Key" + i, new string('A', 64));
            }

            store.SetString("Friends", string.Concat(Enumerable.Range(0, 50).Select(i => $"friend{i};")));
            Console.WriteLine(LatencyReport.Header);
            Console.WriteLine(Measure("save", saves, i =>
            {
                store.SetString("Coins", i.ToString(CultureInfo.InvariantCulture));
                store.Save();
            }));
            Console.WriteLine(Measure("open (main and backup read)", Math.Max(1, saves / 5), _ => new PrefsStore(profile, log)));
            return Task.FromResult(0);
        }
        finally
        {
            Directory.Delete(profile, recursive: true);
        }
    }

    private static LatencyReport Measure(string scenario, int count, Action<int> operation)
    {
        operation(-1);
        var milliseconds = new List<double>(count);
        var total = Stopwatch.StartNew();
        var watch = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            watch.Restart();
            operation(i);
            milliseconds.Add(watch.Elapsed.TotalMilliseconds);
        }

        return LatencyReport.From(scenario, milliseconds, total.Elapsed);
    }
}
