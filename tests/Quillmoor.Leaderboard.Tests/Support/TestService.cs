using Quillmoor.Leaderboard.Storage;

namespace Quillmoor.Leaderboard.Tests.Support;

/// <summary>A real server on a free loopback port, with a client that speaks to it as the game does.</summary>
public sealed class TestService : IAsyncDisposable
{
    public const string Prefix = "/PHPQuillmoor/";

    private readonly HttpClient client;

    private TestService(LeaderboardServer server, LeaderboardServerOptions options, LogCapture log)
    {
        Server = server;
        Options = options;
        Log = log;
        client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
    }

    public LeaderboardServer Server { get; }

    public LeaderboardServerOptions Options { get; }

    public ManualClock Clock => (ManualClock)Options.TimeProvider;

    public LogCapture Log { get; }

    public static async Task<TestService> StartAsync(string database, Action<LeaderboardServerOptions>? configure = null)
    {
        var log = new LogCapture();
        var options = new LeaderboardServerOptions
        {
            Database = database,
            TimeProvider = new ManualClock(),
            RateLimitPermits = 0,
            LogSink = log.Write,
        };
        configure?.Invoke(options);
        return new TestService(await LeaderboardServer.StartAsync(options), options, log);
    }

    public async Task<Answer> GetAsync(string pathAndQuery, string? forwardedFor = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        if (forwardedFor is not null)
        {
            request.Headers.Add("X-Forwarded-For", forwardedFor);
        }
        using var response = await client.SendAsync(request);
        return new Answer(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    public async Task<string> ChallengeAsync()
    {
        var answer = await GetAsync(Prefix + "WhitelistRequest.php");
        Assert.Equal(System.Net.HttpStatusCode.OK, answer.Status);
        return answer.Body;
    }

    public async Task<string> TokenAsync() => TokenMaker.Token(await ChallengeAsync());

    /// <summary>One operation as the game sends it: a fresh challenge, then the request with its token.</summary>
    public async Task<Answer> CallAsync(string endpoint, params (string Key, string Value)[] pairs) =>
        await GetAsync(Address(endpoint, await TokenAsync(), pairs));

    public static string Address(string endpoint, string? token, params (string Key, string Value)[] pairs)
    {
        var query = token is null ? "" : "?SEC=" + token;
        foreach (var (key, value) in pairs)
        {
            query += (query.Length == 0 ? "?" : "&") + key + "=" + Encode(key, value);
        }
        return Prefix + endpoint + query;
    }

    /// <summary>Signs up as the game does (a new account starts at 0), then reports <paramref name="score"/> when above 0.</summary>
    public async Task CreateUserAsync(string name, string key, int score = 0)
    {
        var answer = await CallAsync("CreateUser.php", ("Username", name), ("Highscore", "0"), ("CK", key));
        Assert.Equal("User created", answer.Body);
        if (score > 0)
        {
            var report = await CallAsync("ChangeHighscore.php", ("Username", name), ("Highscore", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("CK", key));
            Assert.Equal("Highscore updated", report.Body);
        }
    }

    /// <summary>Adds accounts straight to the database, in creation order, for tests that need many.</summary>
    public async Task SeedAsync(params (string Name, int Score)[] accounts)
    {
        await using var store = DatabaseLocation.Parse(Options.Database).OpenStore();
        var hash = new Accounts.ClientKeyHash(await store.LoadClientKeySecretAsync(CancellationToken.None)).Create(Key(0));
        await store.AddAccountsAsync(accounts.Select(a => new NewAccount(a.Name, hash, a.Score)), CancellationToken.None);
    }

    /// <summary>A well-formed client key, distinct per <paramref name="n"/>.</summary>
    public static string Key(int n) => "K" + n.ToString("D15", System.Globalization.CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        client.Dispose();
        await Server.DisposeAsync();
    }

    // As the game does: unreserved characters stay, the rest is percent-encoded, and the ";"
    // between friends' names stays as it is.
    private static string Encode(string key, string value) =>
        key == "Users" ? string.Join(';', value.Split(';').Select(Uri.EscapeDataString)) : Uri.EscapeDataString(value);
}
