using System.Diagnostics;
using System.Text.Json.Nodes;
using Quillmoor.Bench.Support;
using Quillmoor.Desktop.Hosting;
using Quillmoor.Desktop.Rendering;
using Raylib_cs;

namespace Quillmoor.Bench.Frames;

/// <summary>
/// Where a frame's cost goes, against the floor: in one window, each frame the game runs its logic and
/// physics (Engine.Frame) and draws through its painters while their raylib calls are recorded; then a
/// bare raylib loop replays exactly those calls (the same quads, texts, textures and filters) as a frame
/// of its own. Unpaced, side by side in one run, so the machine's state is the same for both.
/// </summary>
public sealed class DrawSplitBenchmark : OptionsBenchmark
{
    public override string Name => "split";

    public override string Summary => "logic, game drawing and a bare raylib replay of its calls [--frames N (6000)] [--short] [--json FILE]";

    protected override IReadOnlyCollection<string> Options => ["--frames"];

    protected override int Run(BenchArgs options)
    {
        var frames = options.Int("--frames", 6000, 200);
        // The window keeps its place in a profile folder: one of the run's own, so no player's is touched.
        using var windowProfile = new TempFolder("quillmoor-bench-window-");
        using var host = WindowHost.TryOpen(windowProfile.Path, out var noWindow);
        if (host is null)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }

        using var game = new HeadlessGame(seed: 1, host.Input);
        var logic = new List<double>(frames);
        var drawing = new List<double>(frames);
        var bare = new List<double>(frames);
        var calls = new List<RecordedDraw>(1024);
        var callCounts = 0L;
        for (var i = 0; i < frames; i++)
        {
            var begin = Stopwatch.GetTimestamp();
            game.Frame();
            var stepped = Stopwatch.GetTimestamp();
            calls.Clear();
            DrawCalls.Recording = calls;
            host.Draw(game.Engine);
            DrawCalls.Recording = null;
            var drawn = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            DrawCalls.Replay(calls);
            Raylib.EndDrawing();
            var replayed = Stopwatch.GetTimestamp();
            logic.Add(Stopwatch.GetElapsedTime(begin, stepped).TotalMilliseconds);
            drawing.Add(Stopwatch.GetElapsedTime(stepped, drawn).TotalMilliseconds);
            bare.Add(Stopwatch.GetElapsedTime(drawn, replayed).TotalMilliseconds);
            callCounts += calls.Count;
        }

        var result = new JsonObject { ["benchmark"] = Name, ["short"] = options.IsShort, ["frames"] = frames, ["callsPerFrame"] = (double)callCounts / frames };
        var rows = new List<string[]> { new[] { "part", "p50 ms", "p90 ms", "p99 ms", "mean ms" } };
        foreach (var (name, values) in new[] { ("logicAndPhysics", logic), ("gameDrawing", drawing), ("bareReplay", bare) })
        {
            values.Sort();
            var p50 = BenchOutput.Percentile(values, 0.50);
            var p90 = BenchOutput.Percentile(values, 0.90);
            var p99 = BenchOutput.Percentile(values, 0.99);
            result[name] = new JsonObject { ["p50Ms"] = p50, ["p90Ms"] = p90, ["p99Ms"] = p99, ["meanMs"] = values.Average() };
            rows.Add([name, BenchOutput.Format(p50, "0.000"), BenchOutput.Format(p90, "0.000"), BenchOutput.Format(p99, "0.000"), BenchOutput.Format(values.Average(), "0.000")]);
        }

        // The game's whole frame work over the bare loop's: 1.00 would be drawing at the floor with free logic.
        var ratioP50 = (BenchOutput.Percentile(logic, 0.5) + BenchOutput.Percentile(drawing, 0.5)) / BenchOutput.Percentile(bare, 0.5);
        var ratioMean = (logic.Average() + drawing.Average()) / bare.Average();
        result["ratioP50"] = ratioP50;
        result["ratioMean"] = ratioMean;
        BenchOutput.Table(rows);
        Console.WriteLine($"{(double)callCounts / frames:0} calls a frame; game frame work / bare replay: {BenchOutput.Format(ratioP50)} at p50, {BenchOutput.Format(ratioMean)} in the mean");
        BenchOutput.WriteJson(options.JsonPath(Name), result);
        return 0;
    }
}
