/*
 * Measures the leaderboard by handing small operations to LoadRunner and collecting one BenchRow
 * per scenario. RunAsync parses the options, then either loads a server that is already running
 * and returns, or walks through sizes and stores, opening a plain and a tied table for each.
 * RunTableAsync runs the scenarios on one table in a fixed order: reads first, then writes, then
 * the same database through an HTTP server it starts itself. The rows list is shared by the whole
 * run and is written out again as it grows.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Quillmoor.Leaderboard;

namespace Quillmoor.Bench.Leaderboard;

/// <summary>
/// The leaderboard's queries on seeded tables, in SQLite and, when a connection is given, in
/// PostgreSQL: each store query beside the query the server used before the rank tree
/// ("baseline-"), then whole game operations (challenge, then the request with its token)
/// through the HTTP service on loopback ("http-"). Client and server share this machine's cores.
/// </summary>
public sealed class LeaderboardBenchmark : IBenchmark
{
    private const int PageSize = 100;
    private const string PostgresVariable = "QUILLMOOR_BENCH_POSTGRES";

    public string Name => "leaderboard";

    public string Summary =>
        "[--accounts N[,N...]] (10000,1000000) [--concurrency C] (16, store queries) [--clients C] (64, HTTP) [--seconds S] (5) [--out FILE] [--data DIR] (kept tables)"
        + $" [--postgres CONNECTION] (or {PostgresVariable}) [--stores sqlite,postgres] [--no-ties] [--no-http] [--no-reports] (keeps --data tables as seeded)"
        + " [--server URL] (HTTP only, against a running server: signs up --accounts players, then challenges and reports)";

    /// <summary>
    /// Returns 2 for a bad option and 0 for a finished run; an exception from a scenario is not
    /// caught here and ends the run.
    /// </summary>
    public async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        int[] sizes = [10_000, 1_000_000];
        var concurrency = 16;
        var clients = 64;
        var seconds = 5;
        string? output = null;
        string? data = null;
        var postgres = Environment.GetEnvironmentVariable(PostgresVariable);
        string[] stores = ["sqlite", "postgres"];
        var ties = true;
        var http = true;
        var reports = true;
        string? external = null;
        for (var i = 0; i < args.Count; i++)
        {
            // Moves the loop's own index, so a value is not read again as an option. When nothing
            // follows, the index stays put and the message names the option: a trailing
            // "--seconds" gives "--seconds needs a value".
            string Next() => i + 1 < args.Count ? args[++i] : throw new FormatException($"{args[i]} needs a value");
            try
            {
                switch (args[i])
                {
                    case "--accounts":
                        sizes = [.. Next().Split(',').Select(s => Positive(s, "--accounts"))];
                        break;
                    case "--concurrency":
                        concurrency = Positive(Next(), "--concurrency");
                        break;
                    case "--clients":
                        clients = Positive(Next(), "--clients");
                        break;
                    case "--seconds":
                        seconds = Positive(Next(), "--seconds");
                        break;
                    case "--out":
                        output = Next();
                        break;
                    case "--data":
                        data = Next();
                        break;
                    case "--postgres":
                        postgres = Next();
                        break;
                    case "--stores":
                        stores = Next().Split(',');
                        break;
                    case "--no-ties":
                        ties = false;
                        break;
                    case "--server":
                        external = Next().TrimEnd('/');
                        break;
                    case "--no-reports":
                        reports = false;
                        break;
                    case "--no-http":
                        http = false;
                        break;
                    default:
                        throw new FormatException($"unknown option {args[i]}");
                }
            }
            catch (FormatException error)
            {
                Console.Error.WriteLine($"{error.Message}; {Summary}");
                return 2;
            }
        }

        var rows = new List<BenchRow>();
        // Leaves before any folder or table is made, so the store options have no effect here, and
        // only the first size counts: 10,000 players by default.
        if (external is not null)
        {
            var httpOnly = new LoadRunner(clients, TimeSpan.FromSeconds(seconds), maxOperations: 5_000_000);
            await RunExternalAsync(external, sizes[0], httpOnly, rows);
            if (output is not null)
            {
                BenchRow.WriteAll(output, rows);
            }
            return 0;
        }
        var folder = data ?? Directory.CreateTempSubdirectory("quillmoor-bench-").FullName;
        Directory.CreateDirectory(folder);
        // A scenario stops at the time limit or at 5,000,000 calls, whichever comes first. The
        // runner keeps a double per timed call, so the count also bounds memory, at about 40 MB of
        // figures.
        var runner = new LoadRunner(concurrency, TimeSpan.FromSeconds(seconds), maxOperations: 5_000_000);
        var httpRunner = new LoadRunner(clients, TimeSpan.FromSeconds(seconds), maxOperations: 5_000_000);
        Console.WriteLine($"{Environment.ProcessorCount} cores, {concurrency} concurrent store workers, {clients} HTTP clients, {seconds} s per scenario");
        try
        {
            foreach (var size in sizes)
            {
                foreach (var store in stores)
                {
                    // PostgreSQL is in the default store list, so a run without a connection
                    // passes over it instead of failing.
                    if (store == "postgres" && string.IsNullOrEmpty(postgres))
                    {
                        Console.WriteLine($"== postgres skipped: give --postgres or {PostgresVariable}");
                        continue;
                    }
                    // The block disposes the plain table before the tied one is opened.
                    await using (var table = await OpenAsync(store, folder, postgres, size, ties: false))
                    {
                        await RunTableAsync(table, runner, http ? httpRunner : null, "", reports, rows);
                    }
                    if (ties)
                    {
                        await using var tied = await OpenAsync(store, folder, postgres, size, ties: true);
                        // No HTTP runner is passed, so tied tables get store scenarios only.
                        await RunTableAsync(tied, runner, null, "ties-", reports, rows);
                    }
                    if (output is not null)
                    {
                        // Writes the rows gathered so far after each store, so a failure in a
                        // later, longer run does not lose them.
                        BenchRow.WriteAll(output, rows);
                    }
                }
            }
        }
        finally
        {
            // Only a folder made for this run is deleted; one given with --data stays for reuse.
            if (data is null)
            {
                // Pooled SQLite connections keep their files open after they are closed, and on
                // Windows an open file would make the delete fail.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(folder, recursive: true);
            }
        }
        // Also covers a run in which every store was skipped, where the loop never reaches its own
        // write.
        if (output is not null)
        {
            BenchRow.WriteAll(output, rows);
            Console.WriteLine($"{rows.Count} rows written to {output}");
        }
        return 0;
    }

    /// <summary>
    /// The postgres connection cannot be null here, because the caller skips that store when it is
    /// null or empty.
    /// </summary>
    private static Task<BenchTable> OpenAsync(string store, string folder, string? postgres, int size, bool ties) => store switch
    {
        "sqlite" => BenchTable.OpenSqliteAsync(folder, size, ties),
        "postgres" => BenchTable.OpenPostgresAsync(postgres!, size, ties),
        _ => throw new FormatException($"unknown store {store}"),
    };

    /// <summary>
    /// A null http runner ends the method after the store scenarios. The prefix only marks the
    /// scenario names in the report.
    /// </summary>
    private static async Task RunTableAsync(BenchTable table, LoadRunner runner, LoadRunner? http, string prefix, bool reports, List<BenchRow> rows)
    {
        var accounts = table.Accounts;
        var store = table.Leaderboard;
        var none = CancellationToken.None;
        var treeRows = await table.RankTreeRowsAsync();
        // A seeding time of zero means the table was already there.
        var seeding = table.Seeding > TimeSpan.Zero ? $"seeded in {table.Seeding.TotalSeconds:0.0} s" : "reused";
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"== {table.Store}, {accounts:N0} accounts, {table.Zeros:N0} at score 0, {seeding}, {treeRows:N0} rank tree rows"));
        Console.WriteLine(LatencyReport.Header);

        // Picks the runner from the scenario's name before the prefix is added, so a name starting
        // with "http-" may be used only after the null check on http below.
        async Task Measure(string scenario, Func<Random, Task> operation)
        {
            var report = await (scenario.StartsWith("http-", StringComparison.Ordinal) ? http! : runner).RunAsync(prefix + scenario, operation);
            Console.WriteLine(report);
            rows.Add(BenchRow.From(table.Store, accounts, report));
        }

        // Limits the "first page" scenarios to the top ten steps of ten entries, or fewer in a
        // small table: 50 accounts give 5 steps, and 5 accounts still give 1. With ten steps the
        // offsets are 0, 10, up to 90.
        var topPages = Math.Max(1, Math.Min(10, accounts / 10));
        // Inside the group of zeros, which stands at the end of the table.
        long InTies(Random r) => accounts - table.Zeros + r.NextInt64(Math.Max(1, table.Zeros));

        // The runner seeds its workers alike for every scenario, so a query and its baseline draw
        // the same arguments in the same order; keep their random calls identical to keep the pair
        // comparable.
        await Measure("position", r => store.CountAccountsAboveAsync(BenchTable.Score(r), none));
        await Measure("baseline-position", r => table.BaselinePositionAsync(BenchTable.Score(r)));
        await Measure("page-first", r => store.LoadPageAsync(r.Next(topPages) * 10, PageSize, none));
        await Measure("baseline-page-first", r => table.BaselinePageAsync(r.Next(topPages) * 10, PageSize));
        await Measure("page-anywhere", r => store.LoadPageAsync(r.Next(accounts), PageSize, none));
        await Measure("baseline-page-anywhere", r => table.BaselinePageAsync(r.Next(accounts), PageSize));
        // Needs more zeros than one page holds. With 10,000 accounts and 3,000 zeros, InTies gives
        // offsets from 7,000 to 9,999.
        if (table.Zeros > PageSize)
        {
            await Measure("page-in-ties", r => store.LoadPageAsync(InTies(r), PageSize, none));
            await Measure("baseline-page-in-ties", r => table.BaselinePageAsync(InTies(r), PageSize));
        }
        await Measure("length", _ => store.CountAccountsAsync(none));
        await Measure("baseline-length", _ => table.BaselineLengthAsync());
        // Reports last: they move scores, so the queries above see the seeded table.
        if (reports)
        {
            // Account numbers start at 1 here, hence the added 1, while the HTTP reports count
            // players from 0. Scores run from 50,000 to 1,049,999.
            await Measure("report", r => store.RaiseScoreAsync(1 + r.Next(accounts), 50_000 + r.Next(1_000_000), none));
        }
        // Times adding and consuming as one operation. Worker seeds repeat after the warm-up, so
        // the same challenges come round again; each is consumed by the operation that added it.
        await Measure("challenge", async r =>
        {
            var now = DateTimeOffset.UtcNow;
            // Two non-negative numbers padded to 16 hex digits each make a fixed length of 32; 255
            // becomes 00000000000000FF.
            var challenge = r.NextInt64().ToString("X16", CultureInfo.InvariantCulture) + r.NextInt64().ToString("X16", CultureInfo.InvariantCulture);
            await store.AddChallengeAsync(challenge, now, now.AddMinutes(1), none);
            await store.ConsumeChallengeAsync(challenge, now, none);
        });
        if (http is null)
        {
            return;
        }

        // Serves the database the store scenarios just used, including any scores they raised. It
        // is declared before the client, so it is disposed after it.
        await using var server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Database = table.Database,
            RateLimitPermits = 0,
            MinimumLogLevel = LogLevel.Warning,
            LogSink = Console.Error.WriteLine,
        });
        // Each worker has one request in flight, so up to 1024 clients never wait for a free
        // connection; beyond that, queueing would enter the latencies.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = new Uri(server.BaseUrl) };
        var game = new GameClient(client);
        // The cost of HTTP alone, to subtract by eye from the scenarios below.
        await Measure("http-empty-204", _ => game.EmptyAsync());
        await Measure("http-challenge", _ => game.ChallengeAsync());
        await Measure("http-position", r => game.PositionAsync(BenchTable.Score(r)));
        await Measure("http-page-first", r => game.PageAsync(r.Next(topPages) + 1));
        // Pages start at 1 and step by ten entries: 10,000 accounts give pages 1 to 1,000, the
        // last starting at offset 9,990.
        await Measure("http-page-anywhere", r => game.PageAsync(r.Next(Math.Max(1, accounts / 10)) + 1));
        await Measure("http-length", _ => game.CallAsync("GetHighscoreTableLength.php", ""));
        // The two scenarios left both change scores, so they are skipped when the table must stay
        // as seeded.
        if (!reports)
        {
            return;
        }
        await Measure("http-report", r => game.ReportAsync(r.Next(accounts), 50_000 + r.Next(2_000_000)));
        // One draw splits the load into about a third each of reports, positions and pages, so
        // reads are timed while scores are moving.
        await Measure("http-mix", r => (r.Next(3)) switch
        {
            0 => game.ReportAsync(r.Next(accounts), 50_000 + r.Next(2_000_000)),
            1 => game.PositionAsync(BenchTable.Score(r)),
            _ => game.PageAsync(r.Next(Math.Max(1, accounts / 10)) + 1),
        });
    }

    /// <summary>
    /// Another build of the server, started by hand with its rate limit off: what it costs to make a
    /// challenge and to check a report's client key, beside an empty answer.
    /// </summary>
    private static async Task RunExternalAsync(string server, int accounts, LoadRunner runner, List<BenchRow> rows)
    {
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = new Uri(server) };
        var game = new GameClient(client);
        // Sign-up is not timed, but must finish first: the reports below name players 0 to
        // accounts − 1. An answer other than 200 throws and ends the run.
        await Parallel.ForEachAsync(Enumerable.Range(0, accounts), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            await game.CallAsync("CreateUser.php", FormattableString.Invariant($"&Username=player{i}&Highscore=0&CK={BenchTable.Key}")));
        Console.WriteLine($"== {server}, {accounts:N0} accounts signed up");
        Console.WriteLine(LatencyReport.Header);
        foreach (var (scenario, operation) in new (string, Func<Random, Task>)[]
        {
            ("http-empty-204", _ => game.EmptyAsync()),
            ("http-challenge", _ => game.ChallengeAsync()),
            ("http-report", r => game.ReportAsync(r.Next(accounts), r.Next(2_000_000))),
        })
        {
            var report = await runner.RunAsync(scenario, operation);
            Console.WriteLine(report);
            // "external" fills the store column, since the database behind that server is not
            // known here.
            rows.Add(BenchRow.From("external", accounts, report));
        }
    }

    /// <summary>
    /// NumberStyles.None takes digits only, so signs, spaces and separators are refused, as is a
    /// number too large for an int. "--accounts 10,000" is split at the comma first, and its second
    /// part, "000", is refused as 0.
    /// </summary>
    private static int Positive(string text, string option) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : throw new FormatException($"{option} needs whole numbers above 0");
}
