using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;
using Quillmoor.Leaderboard;
using Quillmoor.Leaderboard.Accounts;
using Quillmoor.Leaderboard.Storage;

namespace Quillmoor.Bench.Leaderboard;

/// <summary>
/// Position and page queries on a seeded SQLite leaderboard: the store's queries alone, and whole
/// game operations (challenge, then the request with its token) through the HTTP service on
/// loopback. Client and server share this machine's cores.
/// </summary>
public sealed class LeaderboardBenchmark : IBenchmark
{
    private const int PageSize = 100;

    public string Name => "leaderboard";

    public string Summary => "[--accounts N[,N...]] (10000,1000000) [--concurrency C] (16) [--seconds S] (5) per scenario";

    public async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        int[] sizes = [10_000, 1_000_000];
        var concurrency = 16;
        var seconds = 5;
        for (var i = 0; i + 1 < args.Count; i += 2)
        {
            switch (args[i])
            {
                case "--accounts":
                    sizes = [.. args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--concurrency":
                    concurrency = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine($"unknown option {args[i]}; {Summary}");
                    return 2;
            }
        }
        var runner = new LoadRunner(concurrency, TimeSpan.FromSeconds(seconds), maxOperations: 2_000_000);
        Console.WriteLine($"{Environment.ProcessorCount} cores, {concurrency} concurrent workers, {seconds} s per scenario");
        foreach (var size in sizes)
        {
            await RunSizeAsync(size, runner);
        }
        return 0;
    }

    private static async Task RunSizeAsync(int accounts, LoadRunner runner)
    {
        var folder = Directory.CreateTempSubdirectory("quillmoor-bench-").FullName;
        try
        {
            var database = Path.Combine(folder, "leaderboard.db");
            var seeding = Stopwatch.StartNew();
            await using (var seedStore = new SqliteLeaderboardStore(database))
            {
                await seedStore.MigrateAsync(CancellationToken.None);
                await seedStore.AddAccountsAsync(Accounts(accounts), CancellationToken.None);
            }
            Console.WriteLine();
            Console.WriteLine($"== {accounts:N0} accounts (seeded in {seeding.Elapsed.TotalSeconds:0.0} s)");
            Console.WriteLine(LatencyReport.Header);

            await using var store = new SqliteLeaderboardStore(database);
            var none = CancellationToken.None;
            var topPages = Math.Max(1, Math.Min(10, accounts / 10));
            Console.WriteLine(await runner.RunAsync("store: position", r => store.CountAccountsAboveAsync(Score(r), none)));
            Console.WriteLine(await runner.RunAsync("store: page, first 10 pages", r => store.LoadPageAsync(r.Next(topPages) * 10, PageSize, none)));
            Console.WriteLine(await runner.RunAsync("store: page, anywhere", r => store.LoadPageAsync(r.Next(accounts), PageSize, none)));
            Console.WriteLine(await runner.RunAsync("store: table length", _ => store.CountAccountsAsync(none)));
            Console.WriteLine(await runner.RunAsync("store: challenge add + consume", _ => ChallengeRoundAsync(store)));

            await using var server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
            {
                Database = "sqlite:" + database,
                RateLimitPermits = 0,
                MinimumLogLevel = LogLevel.Warning,
                LogSink = Console.Error.WriteLine,
            });
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { BaseAddress = new Uri(server.BaseUrl) };
            var http = new GameOperations(client);
            Console.WriteLine(await runner.RunAsync("http: challenge alone", _ => http.ChallengeAsync()));
            Console.WriteLine(await runner.RunAsync("http: position (challenge + request)", r => http.CallAsync($"GetCurrentLeaderboardPosition.php", $"&Highscore={Score(r)}")));
            Console.WriteLine(await runner.RunAsync("http: page, first 10 pages (2 requests)", r => Page(http, r.Next(topPages) + 1)));
            Console.WriteLine(await runner.RunAsync("http: page, anywhere (2 requests)", r => Page(http, r.Next(Math.Max(1, accounts / 10)) + 1)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task ChallengeRoundAsync(ILeaderboardStore store)
    {
        var challenge = RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 32);
        var now = DateTimeOffset.UtcNow;
        await store.AddChallengeAsync(challenge, now.AddMinutes(1), CancellationToken.None);
        await store.ConsumeChallengeAsync(challenge, now, CancellationToken.None);
    }

    // The game asks for page p with from = 10p - 10 and to = 100p; the server cuts that to 100 entries.
    private static Task Page(GameOperations http, int page) =>
        http.CallAsync("LoadLeaderboardEntries.php", FormattableString.Invariant($"&from={(page * 10) - 10}&to={page * 100}"));

    // Distances: many players near the start, few far out, so that scores tie often.
    private static int Score(Random random) => (int)(100_000 * Math.Pow(random.NextDouble(), 3));

    private static IEnumerable<NewAccount> Accounts(int count)
    {
        var random = new Random(42);
        // One hash for all: hashing a million keys would time PBKDF2, not the leaderboard.
        var hash = ClientKeyHash.Create("BENCHMARKKEY0000");
        for (var i = 0; i < count; i++)
        {
            yield return new NewAccount("player" + i.ToString(CultureInfo.InvariantCulture), hash, Score(random));
        }
    }

    /// <summary>The game's side: a challenge, its token, then the request.</summary>
    private sealed class GameOperations(HttpClient client)
    {
        private static readonly byte[] Key = Encoding.ASCII.GetBytes(LeaderboardServerOptions.DefaultSigningKey);

        public Task<string> ChallengeAsync() => client.GetStringAsync("/PHPQuillmoor/WhitelistRequest.php");

        public async Task CallAsync(string endpoint, string query)
        {
            var challenge = await ChallengeAsync();
            using var aes = Aes.Create();
            aes.Key = Key;
            var token = Convert.ToHexString(aes.EncryptEcb(Encoding.UTF8.GetBytes(challenge), PaddingMode.PKCS7));
            using var response = await client.GetAsync($"/PHPQuillmoor/{endpoint}?SEC={token}{query}");
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new InvalidOperationException($"{endpoint} answered {(int)response.StatusCode}");
            }
            await response.Content.ReadAsStringAsync();
        }
    }
}
