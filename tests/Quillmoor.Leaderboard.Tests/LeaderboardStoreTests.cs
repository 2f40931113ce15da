/*
 * Runs one set of checks against two database engines: the abstract class holds the tests, and the
 * SQLite and Postgres subclasses only supply the database. Each test starts with OpenAsync, which
 * creates the database, opens a store on it and migrates it, leaving both in fields that
 * DisposeAsync releases and the raw SQL helpers read. Answers are compared with a list sorted in
 * memory, and the stored rank tree with one rebuilt from the accounts table, so a wrong tree fails
 * even where the answers happen to agree.
 */
using Quillmoor.Leaderboard.Accounts;
using Quillmoor.Leaderboard.Storage;
using Quillmoor.Leaderboard.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

/// <summary>
/// The store's positions, pages and table length against a plain sorted list of the same
/// accounts, on random tables full of ties, after random score changes.
/// </summary>
public abstract class LeaderboardStoreTests : IAsyncLifetime
{
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>
    /// Both stay null until OpenAsync runs, and stay so when CreateDatabaseAsync skips the test,
    /// hence the null checks in DisposeAsync.
    /// </summary>
    private TestDatabase? database;
    private ILeaderboardStore? store;

    protected abstract Task<TestDatabase> CreateDatabaseAsync();

    /// <summary>
    /// Nothing is opened here: each test calls OpenAsync itself, so a skip is raised inside the
    /// test method.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The store is closed first, since removing the database deletes the folder or drops the
        // schema it works on.
        if (store is not null)
        {
            await store.DisposeAsync();
        }
        if (database is not null)
        {
            await database.DisposeAsync();
        }
    }

    private async Task<ILeaderboardStore> OpenAsync()
    {
        // The field is set before the store is opened, so a failure in opening or migrating still
        // gets the database removed.
        database = await CreateDatabaseAsync();
        store = DatabaseLocation.Parse(database.Setting).OpenStore();
        await store.MigrateAsync(None);
        return store;
    }

    /// <summary>
    /// The cases vary the ties: 500 accounts over 3 scores give huge groups, 200 over 2000 give few
    /// beyond the zeros.
    /// </summary>
    [SkippableTheory]
    [InlineData(1, 300, 12)]
    [InlineData(2, 500, 3)]
    [InlineData(3, 200, 2000)]
    public async Task Ranks_pages_and_length_match_a_sorted_reference(int seed, int accounts, int distinctScores)
    {
        var store = await OpenAsync();
        var random = new Random(seed);
        // A bulk import builds the tree in one pass, single creates and raises update it: both are checked.
        var imported = accounts / 2;
        await store.AddAccountsAsync(Enumerable.Range(0, imported).Select(i => new NewAccount($"p{i}", "h", Score(random, distinctScores))), None);
        for (var i = imported; i < accounts; i++)
        {
            Assert.True(await store.CreateAccountAsync(new NewAccount($"p{i}", "h", Score(random, distinctScores)), None));
        }
        for (var round = 0; round < 3; round++)
        {
            await CompareAsync(store, random, distinctScores);
            for (var change = 0; change < accounts / 3; change++)
            {
                var account = (await store.FindAccountAsync($"p{random.Next(accounts)}", None))!;
                // With 12 distinct scores the step runs from -3 to 4, so lower and equal scores
                // are offered as well as higher ones.
                var raised = await store.RaiseScoreAsync(account.Id, account.Score + random.Next(-3, distinctScores / 4 + 2), None);
                // The returned flag must say exactly whether the stored score changed, so the
                // account is read again.
                Assert.Equal(raised, (await store.FindAccountAsync(account.Name, None))!.Score != account.Score);
            }
        }
        await CompareAsync(store, random, distinctScores);
        // What the writes left is exactly the tree built afresh: no empty node is kept.
        Assert.Equal(await RebuiltTreeAsync(), await StoredTreeAsync());
    }

    [SkippableFact]
    public async Task Writers_of_two_instances_at_once_leave_the_same_tree_as_one_after_another()
    {
        var store = await OpenAsync();
        await using var other = DatabaseLocation.Parse(database!.Setting).OpenStore();
        await other.MigrateAsync(None);
        await store.AddAccountsAsync([.. Enumerable.Range(0, 200).Select(i => new NewAccount($"p{i}", "h", i % 7))], None);
        var ids = new List<long>();
        for (var i = 0; i < 200; i++)
        {
            ids.Add((await store.FindAccountAsync($"p{i}", None))!.Id);
        }

        // Raises and creates from both instances at once share the tree's upper nodes.
        await Parallel.ForEachAsync(Enumerable.Range(0, 400), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (n, _) =>
        {
            // Random is not thread-safe, so each item has its own; seeding by n keeps its draws
            // the same whatever the scheduling.
            var random = new Random(n);
            var writer = n % 2 == 0 ? store : other;
            if (n % 10 == 0)
            {
                await writer.CreateAccountAsync(new NewAccount($"new{n}", "h", random.Next(20)), None);
            }
            else
            {
                await writer.RaiseScoreAsync(ids[random.Next(ids.Count)], random.Next(30), None);
            }
        });

        // 200 imported accounts plus the 40 values of n below 400 that divide by 10.
        Assert.Equal(240, await store.CountAccountsAsync(None));
        Assert.Equal(await RebuiltTreeAsync(), await StoredTreeAsync());
    }

    [SkippableFact]
    public async Task A_group_of_equal_scores_is_paged_by_account_order()
    {
        var store = await OpenAsync();
        await store.AddAccountsAsync([.. Enumerable.Range(0, 1000).Select(i => new NewAccount($"z{i}", "h", i % 50 == 0 ? 7 : 0))], None);

        // Past the 20 sevens, offset 556 is zero number 536, counted from 0. Every fifty names
        // hold 49 zeros and 536 = 10 * 49 + 46, so the page opens at z547 and passes over z550,
        // which holds 7.
        var inside = await store.LoadPageAsync(556, 5, None);
        // Only two accounts are left from offset 998, so a page of five comes back short.
        var across = await store.LoadPageAsync(998, 5, None);

        // 20 accounts hold 7; among the zeros, earlier accounts come first.
        Assert.Equal(["z547", "z548", "z549", "z551", "z552"], inside.Select(e => e.Name));
        Assert.Equal(["z998", "z999"], across.Select(e => e.Name));
        Assert.Equal(20, await store.CountAccountsAboveAsync(0, None));
        Assert.Equal(1000, await store.CountAccountsAsync(None));
    }

    [SkippableFact]
    public async Task The_client_key_secret_is_made_once_for_the_database()
    {
        var store = await OpenAsync();
        var first = await store.LoadClientKeySecretAsync(None);

        // Key hashes are made with this secret, so neither a repeated migration nor a second
        // instance may replace it.
        await store.MigrateAsync(None);
        await using var other = DatabaseLocation.Parse(database!.Setting).OpenStore();
        await other.MigrateAsync(None);

        Assert.Equal(ClientKeyHash.SecretBytes, first.Length);
        Assert.Equal(first, await store.LoadClientKeySecretAsync(None));
        Assert.Equal(first, await other.LoadClientKeySecretAsync(None));
    }

    private static async Task CompareAsync(ILeaderboardStore store, Random random, int distinctScores)
    {
        var reference = new List<(string Name, int Score, long Id)>();
        // Asks for 2000 names, more than any table here holds; names without an account must be
        // left out, which the count check below confirms.
        foreach (var entry in await store.LoadNamedAsync([.. Enumerable.Range(0, 2000).Select(i => $"p{i}")], None))
        {
            reference.Add((entry.Name, entry.Score, (await store.FindAccountAsync(entry.Name, None))!.Id));
        }
        // Ties go to the lower id, the same order RebuiltTreeAsync asks of SQL.
        reference = [.. reference.OrderByDescending(a => a.Score).ThenBy(a => a.Id)];

        Assert.Equal(reference.Count, await store.CountAccountsAsync(None));
        // Besides the extremes, up to 40 scores that accounts really hold are tried, because only
        // there would counting equal scores give a different result.
        foreach (var score in new[] { int.MinValue, -1, 0, 1, distinctScores / 2, distinctScores * 2, int.MaxValue }.Concat(reference.Select(a => a.Score).Distinct().Take(40)))
        {
            Assert.Equal(reference.Count(a => a.Score > score), await store.CountAccountsAboveAsync(score, None));
        }
        // Offsets at and beyond the end are included; Skip then yields nothing, so the store must
        // return an empty page.
        foreach (var offset in new[] { 0, 1, reference.Count - 1, reference.Count, reference.Count + 5 }.Concat(Enumerable.Range(0, 30).Select(_ => random.Next(reference.Count))))
        {
            var count = random.Next(1, 40);
            var page = await store.LoadPageAsync(offset, count, None);
            Assert.Equal(reference.Skip(offset).Take(count).Select(a => new LeaderboardEntry(a.Name, a.Score)), page);
        }
    }

    private async Task<List<(long, long)>> StoredTreeAsync() =>
        [.. (await QueryAsync("SELECT node, accounts FROM rank_tree ORDER BY node;")).Select(r => (r.A, r.B))];

    /// <summary>
    /// Feeds the accounts in ranking order to RankTree.Build, then sorts the result by node to line
    /// up with StoredTreeAsync.
    /// </summary>
    private async Task<List<(long, long)>> RebuiltTreeAsync()
    {
        var points = (await QueryAsync("SELECT score, id FROM accounts ORDER BY score DESC, id;")).Select(r => RankTree.Point((int)r.A, r.B));
        return [.. RankTree.Build(points).Select(n => (n.Node, n.Accounts)).Order()];
    }

    private async Task<List<(long A, long B)>> QueryAsync(string sql)
    {
        var location = DatabaseLocation.Parse(database!.Setting);
        // Connects without the store, so the tables are read as they are. For Postgres the target
        // carries the test's search path, which lets the queries name tables without a schema.
        await using System.Data.Common.DbConnection connection = location.Kind == DatabaseKind.Sqlite
            ? new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + location.Target)
            : new Npgsql.NpgsqlConnection(location.Target);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<(long, long)>();
        while (await reader.ReadAsync())
        {
            // The first column is a node in one query and a score in the other, so Convert accepts
            // either integer width.
            rows.Add((Convert.ToInt64(reader.GetValue(0), System.Globalization.CultureInfo.InvariantCulture), reader.GetInt64(1)));
        }
        return rows;
    }

    // Few distinct scores make large groups of ties; 0 is the most common, as for new accounts.
    private static int Score(Random random, int distinct) => random.Next(3) == 0 ? 0 : random.Next(distinct);
}

public sealed class SqliteLeaderboardStoreTests : LeaderboardStoreTests
{
    protected override Task<TestDatabase> CreateDatabaseAsync() => Task.FromResult<TestDatabase>(new SqliteTestDatabase());
}

public sealed class PostgresLeaderboardStoreTests : LeaderboardStoreTests
{
    protected override async Task<TestDatabase> CreateDatabaseAsync()
    {
        // Skips before anything is created, so there is nothing to clean up.
        Skip.If(PostgresTestDatabase.ConnectionString is null, PostgresTestDatabase.Variable + " is not set");
        return await PostgresTestDatabase.CreateAsync();
    }
}
