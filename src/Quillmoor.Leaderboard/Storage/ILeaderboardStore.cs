namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// Accounts and live challenges. Implementations are safe for concurrent use and keep
/// every challenge where all server instances sharing the database can see it.
/// Names reach the store already checked; the store does not validate them.
/// </summary>
public interface ILeaderboardStore : IAsyncDisposable
{
    /// <summary>Creates or upgrades the schema; safe to run from several instances at once.</summary>
    Task MigrateAsync(CancellationToken cancellationToken);

    Task AddChallengeAsync(string challenge, DateTimeOffset expiresAt, CancellationToken cancellationToken);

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

    Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancellationToken);

    /// <summary>Stores <paramref name="score"/> only when it beats the stored one; true when it did.</summary>
    Task<bool> RaiseScoreAsync(long accountId, int score, CancellationToken cancellationToken);

    Task<long> CountAccountsAsync(CancellationToken cancellationToken);

    Task<long> CountAccountsAboveAsync(int score, CancellationToken cancellationToken);

    /// <summary>Entries by descending score, earlier accounts first among equal scores.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> LoadPageAsync(long offset, int count, CancellationToken cancellationToken);

    /// <summary>The entries of the named accounts that exist, by descending score.</summary>
    Task<IReadOnlyList<LeaderboardEntry>> LoadNamedAsync(IReadOnlyCollection<string> names, CancellationToken cancellationToken);
}
