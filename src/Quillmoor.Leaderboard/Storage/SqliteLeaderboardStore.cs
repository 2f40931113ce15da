/*
 * Keeps accounts and their ranking in SQLite as two tables that must agree: accounts holds the
 * rows, and rank_tree holds the counts from which positions and page starts are found. Account
 * creation, score raises and key hash swaps go through SqliteWriteQueue, while migration and bulk
 * import go through WriteAsync on a connection of their own; both routes take writeGate. Code that
 * inserts an account or changes a score updates the tree in the same transaction, so readers see
 * both changes or neither. Reads open their own connection and skip the gate. MigrateAsync has to
 * finish before the other database calls, because it creates the tables and the client key.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Quillmoor.Leaderboard.Accounts;

namespace Quillmoor.Leaderboard.Storage;

/// <summary>
/// The single-instance store: one SQLite file in WAL mode. Each call opens a pooled connection,
/// so concurrent requests read in parallel and SQLite serialises the writes. Challenges live in
/// this instance's memory, so instances sharing one file do not accept each other's tokens.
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
        // Positions and pages come from the rank tree (built in code after this script); the sums
        // over distinct scores grew with the table. Challenges moved to memory.
        $"""
        DROP TRIGGER accounts_counted;
        DROP TRIGGER accounts_recounted;
        DROP TABLE score_counts;
        DROP TABLE challenges;
        {RankTree.CreateTableSql}
        CREATE TABLE server_secrets (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL
        ) WITHOUT ROWID;
        """,
    ];

    /// <summary>
    /// The schema version whose script creates rank_tree. The script at index 2 takes the schema
    /// from version 2 to 3, so the migration loop fills the tree right after running it. This
    /// number must stay tied to that script's place in Migrations.
    /// </summary>
    private const int RankTreeVersion = 3;

    /// <summary>
    /// The driver keeps one pool per connection string, so DisposeAsync must use this same text to
    /// find the pool it clears.
    /// </summary>
    private readonly string connectionString;

    // SQLite takes one writer at a time; queueing ours here is far cheaper than meeting in
    // SQLite's busy wait, which backs off in steps of milliseconds.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    private readonly MemoryChallenges challenges = new();

    /// <summary>
    /// Shares writeGate with WriteAsync, so a batch and a migration or import never hold the
    /// database's write lock against each other within this instance.
    /// </summary>
    private readonly SqliteWriteQueue writes;

    static SqliteLeaderboardStore()
    {
        // SQLite counts every allocation under one process-wide mutex unless told not to; with
        // many readers walking the rank tree at once that mutex was the bound. Only possible
        // before the library's first use: later it refuses, which is harmless.
        SQLitePCL.Batteries_V2.Init();
        // Init has to come first because it selects the native library that raw calls go through.
        // The result code is discarded, so a refusal does not stop the type from loading.
        _ = SQLitePCL.raw.sqlite3_config(SqliteConfigMemoryStatus, 0);
    }

    /// <summary>
    /// SQLite's option code for memory statistics; the 0 passed with it turns them off.
    /// </summary>
    private const int SqliteConfigMemoryStatus = 9;

    /// <summary>
    /// Prepares the folder and the connection string but opens no connection: the queue opens its
    /// own when the first batch arrives, and the schema waits for MigrateAsync.
    /// </summary>
    public SqliteLeaderboardStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // A relative path is resolved once, here, so a later change of working directory cannot
        // send new connections to a different file.
        var fullPath = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            // SQLite creates a missing database file but not a missing folder. CreateDirectory
            // does nothing when the folder already exists.
            Directory.CreateDirectory(folder);
        }
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        writes = new SqliteWriteQueue(OpenAsync, writeGate);
    }

    /// <summary>
    /// Runs under the write gate on its own connection, not through the queue, because the journal
    /// mode must be set before a transaction begins and the queue hands out connections already
    /// inside one.
    /// </summary>
    public Task MigrateAsync(CancellationToken cancellationToken) => WriteAsync(MigrateAsync, cancellationToken);

    /// <summary>
    /// Pending scripts, the tree, the version row and the secret share one transaction, so a
    /// failure leaves the file at its former version. A file at version 1 runs Migrations[1] and
    /// Migrations[2], then records 3. The returned bool carries no information; it only gives
    /// WriteAsync a result type.
    /// </summary>
    private static async Task<bool> MigrateAsync(SqliteConnection connection, CancellationToken cancellationToken)
    {
        // SQLite cannot switch to WAL inside a transaction, so this runs before one begins. The
        // mode is stored in the file, so later connections need not set it.
        await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancellationToken);
        // The driver's default transaction takes the write lock at once. A second process
        // migrating the same file therefore waits here, and then reads the version the first one
        // committed.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);", cancellationToken);
        await using (var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version;"))
        {
            // MAX over an empty table yields one NULL, which is not a long, so a new file counts
            // as version 0 and runs the scripts from the start.
            var current = await read.ExecuteScalarAsync(cancellationToken) is long v ? (int)v : 0;
            if (current > Migrations.Length)
            {
                // Throwing disposes the uncommitted transaction, which rolls it back, so a file
                // from a newer server keeps its schema.
                throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {Migrations.Length}.");
            }
            for (var version = current; version < Migrations.Length; version++)
            {
                await ExecuteAsync(connection, transaction, Migrations[version], cancellationToken);
                if (version + 1 == RankTreeVersion)
                {
                    // The script has just created an empty tree while accounts may already hold
                    // rows, so the tree is filled before the next script or the commit.
                    await RebuildRankTreeAsync(connection, transaction, cancellationToken);
                }
            }
            if (current < Migrations.Length)
            {
                // Deleting before inserting leaves a single version row, whatever version the file
                // started from.
                await using var write = Command(connection, transaction, "DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES ($version);");
                write.Parameters.AddWithValue("$version", Migrations.Length);
                await write.ExecuteNonQueryAsync(cancellationToken);
            }
        }
        // A random secret is generated on each start, but the conflict clause keeps the stored
        // one, so the key survives restarts. This must follow the scripts, since the third creates
        // server_secrets.
        await using (var secret = Command(connection, transaction, "INSERT INTO server_secrets (name, value) VALUES ('client_key', $value) ON CONFLICT (name) DO NOTHING;"))
        {
            secret.Parameters.AddWithValue("$value", Convert.ToBase64String(RandomNumberGenerator.GetBytes(ClientKeyHash.SecretBytes)));
            await secret.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    /// <summary>
    /// Challenges never touch the file, so this needs neither gate nor connection and returns a
    /// task that is already complete.
    /// </summary>
    public Task<bool> AddChallengeAsync(string challenge, DateTimeOffset now, DateTimeOffset expiresAt, CancellationToken cancellationToken) =>
        Task.FromResult(challenges.TryAdd(challenge, expiresAt, now));

    public Task<bool> ConsumeChallengeAsync(string challenge, DateTimeOffset now, CancellationToken cancellationToken) =>
        Task.FromResult(challenges.Consume(challenge, now));

    public Task PruneChallengesAsync(DateTimeOffset now, CancellationToken cancellationToken)
    {
        challenges.Prune(now);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Returns false when the name is taken. The row and its tree entry are written under one
    /// savepoint of the queue's batch, so a failure in the second step also undoes the first.
    /// </summary>
    public Task<bool> CreateAccountAsync(NewAccount account, CancellationToken cancellationToken) =>
        writes.WriteAsync(async (connection, transaction) =>
        {
            // The batch carries other requests' writes, so the caller's token is not passed to the
            // commands; it only ends the caller's wait.
            var ct = CancellationToken.None;
            long id;
            await using (var insert = Command(connection, transaction,
                "INSERT INTO accounts (name, key_hash, score) VALUES ($name, $key, $score) ON CONFLICT (name) DO NOTHING RETURNING id;"))
            {
                Bind(insert, account);
                // On a name conflict the insert does nothing and RETURNING gives no row, so the
                // scalar is null rather than a long and the tree is left alone.
                if (await insert.ExecuteScalarAsync(ct) is not long inserted)
                {
                    return false;
                }
                id = inserted;
            }
            // The point needs the id that the insert has just assigned. A new account has no
            // earlier place, so 0 is passed as the old point.
            await MoveAsync(connection, transaction, 0, RankTree.Point(account.Score, id), ct);
            return true;
        }, cancellationToken);

    public Task AddAccountsAsync(IEnumerable<NewAccount> accounts, CancellationToken cancellationToken) =>
        WriteAsync((connection, ct) => AddAccountsAsync(connection, accounts, ct), cancellationToken);

    /// <summary>
    /// All or nothing: this insert has no conflict clause, so a name that repeats or already exists
    /// throws, and the uncommitted transaction rolls back the accounts before it as well.
    /// </summary>
    private static async Task<bool> AddAccountsAsync(SqliteConnection connection, IEnumerable<NewAccount> accounts, CancellationToken cancellationToken)
    {
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken);
        await using (var command = Command(connection, transaction, "INSERT INTO accounts (name, key_hash, score) VALUES ($name, $key, $score);"))
        {
            command.Parameters.Add("$name", SqliteType.Text);
            command.Parameters.Add("$key", SqliteType.Text);
            command.Parameters.Add("$score", SqliteType.Integer);
            // The statement is compiled once and only the parameter values change per account,
            // which spares parsing the SQL again for each row.
            command.Prepare();
            foreach (var account in accounts)
            {
                command.Parameters["$name"].Value = account.Name;
                command.Parameters["$key"].Value = account.KeyHash;
                command.Parameters["$score"].Value = account.Score;
                await command.ExecuteNonQueryAsync(cancellationToken);
            }
        }
        // One pass over the whole table is far cheaper than a tree update per imported account.
        await RebuildRankTreeAsync(connection, transaction, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return true;
    }

    /// <summary>
    /// Discards the tree and derives it again from accounts. It neither begins nor commits a
    /// transaction, so the caller must run it in the one that changed the accounts or created the
    /// table; otherwise readers could see an empty or partial tree.
    /// </summary>
    private static async Task RebuildRankTreeAsync(SqliteConnection connection, SqliteTransaction transaction, CancellationToken cancellationToken)
    {
        await ExecuteAsync(connection, transaction, "DELETE FROM rank_tree;", cancellationToken);
        // Holds one long per account in memory, about 8 MB of values for a million accounts.
        var points = new List<long>();
        await using (var read = Command(connection, transaction, RankTree.PointsSql))
        await using (var reader = await read.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                points.Add(RankTree.Point(reader.GetInt32(0), reader.GetInt64(1)));
            }
        }
        await using var write = Command(connection, transaction, "INSERT INTO rank_tree (node, accounts) VALUES ($node, $accounts);");
        var node = write.Parameters.Add("$node", SqliteType.Integer);
        var count = write.Parameters.Add("$accounts", SqliteType.Integer);
        write.Prepare();
        foreach (var (at, accounts) in RankTree.Build(points))
        {
            node.Value = at;
            count.Value = accounts;
            await write.ExecuteNonQueryAsync(cancellationToken);
        }
    }

    /// <summary>
    /// Depends on MigrateAsync having stored the secret: on a new file the table does not exist yet
    /// and the query throws.
    /// </summary>
    public async Task<byte[]> LoadClientKeySecretAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, "SELECT value FROM server_secrets WHERE name = 'client_key';");
        return Convert.FromBase64String((string)(await command.ExecuteScalarAsync(cancellationToken))!);
    }

    /// <summary>
    /// Swaps the hash only if the stored one is still oldHash. If another request replaced it
    /// first, the update matches no row, the newer hash stays and the task still completes
    /// normally.
    /// </summary>
    public Task ReplaceKeyHashAsync(long accountId, string oldHash, string newHash, CancellationToken cancellationToken) =>
        writes.WriteAsync(async (connection, transaction) =>
        {
            var ct = CancellationToken.None;
            await using var command = Command(connection, transaction, "UPDATE accounts SET key_hash = $new WHERE id = $id AND key_hash = $old;");
            command.Parameters.AddWithValue("$id", accountId);
            command.Parameters.AddWithValue("$old", oldHash);
            command.Parameters.AddWithValue("$new", newHash);
            return await command.ExecuteNonQueryAsync(ct);
        }, cancellationToken);

    public async Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, "SELECT id, name, score, key_hash FROM accounts WHERE name = $name;");
        command.Parameters.AddWithValue("$name", name);
        return await StoreReads.ReadAccountAsync(command, cancellationToken);
    }

    /// <summary>
    /// Returns true only if the score went up. With 500 stored, a report of 500 or less returns
    /// false and writes nothing, while 620 updates the row and moves the tree entry from Point(500,
    /// id) to Point(620, id). The read and the update cannot be split by another writer, because
    /// the batch's transaction holds the write lock.
    /// </summary>
    public Task<bool> RaiseScoreAsync(long accountId, int score, CancellationToken cancellationToken) =>
        writes.WriteAsync(async (connection, transaction) =>
        {
            var ct = CancellationToken.None;
            int old;
            await using (var read = Command(connection, transaction, "SELECT score FROM accounts WHERE id = $id;"))
            {
                read.Parameters.AddWithValue("$id", accountId);
                // An unknown id gives a null scalar, which is not a long, so it is answered like a
                // score that is not higher.
                if (await read.ExecuteScalarAsync(ct) is not long stored || stored >= score)
                {
                    return false;
                }
                old = (int)stored;
            }
            await using (var update = Command(connection, transaction, "UPDATE accounts SET score = $score WHERE id = $id;"))
            {
                update.Parameters.AddWithValue("$id", accountId);
                update.Parameters.AddWithValue("$score", score);
                await update.ExecuteNonQueryAsync(ct);
            }
            // The old point must use the score read before the update; any other value would take
            // the account out of the wrong place in the tree.
            await MoveAsync(connection, transaction, RankTree.Point(old, accountId), RankTree.Point(score, accountId), ct);
            return true;
        }, cancellationToken);

    public async Task<long> CountAccountsAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, RankTree.LengthSql);
        // The driver returns SQLite integers as boxed longs, so the cast must be to long; unboxing
        // straight to int would throw.
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<long> CountAccountsAboveAsync(int score, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = Command(connection, null, RankTree.PrefixSql);
        command.Parameters.AddWithValue("@end", RankTree.Above(score));
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    /// <summary>
    /// Finds the first row through the tree, then reads on from it, so a deep page does not step
    /// over the rows before it as OFFSET would. For offset 20 and count 10 it looks up rank 21. If
    /// 4 accounts tied on that score remain from there, the first query returns 4 and the second is
    /// limited to 6. The last page may be shorter than count.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> LoadPageAsync(long offset, int count, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // One read transaction: the place and the rows come from the same snapshot.
        await using var transaction = connection.BeginTransaction(deferred: true);
        (int Score, long Id)? start;
        await using (var find = Command(connection, transaction, RankTree.FindSql))
        {
            // The offset counts from 0 and ranks from 1, so offset 0 asks for rank 1.
            find.Parameters.AddWithValue("@rank", offset + 1);
            start = RankTree.Split((long)(await find.ExecuteScalarAsync(cancellationToken))!);
        }
        // No account has that rank, as when the offset lies past the end, so the page is empty.
        if (start is not { } from)
        {
            return [];
        }
        var entries = new List<LeaderboardEntry>(count);
        // Two queries because the order runs down by score but up by id. Each one matches a
        // contiguous stretch of ix_accounts_rank and can be read in index order without a sort.
        foreach (var sql in PageSql)
        {
            await using var seek = Command(connection, transaction, sql);
            seek.Parameters.AddWithValue("@score", from.Score);
            seek.Parameters.AddWithValue("@id", from.Id);
            // Only the rows still missing are asked for. SQLite reads a negative LIMIT as no
            // limit, so this must not drop below zero; each query returns at most what was left,
            // which keeps it from doing so.
            seek.Parameters.AddWithValue("@count", count - entries.Count);
            entries.AddRange(await StoreReads.ReadEntriesAsync(seek, cancellationToken));
            if (entries.Count == count)
            {
                break;
            }
        }
        return entries;
    }

    /// <summary>
    /// Rows come back in ranking order, not in the order of names. A name without an account is
    /// simply absent, and a name given twice yields one row.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> LoadNamedAsync(IReadOnlyCollection<string> names, CancellationToken cancellationToken)
    {
        if (names.Count == 0)
        {
            return [];
        }
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        // Only generated placeholders enter the SQL text, and the names travel as parameters.
        // Three names give IN ($n0, $n1, $n2). SQLite limits the parameters of one statement,
        // which bounds how many names a call can take.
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

    /// <summary>
    /// The queue goes first: it finishes the writes already accepted, which needs writeGate, and
    /// gives up its connection. Disposing the gate earlier would make those writes fail.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await writes.DisposeAsync();
        writeGate.Dispose();
        // Pooled handles would keep the file open (and its WAL around) after the server stops.
        using var connection = new SqliteConnection(connectionString);
        // The connection is never opened; it only tells the driver, through its connection string,
        // which pool to clear.
        SqliteConnection.ClearPool(connection);
    }

    /// <summary>The rest of the starting score's group from the starting id, then the lower scores.</summary>
    internal static readonly string[] PageSql =
    [
        "SELECT name, score FROM accounts WHERE score = @score AND id >= @id ORDER BY id LIMIT @count;",
        "SELECT name, score FROM accounts WHERE score < @score ORDER BY score DESC, id LIMIT @count;",
    ];

    /// <summary>
    /// Shifts one account's tree entry between two points. It must run in the transaction that
    /// writes the account's row, or the positions would no longer match the scores.
    /// </summary>
    private static async Task MoveAsync(SqliteConnection connection, SqliteTransaction transaction, long from, long to, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, MoveSql);
        command.Parameters.AddWithValue("@old", from);
        command.Parameters.AddWithValue("@new", to);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// The names given here are the ones MoveAsync binds, so the two must change together.
    /// </summary>
    private static readonly string MoveSql = RankTree.MoveSql("@old", "@new");

    private static void Bind(SqliteCommand command, NewAccount account)
    {
        command.Parameters.AddWithValue("$name", account.Name);
        command.Parameters.AddWithValue("$key", account.KeyHash);
        command.Parameters.AddWithValue("$score", account.Score);
    }

    /// <summary>
    /// The driver refuses to run a command whose Transaction differs from the one open on its
    /// connection, so callers inside a transaction must pass it, and null is right only outside
    /// one.
    /// </summary>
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

    /// <summary>
    /// Gives long writes their own connection and the gate for their whole duration. A delegate run
    /// here must not await the write queue: the queue's writer needs the same gate, so both would
    /// wait forever.
    /// </summary>
    private async Task<T> WriteAsync<T>(Func<SqliteConnection, CancellationToken, Task<T>> write, CancellationToken cancellationToken)
    {
        // Stays outside the try: a cancelled wait has not taken the gate, and releasing it then
        // would let two writers in.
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
            // WAL with NORMAL sync stays consistent on a crash and spares an fsync per write.
            // The busy wait covers other processes on the same file; without it the driver
            // sleeps 150 ms whenever two writers meet. A reader's page cache is dropped whenever
            // another connection has written, so pages are read through a memory map instead
            // of being copied in again.
            await ExecuteAsync(connection, null, "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=10000; PRAGMA mmap_size=4294967296;", cancellationToken);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }
}
