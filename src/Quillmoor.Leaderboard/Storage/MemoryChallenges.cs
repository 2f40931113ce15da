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

    public bool TryAdd(string challenge, DateTimeOffset expiresAt, DateTimeOffset now)
    {
        if (live.Count >= MaxLive)
        {
            Prune(now);
            if (live.Count >= MaxLive)
            {
                return false;
            }
        }
        return live.TryAdd(challenge, expiresAt.ToUnixTimeMilliseconds());
    }

    public bool Consume(string challenge, DateTimeOffset now) =>
        live.TryRemove(challenge, out var expiresAt) && expiresAt > now.ToUnixTimeMilliseconds();

    public void Prune(DateTimeOffset now)
    {
        var limit = now.ToUnixTimeMilliseconds();
        foreach (var (challenge, expiresAt) in live)
        {
            if (expiresAt <= limit)
            {
                live.TryRemove(challenge, out _);
            }
        }
    }
}
