/*
 * Stores each line with its level under one lock, because GameLog calls its sinks outside its own
 * locks and lines can arrive from several threads at once.
 */
namespace Quillmoor.Platform.Logging;

/// <summary>Keeps the log lines in memory, for tests and the report.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = [];

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (lines)
            {
                // A copy, so a caller can enumerate it while other threads go on writing.
                return [.. lines];
            }
        }
    }

    public string AllText
    {
        get
        {
            lock (lines)
            {
                return string.Join('\n', lines.Select(l => l.Line));
            }
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (lines)
        {
            lines.Add((level, line));
        }
    }
}
