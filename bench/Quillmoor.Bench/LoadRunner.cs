using System.Diagnostics;

namespace Quillmoor.Bench;

/// <summary>
/// Runs one operation from several concurrent workers for a bounded time and count, and times
/// each call. A short warm-up, not counted, goes first.
/// </summary>
public sealed class LoadRunner(int concurrency, TimeSpan duration, int maxOperations)
{
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(1);

    /// <summary><paramref name="operation"/> gets the worker's own random source.</summary>
    public async Task<LatencyReport> RunAsync(string scenario, Func<Random, Task> operation)
    {
        await RunWorkersAsync(operation, WarmUp, maxOperations, null);
        var latencies = new List<double>[concurrency];
        var clock = Stopwatch.StartNew();
        await RunWorkersAsync(operation, duration, maxOperations, latencies);
        var elapsed = clock.Elapsed;
        return LatencyReport.From(scenario, [.. latencies.SelectMany(l => l)], elapsed);
    }

    private async Task RunWorkersAsync(Func<Random, Task> operation, TimeSpan limit, int budget, List<double>[]? latencies)
    {
        var started = Stopwatch.StartNew();
        var remaining = budget;
        var workers = Enumerable.Range(0, concurrency).Select(worker => Task.Run(async () =>
        {
            var random = new Random(worker * 7919 + 1);
            var own = new List<double>(capacity: 4096);
            while (started.Elapsed < limit && Interlocked.Decrement(ref remaining) >= 0)
            {
                var begin = Stopwatch.GetTimestamp();
                await operation(random);
                own.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            }
            if (latencies is not null)
            {
                latencies[worker] = own;
            }
        }));
        await Task.WhenAll(workers);
    }
}
