using Npgsql;
using NpgsqlTypes;

namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// The store for several server instances behind a load balancer: challenges live in the
/// database beside the accounts, so any instance can check a token that another one issued.
/// </summary>
public sealed class PostgresLeaderboardStore : ILeaderboardStore
{
    // Index i holds the script that takes the schema from version i to i + 1.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
            name text NOT NULL UNIQUE,
            key_hash text NOT NULL,
            score integer NOT NULL
        );
        CREATE INDEX ix_accounts_rank ON accounts (score DESC, id);
        -- Challenges live a minute; losing them on a crash costs a player one retry, so skip the WAL.
        CREATE UNLOGGED TABLE challenges (
            challenge text PRIMARY KEY,
            expires_at bigint NOT NULL
        );
        CREATE INDEX ix_challenges_expiry ON challenges (expires_at);
        """,
        // A position is a sum over distinct scores instead of a count over accounts. The trigger
        // locks the old score's row before the new, higher one, so concurrent raises cannot deadlock.
        """
        CREATE TABLE score_counts (
            score integer PRIMARY KEY,
            accounts bigint NOT NULL
        );
        INSERT INTO score_counts (score, accounts) SELECT score, COUNT(*) FROM accounts GROUP BY score;
        CREATE FUNCTION count_account_scores() RETURNS trigger LANGUAGE plpgsql AS $$
        BEGIN
            IF TG_OP = 'UPDATE' THEN
                IF NEW.score = OLD.score THEN
                    RETURN NULL;
                END IF;
                UPDATE score_counts SET accounts = accounts - 1 WHERE score = OLD.score;
            END IF;
            INSERT INTO score_counts (score, accounts) VALUES (NEW.score, 1)
                ON CONFLICT (score) DO UPDATE SET accounts = score_counts.accounts + 1;
            RETURN NULL;
        END
        $$;
        CREATE TRIGGER accounts_counted AFTER INSERT OR UPDATE OF score ON accounts
            FOR EACH ROW EXECUTE FUNCTION count_account_scores();
        """,
    ];

    // Serialises migrations of instances that start together; any constant shared by them will do.
    private const long MigrationLockKey = 0x51_75_69_6C_6C_6D_6F_72;

    private readonly NpgsqlDataSource dataSource;

    public PostgresLeaderboardStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        dataSource = NpgsqlDataSource.Create(connectionString);
    }

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key);", connection, transaction))
        {
            lockCommand.Parameters.AddWithValue("key", MigrationLockKey);
            await lockCommand.ExecuteNonQueryAsync(cancellationToken);
        }
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);", cancellationToken);
        int current;
        await using (var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection, transaction))
        {
            current = (int)(await read.ExecuteScalarAsync(cancellationToken))!;
        }
        if (current > Migrations.Length)
        {
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {Migrations.Length}.");
        }
        for (var version = current; version < Migrations.Length; version++)
        {
            await ExecuteAsync(connection, transaction, Migrations[version], cancellationToken);
        }
        if (current < Migrations.Length)
        {
            await using var write = new NpgsqlCommand("DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@version);", connection, transaction);
            write.Parameters.AddWithValue("version", Migrations.Length);
            await write.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task AddChallengeAsync(string challenge, DateTimeOffset expiresAt, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("INSERT INTO challenges (challenge, expires_at) VALUES (@challenge, @expires);");
        command.Parameters.AddWithValue("challenge", challenge);
        command.Parameters.AddWithValue("expires", expiresAt.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<bool> ConsumeChallengeAsync(string challenge, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM challenges WHERE challenge = @challenge AND expires_at > @now;");
        command.Parameters.AddWithValue("challenge", challenge);
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task PruneChallengesAsync(DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM challenges WHERE expires_at <= @now;");
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<bool> CreateAccountAsync(NewAccount account, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(
            "INSERT INTO accounts (name, key_hash, score) VALUES (@name, @key, @score) ON CONFLICT (name) DO NOTHING;");
        command.Parameters.AddWithValue("name", account.Name);
        command.Parameters.AddWithValue("key", account.KeyHash);
        command.Parameters.AddWithValue("score", account.Score);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task AddAccountsAsync(IEnumerable<NewAccount> accounts, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        await using (var importer = await connection.BeginBinaryImportAsync("COPY accounts (name, key_hash, score) FROM STDIN (FORMAT BINARY)", cancellationToken))
        {
            foreach (var account in accounts)
            {
                await importer.StartRowAsync(cancellationToken);
                await importer.WriteAsync(account.Name, NpgsqlDbType.Text, cancellationToken);
                await importer.WriteAsync(account.KeyHash, NpgsqlDbType.Text, cancellationToken);
                await importer.WriteAsync(account.Score, NpgsqlDbType.Integer, cancellationToken);
            }
            await importer.CompleteAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT id, name, score, key_hash FROM accounts WHERE name = @name;");
        command.Parameters.AddWithValue("name", name);
        return await StoreReads.ReadAccountAsync(command, cancellationToken);
    }

    public async Task<bool> RaiseScoreAsync(long accountId, int score, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("UPDATE accounts SET score = @score WHERE id = @id AND score < @score;");
        command.Parameters.AddWithValue("id", accountId);
        command.Parameters.AddWithValue("score", score);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    public async Task<long> CountAccountsAsync(CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT COALESCE(SUM(accounts), 0)::bigint FROM score_counts;");
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<long> CountAccountsAboveAsync(int score, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT COALESCE(SUM(accounts), 0)::bigint FROM score_counts WHERE score > @score;");
        command.Parameters.AddWithValue("score", score);
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> LoadPageAsync(long offset, int count, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT name, score FROM accounts ORDER BY score DESC, id LIMIT @count OFFSET @offset;");
        command.Parameters.AddWithValue("count", count);
        command.Parameters.AddWithValue("offset", offset);
        return await StoreReads.ReadEntriesAsync(command, cancellationToken);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> LoadNamedAsync(IReadOnlyCollection<string> names, CancellationToken cancellationToken)
    {
        if (names.Count == 0)
        {
            return [];
        }
        await using var command = dataSource.CreateCommand("SELECT name, score FROM accounts WHERE name = ANY(@names) ORDER BY score DESC, id;");
        command.Parameters.AddWithValue("names", names.ToArray());
        return await StoreReads.ReadEntriesAsync(command, cancellationToken);
    }

    public ValueTask DisposeAsync() => dataSource.DisposeAsync();

    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
