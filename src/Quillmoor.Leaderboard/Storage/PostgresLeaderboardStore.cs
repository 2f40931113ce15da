/*
 * Keeps accounts, challenges and the rank tree in PostgreSQL and leaves races between instances to
 * the database: row locks, unique keys and conditional statements decide them, not state in this
 * process. MigrateAsync must have run before the other operations, because it creates their
 * tables, the ranking trigger and the client key secret. Single score changes reach rank_tree
 * through that trigger, while bulk imports switch it off and rebuild the tree before they commit.
 * Counts and page positions are then read from the tree, and the entries themselves from accounts.
 */
using System.Security.Cryptography;
using Npgsql;
using NpgsqlTypes;
using Quillmoor.Leaderboard.Accounts;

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
        // Positions and pages come from the rank tree, kept by the trigger in the same statement as
        // the score; the trigger is idle while a bulk import fills the tree in one pass instead.
        $"""
        DROP TRIGGER accounts_counted ON accounts;
        DROP FUNCTION count_account_scores();
        DROP TABLE score_counts;
        {RankTree.CreateTableSql}
        CREATE TABLE server_secrets (
            name text PRIMARY KEY,
            value text NOT NULL
        );
        CREATE FUNCTION rank_account() RETURNS trigger LANGUAGE plpgsql AS $$
        DECLARE
            old_point bigint := 0;
            new_point bigint;
        BEGIN
            IF current_setting('quillmoor.bulk_load', true) = 'on' THEN
                RETURN NULL;
            END IF;
            IF TG_OP = 'UPDATE' THEN
                IF NEW.score = OLD.score THEN
                    RETURN NULL;
                END IF;
                old_point := ((2147483647 - OLD.score::bigint) << 30) | OLD.id;
            END IF;
            IF NEW.id > {RankTree.MaxAccountId} THEN
                RAISE EXCEPTION 'Account id % is beyond the leaderboard''s range.', NEW.id;
            END IF;
            new_point := ((2147483647 - NEW.score::bigint) << 30) | NEW.id;
            {RankTree.MoveSql("old_point", "new_point")}
            RETURN NULL;
        END
        $$;
        CREATE TRIGGER accounts_ranked AFTER INSERT OR UPDATE OF score ON accounts
            FOR EACH ROW EXECUTE FUNCTION rank_account();
        """,
    ];

    /// <summary>
    /// The version reached by the script that creates rank_tree, the third one. That script leaves
    /// the tree empty, so MigrateAsync fills it from the existing accounts right after. The number
    /// belongs to that script and stays 3 when further scripts are appended.
    /// </summary>
    private const int RankTreeVersion = 3;

    // Serialises migrations of instances that start together; any constant shared by them will do.
    private const long MigrationLockKey = 0x51_75_69_6C_6C_6D_6F_72;

    /// <summary>
    /// The connection pool shared by all operations and owned by this store. A command made
    /// straight from it runs on its own connection as its own transaction; work that needs several
    /// statements to succeed together opens a connection and a transaction explicitly.
    /// </summary>
    private readonly NpgsqlDataSource dataSource;

    public PostgresLeaderboardStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(connectionString);
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // Every query here is one of a few fixed texts; preparing them spares their planning,
        // which costs more than running them. A setting given in the connection string stands.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
        {
            // Has to be set before Build, which fixes the settings of the data source.
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        }
        dataSource = builder.Build();
    }

    /// <summary>
    /// Everything here is one transaction, so a failing script, rebuild or version check leaves the
    /// schema as it was. On a current database no script runs and only the secret's insert is
    /// tried, which makes a call at every start harmless.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Taken before anything else, since even CREATE TABLE IF NOT EXISTS can fail when two
        // sessions run it together. The lock lasts until the transaction ends; an instance that
        // waited here then reads the version the first one committed and finds no scripts left to
        // run.
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key);", connection, transaction))
        {
            lockCommand.Parameters.AddWithValue("key", MigrationLockKey);
            await lockCommand.ExecuteNonQueryAsync(cancellationToken);
        }
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);", cancellationToken);
        int current;
        // A new database has an empty schema_version table, which reads as version 0 and so runs
        // every script.
        await using (var read = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version;", connection, transaction))
        {
            current = (int)(await read.ExecuteScalarAsync(cancellationToken))!;
        }
        // A schema from a newer server may lack what these queries rely on, so the start is
        // refused rather than continued.
        if (current > Migrations.Length)
        {
            throw new InvalidOperationException($"The database has schema version {current}, newer than this server's {Migrations.Length}.");
        }
        // The current version is also the index of the next script: from version 1, Migrations[1]
        // and then Migrations[2] run, ending at version 3. Published scripts must therefore keep
        // their places, and new ones go at the end.
        for (var version = current; version < Migrations.Length; version++)
        {
            await ExecuteAsync(connection, transaction, Migrations[version], cancellationToken);
            if (version + 1 == RankTreeVersion)
            {
                await RebuildRankTreeAsync(connection, transaction, cancellationToken);
            }
        }
        if (current < Migrations.Length)
        {
            // Deleting before inserting keeps a single row in the table, holding the version
            // reached.
            await using var write = new NpgsqlCommand("DELETE FROM schema_version; INSERT INTO schema_version (version) VALUES (@version);", connection, transaction);
            write.Parameters.AddWithValue("version", Migrations.Length);
            await write.ExecuteNonQueryAsync(cancellationToken);
        }
        // Comes after the scripts because the third one creates server_secrets. A fresh random
        // value is offered on each run, but the conflict clause keeps the first one stored;
        // replacing it would leave existing key hashes made with another secret.
        await using (var secret = new NpgsqlCommand("INSERT INTO server_secrets (name, value) VALUES ('client_key', @value) ON CONFLICT (name) DO NOTHING;", connection, transaction))
        {
            secret.Parameters.AddWithValue("value", Convert.ToBase64String(RandomNumberGenerator.GetBytes(ClientKeyHash.SecretBytes)));
            await secret.ExecuteNonQueryAsync(cancellationToken);
        }
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// The database sets no cap on challenges, so a completed insert is always true. A challenge
    /// that is already stored breaks the primary key and throws instead of returning false.
    /// </summary>
    public async Task<bool> AddChallengeAsync(string challenge, DateTimeOffset now, DateTimeOffset expiresAt, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("INSERT INTO challenges (challenge, expires_at) VALUES (@challenge, @expires);");
        command.Parameters.AddWithValue("challenge", challenge);
        command.Parameters.AddWithValue("expires", expiresAt.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
        return true;
    }

    /// <summary>
    /// Check and removal are one DELETE, so of several callers racing for a challenge one deletes
    /// the row and the rest find none. The expiry instant itself is too late: with expires_at
    /// 60000, a call at 60000 gets false and leaves the row for pruning.
    /// </summary>
    public async Task<bool> ConsumeChallengeAsync(string challenge, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM challenges WHERE challenge = @challenge AND expires_at > @now;");
        command.Parameters.AddWithValue("challenge", challenge);
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// The condition is the exact opposite of the one in ConsumeChallengeAsync, so pruning cannot
    /// take a challenge that could still be consumed at the same instant.
    /// </summary>
    public async Task PruneChallengesAsync(DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("DELETE FROM challenges WHERE expires_at <= @now;");
        command.Parameters.AddWithValue("now", now.ToUnixTimeMilliseconds());
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// A taken name makes the insert affect no row, which gives false without an exception. For a
    /// new row the trigger adds the account to the rank tree within the same statement, so the
    /// account and its rank appear together.
    /// </summary>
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
        // Must come before the COPY, whose rows would otherwise each fire the trigger's tree
        // update. SET LOCAL ends with the transaction, so the pooled connection does not carry the
        // setting into later work.
        await ExecuteAsync(connection, transaction, "SET LOCAL quillmoor.bulk_load = 'on';", cancellationToken);
        // Binary COPY has no column names per row: values must follow the order of the column list
        // and match the column types exactly. The block closes the importer before the connection
        // is used for the rebuild.
        await using (var importer = await connection.BeginBinaryImportAsync("COPY accounts (name, key_hash, score) FROM STDIN (FORMAT BINARY)", cancellationToken))
        {
            foreach (var account in accounts)
            {
                await importer.StartRowAsync(cancellationToken);
                await importer.WriteAsync(account.Name, NpgsqlDbType.Text, cancellationToken);
                await importer.WriteAsync(account.KeyHash, NpgsqlDbType.Text, cancellationToken);
                await importer.WriteAsync(account.Score, NpgsqlDbType.Integer, cancellationToken);
            }
            // Without this call, disposing the importer cancels the COPY and no rows are kept.
            await importer.CompleteAsync(cancellationToken);
        }
        // The trigger was idle, so the tree does not know the new rows yet. Rebuilding before the
        // commit means other sessions see the accounts and their ranks at once, or neither.
        await RebuildRankTreeAsync(connection, transaction, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Replaces the whole tree from the accounts table, inside the caller's transaction. The lock
    /// it takes holds back writers of accounts until that transaction ends, while plain reads go on
    /// and see the old tree. The old nodes are deleted first because node is the primary key and
    /// the COPY only inserts.
    /// </summary>
    private static async Task RebuildRankTreeAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, CancellationToken cancellationToken)
    {
        // Other writers wait here rather than move points of a tree that is being replaced.
        await ExecuteAsync(connection, transaction, "LOCK TABLE accounts IN SHARE ROW EXCLUSIVE MODE; DELETE FROM rank_tree;", cancellationToken);
        // The points are collected in memory, eight bytes each, because the connection cannot
        // start the COPY while the reader is still open.
        var points = new List<long>();
        await using (var read = new NpgsqlCommand(RankTree.PointsSql, connection, transaction))
        await using (var reader = await read.ExecuteReaderAsync(cancellationToken))
        {
            while (await reader.ReadAsync(cancellationToken))
            {
                // PointsSql orders by score descending and then id, which is ascending order of
                // points, as Build requires: at score 2147483647, ids 1 and 2 become points 1 and
                // 2, and lower scores give larger points.
                points.Add(RankTree.Point(reader.GetInt32(0), reader.GetInt64(1)));
            }
        }
        await using var writer = await connection.BeginBinaryImportAsync("COPY rank_tree (node, accounts) FROM STDIN (FORMAT BINARY)", cancellationToken);
        // Build yields only nodes that count someone. Points 1 and 2 alone give node 1 the count
        // 1, and nodes 2, 4, 8 and so on up to the root the count 2.
        foreach (var (node, accounts) in RankTree.Build(points))
        {
            await writer.StartRowAsync(cancellationToken);
            await writer.WriteAsync(node, NpgsqlDbType.Bigint, cancellationToken);
            await writer.WriteAsync(accounts, NpgsqlDbType.Bigint, cancellationToken);
        }
        await writer.CompleteAsync(cancellationToken);
    }

    /// <summary>
    /// The row is written by MigrateAsync; if it is missing, the null result makes the Base64
    /// conversion throw, so no caller goes on with an empty secret.
    /// </summary>
    public async Task<byte[]> LoadClientKeySecretAsync(CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT value FROM server_secrets WHERE name = 'client_key';");
        return Convert.FromBase64String((string)(await command.ExecuteScalarAsync(cancellationToken))!);
    }

    /// <summary>
    /// The old hash in the condition makes this a compare and swap: if another request has already
    /// replaced it, no row matches and the newer hash stays. The caller is not told which of the
    /// two happened.
    /// </summary>
    public async Task ReplaceKeyHashAsync(long accountId, string oldHash, string newHash, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("UPDATE accounts SET key_hash = @new WHERE id = @id AND key_hash = @old;");
        command.Parameters.AddWithValue("id", accountId);
        command.Parameters.AddWithValue("old", oldHash);
        command.Parameters.AddWithValue("new", newHash);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    public async Task<StoredAccount?> FindAccountAsync(string name, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("SELECT id, name, score, key_hash FROM accounts WHERE name = @name;");
        command.Parameters.AddWithValue("name", name);
        return await StoreReads.ReadAccountAsync(command, cancellationToken);
    }

    /// <summary>
    /// Comparing and storing in one UPDATE keeps racing raises right: with 50 stored, if 70 is
    /// written first, a waiting 60 is checked again against 70 and returns false. An equal score or
    /// an unknown id also gives false. The trigger moves the account in the rank tree as part of
    /// the statement.
    /// </summary>
    public async Task<bool> RaiseScoreAsync(long accountId, int score, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand("UPDATE accounts SET score = @score WHERE id = @id AND score < @score;");
        command.Parameters.AddWithValue("id", accountId);
        command.Parameters.AddWithValue("score", score);
        return await command.ExecuteNonQueryAsync(cancellationToken) == 1;
    }

    /// <summary>
    /// Reads the root node, which counts every account, instead of scanning the table; an empty
    /// tree has no root row and gives 0.
    /// </summary>
    public async Task<long> CountAccountsAsync(CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(RankTree.LengthSql);
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    public async Task<long> CountAccountsAboveAsync(int score, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(RankTree.PrefixSql);
        // Ids start at 1, so accounts holding the score itself lie past this index and are not
        // counted. For 2147483646 it is 1073741824, which takes in the points of score 2147483647
        // only; for 2147483647 it is 0 and the count is 0.
        command.Parameters.AddWithValue("end", RankTree.Above(score));
        return (long)(await command.ExecuteScalarAsync(cancellationToken))!;
    }

    // The place is found and both seeks run in one statement, so they share one snapshot; the
    // outer sort orders at most two pages. The start is read through scalar subqueries so that
    // it bounds the index scans instead of filtering them.
    private static readonly string PageSql = $"""
        {RankTree.FindSql.TrimEnd().TrimEnd(';').Replace("SELECT pos + 1 FROM walk WHERE step = 0", "", StringComparison.Ordinal)},
        start AS (
            SELECT CAST(2147483647 - ((pos + 1) >> 30) AS integer) AS score, (pos + 1) & {RankTree.MaxAccountId} AS id
            FROM walk WHERE step = 0 AND pos + 1 < {RankTree.Root})
        SELECT name, score FROM (
            (SELECT 0 AS part, name, score, id FROM accounts
                WHERE score = (SELECT score FROM start) AND id >= (SELECT id FROM start) ORDER BY id LIMIT @count)
            UNION ALL
            (SELECT 1 AS part, name, score, id FROM accounts
                WHERE score < (SELECT score FROM start) ORDER BY score DESC, id LIMIT @count)) page
        ORDER BY part, score DESC, id LIMIT @count;
        """;

    /// <summary>
    /// When the offset is past the last account, the descent ends at the root, the start is empty
    /// and so is the page. Otherwise a page may cross score groups: with a count of 10 and 4
    /// accounts left in the starting group, the other 6 come from lower scores.
    /// </summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> LoadPageAsync(long offset, int count, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(PageSql);
        // The tree counts places from 1, so offset 0 asks for rank 1.
        command.Parameters.AddWithValue("rank", offset + 1);
        command.Parameters.AddWithValue("count", count);
        return await StoreReads.ReadEntriesAsync(command, cancellationToken);
    }

    /// <summary>
    /// Unknown names are simply left out, and a name given twice yields one entry, since the rows
    /// come from accounts and not from the list.
    /// </summary>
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

    /// <summary>
    /// Closes the pool, so the store cannot be used afterwards.
    /// </summary>
    public ValueTask DisposeAsync() => dataSource.DisposeAsync();

    /// <summary>
    /// For statements whose result does not matter; the text may hold several, separated by
    /// semicolons, as the migration scripts do. They join the caller's transaction and are undone
    /// with it.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
