using Microsoft.Data.Sqlite;

namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// The single-instance store: one SQLite file in WAL mode. Each call opens a pooled connection,
/// so concurrent requests read in parallel and SQLite serialises the writes.
/// </summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore
{
    // Index i holds the script that takes the schema from version i to i + 1.
    private static readonly string[] Migrations =
    [
        """
        CREATE TABLE accounts (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL UNIQUE,
            key_hash TEXT NOT NULL,
            score INTEGER NOT NULL
        );
        CREATE INDEX ix_accounts_rank ON accounts (score DESC, id);
        CREATE TABLE challenges (
            challenge TEXT PRIMARY KEY,
            expires_at INTEGER NOT NULL
        ) WITHOUT ROWID;
        CREATE INDEX ix_challenges_expiry ON challenges (expires_at);
        """,
        // A position is a sum over distinct scores instead of a count over accounts: at a million
        // accounts that is a few thousand rows rather than up to a million index entries.
        """
        CREATE TABLE score_counts (
            score INTEGER PRIMARY KEY,
            accounts INTEGER NOT NULL
        ) WITHOUT ROWID;
        INSERT INTO score_counts (score, accounts) SELECT score, COUNT(*) FROM accounts GROUP BY score;
        CREATE TRIGGER accounts_counted AFTER INSERT ON accounts
        BEGIN
            INSERT INTO score_counts (score, accounts) VALUES (NEW.score, 1)
                ON CONFLICT (score) DO UPDATE SET accounts = accounts + 1;
        END;
        CREATE TRIGGER accounts_recounted AFTER UPDATE OF score ON accounts WHEN NEW.score <> OLD.score
        BEGIN
            UPDATE score_counts SET accounts = accounts - 1 WHERE score = OLD.score;
            INSERT INTO score_counts (score, accounts) VALUES (NEW.score, 1)
                ON CONFLICT (score) DO UPDATE SET accounts = accounts + 1;
        END;
        """,
    ];

    private readonly string connectionString;

    // SQLite takes one writer at a time; queueing ours here is far cheaper than meeting in
    // SQLite's busy wait, which backs off in steps of milliseconds.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteLeaderboardStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public Task MigrateAsync(CancellationToken cancellationToken) => WriteAsync(MigrateAsync, cancellationToken);

    private static async Task<bool> MigrateAsync(SqliteConnection connection, CancellationToken cancellationToken)
    {
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancellationToken);
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", cancellationToken);
        await using (var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version;"))
        {
            var current = await read.ExecuteScalarAsync(cancellationToken) is long v ? (int)v : 0;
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
                await using var write = Command(connection, transaction, "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ($version);");
                write.Parameters.AddWithValue("$version", Migrations.Length);
                await write.ExecuteNonQueryAsync(cancellationToken);
            }
        }
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    public Task AddChallengeAsync(string challenge, DateTimeOffset expiresAt, CancellationToken cancellationToken) =>
        WriteAsync(async (connection, ct) =>
        {
            await using var command = Command(connection, null, "INSERT INTO challenges (challenge, expires_at) VALUES ($challenge, $expires);");
            command.Parameters.AddWithValue("$challenge", challenge);
            command.Parameters.AddWithValue("$expires", expiresAt.ToUnixTimeMilliseconds());
            return await command.ExecuteNonQueryAsync(ct);
        }, cancellationToken);

    public Task<bool> ConsumeChallengeAsync(string challenge, DateTimeOffset now, CancellationToken cancellationToken) =>
        WriteAsync(async (connection, ct) =>
        {
            await using var command = Command(connection, null, "DELETE FROM challenges WHERE challenge = $challenge AND expires_at > $now;");
            command.Parameters.AddWithValue("$challenge", challenge);
            command.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            return await command.ExecuteNonQueryAsync(ct) == 1;
        }, cancellationToken);

    public Task PruneChallengesAsync(DateTimeOffset now, CancellationToken cancellationToken) =>
        WriteAsync(async (connection, ct) =>
        {
            await using var command = Command(connection, null, "DELETE FROM challenges WHERE expires_at <= $now;");
            command.Parameters.AddWithValue("$now", now.ToUnixTimeMilliseconds());
            return await command.ExecuteNonQueryAsync(ct);
        }, cancellationToken);

    public Task<bool> CreateAccountAsync(NewAccount account, CancellationToken cancellationToken) =>
        WriteAsync(async (connection, ct) =>
        {
            await using var command = InsertAccount(connection, null, "ON CONFLICT (name) DO NOTHING");
            Bind(command, account);
            return await command.ExecuteNonQueryAsync(ct) == 1;
        }, cancellationToken);

    public Task AddAccountsAsync(IEnumerable<NewAccount> accounts, CancellationToken cancellationToken) =>
        WriteAsync((connection, ct) => AddAccountsAsync(connection, accounts, ct), cancellationToken);

    private static async Task<bool> AddAccountsAsync(SqliteConnection connection, IEnumerable<NewAccount> accounts, CancellationToken cancellationToken)
    {
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
        await using var command = InsertAccount(connection, transaction, "");
        command.Parameters.Add("$name", SqliteType.Text);
        command.Parameters.Add("$key", SqliteType.Text);
        command.Parameters.Add("$score", SqliteType.Integer);
        command.Prepare();
        foreach (var account in accounts)
        {
            command.Parameters["$name"].Value = account.Name;
            command.Parameters["$key"].Value = account.KeyHash;
            command.Parameters["$score"].Value = account.Score;
            await command.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    public async Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, "SELECT id, name, score, key_hash FROM accounts WHERE name = $name;");
        command.Parameters.AddWithValue("$name", name);
        return await StoreReads.ReadAccountAsync(command, cancellationToken);
    }

    public Task<bool> RaiseScoreAsync(long accountId, int score, CancellationToken cancellationToken) =>
        WriteAsync(async (connection, ct) =>
        {
            await using var command = Command(connection, null, "UPDATE accounts SET score = $score WHERE id = $id AND score < $score;");
            command.Parameters.AddWithValue("$id", accountId);
            command.Parameters.AddWithValue("$score", score);
            return await command.ExecuteNonQueryAsync(ct) == 1;
        }, cancellationToken);

    public async Task<long> CountAccountsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, "SELECT COALESCE(SUM(accounts), 0) FROM score_counts;");
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<long> CountAccountsAboveAsync(int score, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, "SELECT COALESCE(SUM(accounts), 0) FROM score_counts WHERE score > $score;");
        command.Parameters.AddWithValue("$score", score);
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> LoadPageAsync(long offset, int count, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, "SELECT name, score FROM accounts ORDER BY score DESC, id LIMIT $count OFFSET $offset;");
        command.Parameters.AddWithValue("$count", count);
        command.Parameters.AddWithValue("$offset", offset);
        return await StoreReads.ReadEntriesAsync(command, cancellationToken);
    }

    public async Task<IReadOnlyList<LeaderboardEntry>> LoadNamedAsync(IReadOnlyCollection<string> names, CancellationToken cancellationToken)
    {
        if (names.Count == 0)
        {
            return [];
        }
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        var placeholders = new string[names.Count];
        var i = 0;
        foreach (var name in names)
        {
            placeholders[i] = "$n" + i;
            command.Parameters.AddWithValue(placeholders[i], name);
            i++;
        }
        command.CommandText = $"SELECT name, score FROM accounts WHERE name IN ({string.Join(", ", placeholders)}) ORDER BY score DESC, id;";
        return await StoreReads.ReadEntriesAsync(command, cancellationToken);
    }

    public ValueTask DisposeAsync()
    {
        writeGate.Dispose();
        // Pooled handles would keep the file open (and its WAL around) after the server stops.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        return ValueTask.CompletedTask;
    }

    private static SqliteCommand InsertAccount(SqliteConnection connection, SqliteTransaction? transaction, string conflict) =>
        Command(connection, transaction, $"INSERT INTO accounts (name, key_hash, score) VALUES ($name, $key, $score) {conflict};");

    private static void Bind(SqliteCommand command, NewAccount account)
    {
        command.Parameters.AddWithValue("$name", account.Name);
        command.Parameters.AddWithValue("$key", account.KeyHash);
        command.Parameters.AddWithValue("$score", account.Score);
    }

    private static SqliteCommand Command(SqliteConnection connection, SqliteTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    private async Task<T> WriteAsync<T>(Func<SqliteConnection, CancellationToken, Task<T>> write, CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            await using var connection = await OpenAsync(cancellationToken);
            return await write(connection, cancellationToken);
        }
        finally
        {
            writeGate.Release();
        }
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // WAL with NORMAL sync stays consistent on a crash and spares an fsync per challenge.
            // The busy wait covers other processes on the same file; without it the driver
            // sleeps 150 ms whenever two writers meet.
            await ExecuteAsync(connection, null, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000;", cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }
}
