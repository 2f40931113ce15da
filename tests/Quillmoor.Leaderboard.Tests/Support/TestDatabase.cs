namespace Quillmoor.Leaderboard.Tests.Support;

/// <summary>A database of one test: its setting for the server, and its removal afterwards.</summary>
public abstract class TestDatabase : IAsyncDisposable
{
    /// <summary>"sqlite:PATH" or "postgres:CONNECTION".</summary>
    public abstract string Setting { get; }

    public abstract ValueTask DisposeAsync();
}
