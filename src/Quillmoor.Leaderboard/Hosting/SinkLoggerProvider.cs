namespace Quillmoor.Leaderboard.Hosting;

/// <summary>Hands each formatted log line to an embedder's sink.</summary>
internal sealed class SinkLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(categoryName, sink);

    public void Dispose()
    {
    }
}
