/*
 * Picks one benchmark by the first argument and returns its result as the exit code; with no match
 * it prints the list to standard error and returns 2.
 */
using Quillmoor.Bench;
using Quillmoor.Bench.Frames;
using Quillmoor.Bench.Leaderboard;
using Quillmoor.Bench.Storage;

IBenchmark[] benchmarks = [new LeaderboardBenchmark(), new FrameBenchmark(), new AllocationBenchmark(), new SoakBenchmark(), new PrefsBenchmark(), new PacingBenchmark(), new DrawSplitBenchmark()];

// The name must match exactly, case included.
var chosen = args.Length > 0 ? benchmarks.FirstOrDefault(b => b.Name == args[0]) : null;
if (chosen is null)
{
    Console.Error.WriteLine("usage: dotnet run -c Release --project bench/Quillmoor.Bench -- BENCHMARK [OPTIONS]");
    foreach (var benchmark in benchmarks)
    {
        Console.Error.WriteLine($"  {benchmark.Name,-12} {benchmark.Summary}");
    }
    return 2;
}
// The benchmark gets only its own options, without its name.
return await chosen.RunAsync(args[1..]);
