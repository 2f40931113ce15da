using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quillmoor.Leaderboard;

namespace Quillmoor.Seed;

/// <summary>One account to make: its name and its score.</summary>
public sealed record SeedAccount(string Name, int Score);

/// <summary>What a seeding run did: accounts made, and names the server refused (taken ones among them).</summary>
public sealed record SeedResult(int Created, IReadOnlyList<string> Refused);

/// <summary>
/// Fills a leaderboard with accounts for development: through the game's own wire protocol (a challenge,
/// then the sign-up request with its token and the account's score), so the server checks and stores
/// them as it does every player's. The client keys are made here and thrown away: nobody plays these
/// accounts.
/// </summary>
public static class LeaderboardSeeder
{
    private const string ClientKeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    private static readonly string[] Names =
    [
        "Ada", "Bramble", "Corvin", "Dahlia", "Ember", "Finch", "Garnet", "Hazel", "Ivo", "Juniper",
        "Kestrel", "Linden", "Marlow", "Nettle", "Oriel", "Pippa", "Quill", "Rowan", "Sorrel", "Tamsin",
        "Umber", "Vesper", "Wren", "Yarrow", "Zephyr", "Alder", "Briar", "Clover", "Dorian", "Elowen",
        "Fenn", "Gwen", "Heath", "Isolde", "Jory", "Kit", "Lark", "Moss", "Nell", "Oakley",
    ];

    /// <summary>
    /// <paramref name="count"/> accounts with names from a fixed list (numbered once it runs out) and scores
    /// from 150 to 9000 drawn from <paramref name="seed"/>, so a seed always gives the same table.
    /// </summary>
    public static IReadOnlyList<SeedAccount> Demo(int count, int seed = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var random = new Random(seed);
        return [.. Enumerable.Range(0, count).Select(i =>
        {
            var name = Names[i % Names.Length] + (i < Names.Length ? string.Empty : (i / Names.Length + 1).ToString(CultureInfo.InvariantCulture));
            return new SeedAccount(name, random.Next(150, 9001));
        })];
    }

    /// <summary>Makes the accounts on the server at <paramref name="baseUrl"/>, signing every request with <paramref name="signingKey"/>.</summary>
    /// <exception cref="HttpRequestException">The server cannot be reached or answers with an error status.</exception>
    public static async Task<SeedResult> SeedAsync(string baseUrl, string signingKey, IEnumerable<SeedAccount> accounts, CancellationToken cancellationToken = default)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var root = baseUrl.TrimEnd('/') + "/PHPQuillmoor/";
        var created = 0;
        var refused = new List<string>();
        foreach (var account in accounts)
        {
            var challenge = await http.GetStringAsync(root + "WhitelistRequest.php", cancellationToken);
            var address = root + "CreateUser.php?SEC=" + Token(challenge, signingKey)
                + "&Username=" + Uri.EscapeDataString(account.Name)
                + "&Highscore=" + account.Score.ToString(CultureInfo.InvariantCulture)
                + "&CK=" + NewClientKey();
            var answer = await http.GetStringAsync(address, cancellationToken);
            if (answer == "User created")
            {
                created++;
            }
            else
            {
                refused.Add(account.Name + ": " + answer);
            }
        }

        return new SeedResult(created, refused);
    }

    /// <summary>
    /// Makes the accounts in the database of the game's own server in <paramref name="profileDirectory"/>
    /// (made when missing): the server is started on it for the run, as the game starts it, and stopped.
    /// </summary>
    public static async Task<SeedResult> SeedProfileAsync(string profileDirectory, IEnumerable<SeedAccount> accounts, CancellationToken cancellationToken = default)
    {
        Directory.CreateDirectory(profileDirectory);
        await using var server = await LeaderboardServer.StartAsync(
            new LeaderboardServerOptions
            {
                Urls = "http://127.0.0.1:0",
                Database = "sqlite:" + Path.Combine(profileDirectory, "leaderboard.db"),
                RateLimitPermits = 0,
                LogSink = static _ => { },
            },
            cancellationToken);
        return await SeedAsync(server.BaseUrl, LeaderboardServerOptions.DefaultSigningKey, accounts, cancellationToken);
    }

    /// <summary>The request token: the challenge, as received, under AES-256-ECB with PKCS#7, in upper-case hex.</summary>
    private static string Token(string challenge, string signingKey)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.ASCII.GetBytes(signingKey);
        return Convert.ToHexString(aes.EncryptEcb(Encoding.UTF8.GetBytes(challenge), PaddingMode.PKCS7));
    }

    private static string NewClientKey() =>
        string.Concat(Enumerable.Range(0, 16).Select(_ => ClientKeyAlphabet[RandomNumberGenerator.GetInt32(ClientKeyAlphabet.Length)]));
}
