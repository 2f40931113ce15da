namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// Accounts, their ranks and live challenges. Implementations are safe for concurrent use. The
/// PostgreSQL store keeps every challenge where all instances sharing the database see it; the
/// SQLite store, for one instance, keeps them in memory. Names reach the store already checked;
/// the store does not validate them.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    /// <summary>False when no more challenges can be held now.</summary>
    Task<bool> AddChallengeAsync(string challenge, DateTimeOffset now, DateTimeOffset expiresAt, CancellationToken cancellationToken);

    /// <summary>
    /// Removes the challenge when it is still live at <paramref name="now"/>; true for exactly one
    /// caller however many race for the same challenge.
    /// </summary>
    Task<bool> ConsumeChallengeAsync(string challenge, DateTimeOffset now, CancellationToken cancellationToken);

    Task PruneChallengesAsync(DateTimeOffset now, CancellationToken cancellationToken);

    /// <summary>False when the name is taken.</summary>
    Task<bool> CreateAccountAsync(NewAccount account, CancellationToken cancellationToken);

    /// <summary>Adds many accounts in one transaction (seeding, imports); fails whole on a taken name.</summary>
    Task AddAccountsAsync(IEnumerable<NewAccount> accounts, CancellationToken cancellationToken);

    /// <summary>
    /// The server's secret for client key hashes: made once with the schema and the same for every
    /// instance and every start.
    /// </summary>
    Task<byte[]> LoadClientKeySecretAsync(CancellationToken cancellationToken);

    /// <summary>Replaces the account's key hash when it is still <paramref name="oldHash"/>.</summary>
    Task ReplaceKeyHashAsync(long accountId, string oldHash, string newHash, CancellationToken cancellationToken);

    Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancellationToken);

    /// <summary>Stores <paramref name="score"/> only when it beats the stored one; true when it did.</summary>
    Task<bool> RaiseScoreAsync(long accountId, int score, CancellationToken cancellationToken);

    Task<long> CountAccountsAsync(CancellationToken cancellationToken);

    /// <summary>Accounts with a score above <paramref name="score"/>.</summary>
    Task<long> CountAccountsAboveAsync(int score, CancellationToken cancellationToken);

    /// <summary>
    /// Entries by descending score, earlier accounts (lower ids) first among equal scores, from
    /// 0-based place <paramref name="offset"/>: found in the rank tree, then read by a seek.
    /// </summary>
    Task<IReadOnlyList<LeaderboardEntry>> LoadPageAsync(long offset, int count, CancellationToken cancellationToken);

    /// <summary>The entries of the named accounts that exist, by descending score.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> LoadNamedAsync(IReadOnlyCollection<string> names, CancellationToken cancellationToken);
}
