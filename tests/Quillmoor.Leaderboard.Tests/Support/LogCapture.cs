/*
 * Collects log lines in a concurrent queue, so threads may write while a test reads.
 */
using System.Collections.Concurrent;

namespace Quillmoor.Leaderboard.Tests.Support;

public sealed class LogCapture
{
    private readonly ConcurrentQueue<string> lines = new();

    public IReadOnlyCollection<string> Lines => lines;

    public void Write(string line) => lines.Enqueue(line);
}
