namespace Quillmoor.Leaderboard.Storage;

/// <summary>An account as the store holds it; <see cref="KeyHash"/> is the salted hash, never the key.</summary>
public sealed record StoredAccount(long Id, string Name, int Score, string KeyHash);
