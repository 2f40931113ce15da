using System.Data.Common;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using Quillmoor.Leaderboard.Accounts;
using Quillmoor.Leaderboard.Storage;

namespace Quillmoor.Bench.Leaderboard;

/// <summary>
/// One seeded leaderboard for the benchmark, in SQLite or PostgreSQL: reused when a run before
/// left it complete and its reports did not change its shape (a 10M table is seeded once for
/// runs without reports), and the queries the server used before the rank
/// tree, run against a per-score count table made here, as the baseline.
/// </summary>
internal sealed class BenchTable : IAsyncDisposable
{
    /// <summary>The client key of every seeded account.</summary>
    public const string Key = "BENCHMARKKEY0000";

    private readonly Func<DbConnection> connect;
    private readonly Func<ILeaderboardStore> open;

    private BenchTable(string store, string database, int accounts, Func<DbConnection> connect, Func<ILeaderboardStore> open)
    {
        Store = store;
        Database = database;
        Accounts = accounts;
        this.connect = connect;
        this.open = open;
        Leaderboard = open();
    }

    public string Store { get; }

    /// <summary>The server's database setting.</summary>
    public string Database { get; }

    public int Accounts { get; }

    public ILeaderboardStore Leaderboard { get; private set; }

    /// <summary>How long seeding took; zero when an earlier run's table was reused.</summary>
    public TimeSpan Seeding { get; private set; }

    /// <summary>Accounts that share the score 0 (they never reported).</summary>
    public long Zeros { get; private set; }

    public static async Task<BenchTable> OpenSqliteAsync(string folder, int accounts, bool ties)
    {
        var path = Path.Combine(folder, FormattableString.Invariant($"leaderboard-{Name(accounts, ties)}.db"));
        var pool = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true }.ToString();
        var table = new BenchTable("sqlite", "sqlite:" + path, accounts, () => new SqliteConnection(pool), () => new SqliteLeaderboardStore(path));
        await table.PrepareAsync(ties, () =>
        {
            SqliteConnection.ClearAllPools();
            File.Delete(path);
            File.Delete(path + "-wal");
            File.Delete(path + "-shm");
            return Task.CompletedTask;
        });
        return table;
    }

    public static async Task<BenchTable> OpenPostgresAsync(string connectionString, int accounts, bool ties)
    {
        var schema = "quillmoor_bench_" + Name(accounts, ties);
        await using (var admin = new NpgsqlConnection(connectionString))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {schema};", admin);
            await create.ExecuteNonQueryAsync();
        }
        var setting = new NpgsqlConnectionStringBuilder(connectionString) { SearchPath = schema, MaxPoolSize = 200 }.ToString();
        var source = NpgsqlDataSource.Create(setting);
        var table = new BenchTable("postgres", "postgres:" + setting, accounts, source.CreateConnection, () => new PostgresLeaderboardStore(setting));
        await table.PrepareAsync(ties, async () =>
        {
            await table.ExecuteAsync($"DROP SCHEMA {schema} CASCADE; CREATE SCHEMA {schema};");
        });
        return table;
    }

    public async Task<long> BaselinePositionAsync(int score) =>
        await ScalarAsync("SELECT COALESCE(SUM(accounts), 0) FROM baseline_score_counts WHERE score > @score;", ("score", score));

    public async Task<long> BaselineLengthAsync() => await ScalarAsync("SELECT COALESCE(SUM(accounts), 0) FROM baseline_score_counts;");

    public async Task<int> BaselinePageAsync(long offset, int count)
    {
        await using var connection = connect();
        await connection.OpenAsync();
        await using var command = Command(connection, "SELECT name, score FROM accounts ORDER BY score DESC, id LIMIT @count OFFSET @offset;", ("count", count), ("offset", offset));
        await using var reader = await command.ExecuteReaderAsync();
        var rows = 0;
        while (await reader.ReadAsync())
        {
            rows++;
        }
        return rows;
    }

    public async Task<long> RankTreeRowsAsync() => await ScalarAsync("SELECT COUNT(*) FROM rank_tree;");

    public async ValueTask DisposeAsync() => await Leaderboard.DisposeAsync();

    // Distances: many players near the start, few far out, so that scores tie often. With ties,
    // nine in ten accounts never reported and hold 0.
    public static int Score(Random random) => (int)(100_000 * Math.Pow(random.NextDouble(), 3));

    private static string Name(int accounts, bool ties) => accounts.ToString(CultureInfo.InvariantCulture) + (ties ? "_ties" : "");

    private async Task PrepareAsync(bool ties, Func<Task> wipe)
    {
        await Leaderboard.MigrateAsync(CancellationToken.None);
        // Reports of an earlier run moved scores; a table whose zeros they raised is seeded again.
        var expectedZeros = Seed(Accounts, ties, "").LongCount(account => account.Score == 0);
        if (await Leaderboard.CountAccountsAsync(CancellationToken.None) != Accounts
            || await ScalarAsync("SELECT COUNT(*) FROM accounts WHERE score = 0;") != expectedZeros)
        {
            await Leaderboard.DisposeAsync();
            await wipe();
            Leaderboard = open();
            await Leaderboard.MigrateAsync(CancellationToken.None);
            var hash = new ClientKeyHash(await Leaderboard.LoadClientKeySecretAsync(CancellationToken.None)).Create(Key);
            var clock = Stopwatch.StartNew();
            await Leaderboard.AddAccountsAsync(Seed(Accounts, ties, hash), CancellationToken.None);
            Seeding = clock.Elapsed;
        }
        // The scores move with every run's reports, so the baseline's counts are made afresh.
        await ExecuteAsync("DROP TABLE IF EXISTS baseline_score_counts;");
        await ExecuteAsync("CREATE TABLE baseline_score_counts (score integer PRIMARY KEY, accounts bigint NOT NULL);");
        await ExecuteAsync("INSERT INTO baseline_score_counts (score, accounts) SELECT score, COUNT(*) FROM accounts GROUP BY score;");
        Zeros = await ScalarAsync("SELECT COALESCE(SUM(accounts), 0) FROM baseline_score_counts WHERE score = 0;");
    }

    private static IEnumerable<NewAccount> Seed(int count, bool ties, string hash)
    {
        var random = new Random(42);
        for (var i = 0; i < count; i++)
        {
            var score = ties && random.Next(10) != 0 ? 0 : Score(random);
            yield return new NewAccount("player" + i.ToString(CultureInfo.InvariantCulture), hash, score);
        }
    }

    private async Task ExecuteAsync(string sql)
    {
        await using var connection = connect();
        await connection.OpenAsync();
        await using var command = Command(connection, sql);
        await command.ExecuteNonQueryAsync();
    }

    private async Task<long> ScalarAsync(string sql, params (string Name, object Value)[] parameters)
    {
        await using var connection = connect();
        await connection.OpenAsync();
        await using var command = Command(connection, sql, parameters);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
