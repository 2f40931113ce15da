using System.Collections.Concurrent;

namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// Live challenges of a single instance, in memory: writing each one through SQLite's one writer
/// and deleting it again bounded the whole server. They do not outlive the process; a player
/// whose challenge was lost to a restart retries at the next operation.
/// </summary>
internal sealed class MemoryChallenges
{
    /// <summary>Far above a minute of challenges at the server's full rate; a flood past it is refused.</summary>
    public const int MaxLive = 2_000_000;

    private readonly ConcurrentDictionary<string, long> live = new(StringComparer.Ordinal);

    // The dictionary's own Count takes every one of its locks; this is kept beside it instead.
    private int count;

    public bool TryAdd(string challenge, DateTimeOffset expiresAt, DateTimeOffset now)
    {
        if (Volatile.Read(ref count) >= MaxLive)
        {
            Prune(now);
            if (Volatile.Read(ref count) >= MaxLive)
            {
                return false;
            }
        }
        if (!live.TryAdd(challenge, expiresAt.ToUnixTimeMilliseconds()))
        {
            return false;
        }
        Interlocked.Increment(ref count);
        return true;
    }

    public bool Consume(string challenge, DateTimeOffset now) =>
        Remove(challenge, out var expiresAt) && expiresAt > now.ToUnixTimeMilliseconds();

    public void Prune(DateTimeOffset now)
    {
        var limit = now.ToUnixTimeMilliseconds();
        foreach (var (challenge, expiresAt) in live)
        {
            if (expiresAt <= limit)
            {
                Remove(challenge, out _);
            }
        }
    }

    private bool Remove(string challenge, out long expiresAt)
    {
        if (!live.TryRemove(challenge, out expiresAt))
        {
            return false;
        }
        Interlocked.Decrement(ref count);
        return true;
    }
}
