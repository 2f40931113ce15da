/*
 * Plays a seeded headless game and turns differences between counters into allocation cost per
 * frame and per fixed step. Run plays unmeasured warm-up frames first, reads the counters, plays
 * the measured frames while the nested event listener tallies type names, then reads the counters
 * again. Byte totals come from the runtime's counter for the calling thread, so what other threads
 * allocate is not in them; the listener's tallies only set the types' relative shares. The figures
 * go to console tables and to a JSON object.
 */
using System.Diagnostics.Tracing;
using System.Text.Json.Nodes;
using Quillmoor.Bench.Support;

namespace Quillmoor.Bench.Frames;

/// <summary>
/// Bytes allocated per frame and per fixed step in steady play (headless, the autopilot playing run after
/// run, after a warm-up), the collections of each generation meanwhile, and which types the bytes go to:
/// the runtime's allocation ticks sample an object about every 100 KB, so the shares are estimates.
/// </summary>
public sealed class AllocationBenchmark : OptionsBenchmark
{
    public override string Name => "alloc";

    public override string Summary => "allocation per frame and step, collections, top types [--frames N (12600)] [--warmup N (4200)] [--short] [--json FILE]";

    protected override IReadOnlyCollection<string> Options => ["--frames", "--warmup"];

    protected override int Run(BenchArgs options)
    {
        var frames = options.Int("--frames", 12600, 700);
        var warmup = options.Int("--warmup", 4200, 300);
        using var game = new HeadlessGame(seed: 1);
        for (var i = 0; i < warmup; i++)
        {
            game.Frame();
        }

        // Collection counts run from process start, so only the differences taken after the loop
        // belong to it. A collection of a higher generation also counts for the lower ones: one
        // gen2 collection adds 1 to all three figures.
        var gcBefore = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var stepsBefore = game.Engine.Clock.FixedStepCount;
        long bytes;
        Dictionary<string, long> types;
        using (var sampler = new AllocationSampler())
        {
            var start = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                game.Frame();
            }

            // The byte count is read before the snapshot, so that copying the tallies is not
            // charged to the frames.
            bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            types = sampler.Snapshot();
        }

        var steps = game.Engine.Clock.FixedStepCount - stepsBefore;
        var collections = Enumerable.Range(0, 3).Select(g => GC.CollectionCount(g) - gcBefore[g]).ToArray();
        // The sum covers all sampled types, not just the ten listed, so the listed shares can add
        // up to less than 1. Tallies of 30 and 10 give 0.75 and 0.25; the floor of 1 keeps the
        // divisor from being zero when nothing was sampled.
        var sampled = Math.Max(1, types.Values.Sum());
        var top = types.OrderByDescending(t => t.Value).Take(10).ToArray();
        var result = new JsonObject
        {
            ["benchmark"] = Name,
            ["short"] = options.IsShort,
            ["frames"] = frames,
            ["fixedSteps"] = steps,
            ["bytesPerFrame"] = (double)bytes / frames,
            ["bytesPerStep"] = steps > 0 ? (double)bytes / steps : 0,
            ["collections"] = new JsonObject { ["gen0"] = collections[0], ["gen1"] = collections[1], ["gen2"] = collections[2] },
            ["topTypes"] = new JsonArray([.. top.Select(t => (JsonNode)new JsonObject { ["type"] = t.Key, ["share"] = (double)t.Value / sampled })]),
        };
        BenchOutput.Table(
        [
            ["frames", "steps", "B/frame", "B/step", "gen0", "gen1", "gen2"],
            [$"{frames}", $"{steps}", BenchOutput.Format((double)bytes / frames, "0"), BenchOutput.Format(steps > 0 ? (double)bytes / steps : 0, "0"), $"{collections[0]}", $"{collections[1]}", $"{collections[2]}"],
        ]);
        Console.WriteLine();
        BenchOutput.Table([["type (sampled)", "share"], .. top.Select(t => new[] { t.Key, BenchOutput.Format(100.0 * t.Value / sampled, "0") + " %" })]);
        BenchOutput.WriteJson(options.JsonPath(Name), result);
        return 0;
    }

    /// <summary>Counts the runtime's allocation-tick events by type name (about one per 100 KB allocated).</summary>
    private sealed class AllocationSampler : EventListener
    {
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        /// <summary>
        /// Field initializers run before the base constructor, which can already call
        /// OnEventSourceCreated, so the dictionary exists before the first event.
        /// </summary>
        private readonly Dictionary<string, long> counts = [];

        public Dictionary<string, long> Snapshot()
        {
            // Events may arrive on another thread while the copy is made, so reader and writer
            // take the same lock.
            lock (counts)
            {
                return new Dictionary<string, long>(counts);
            }
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, GcKeyword);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime may add a version suffix to the event's name.
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null)
            {
                return;
            }

            var at = e.PayloadNames.IndexOf("TypeName");
            var type = at >= 0 ? e.Payload?[at] as string ?? "?" : "?";
            lock (counts)
            {
                counts[type] = counts.GetValueOrDefault(type) + 1;
            }
        }
    }
}
