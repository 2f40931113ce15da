using System.Globalization;
using System.Text;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Storage;
using Quillmoor.Platform.Web;

namespace Quillmoor.Game.Leaderboard;

/// <summary>
/// The client of the leaderboard server. Every operation runs its beginning inside the call (the
/// blocking connectivity check, then the whitelist request), and the rest on the main thread in later
/// frames: the challenge becomes the request's token, the stored name and client key are read at that
/// moment, and the main request is sent. An offline device gets the operation's offline result and
/// sends nothing; any failure completes the operation with the error.
/// </summary>
public sealed class Networking
{
    /// <summary>Longest challenge taken, in bytes: the server issues 32 characters, and a challenge at the cap gives a token of 544.</summary>
    public const int ChallengeLimit = 256;

    /// <summary>Longest answer of an integer operation, in bytes: ten digits, a sign and white space fit many times.</summary>
    public const int IntegerLimit = 64;

    /// <summary>Longest answer of the sign-up and the highscore report, in bytes: a one-line message.</summary>
    public const int MessageLimit = 4 * 1024;

    /// <summary>
    /// Longest entry list, in bytes. A page of 100 entries is under 10 KiB (names of at most 20 characters);
    /// a friends list, bounded by the server's 8 KiB request line, is under 70 KiB.
    /// </summary>
    public const int EntryListLimit = 128 * 1024;

    private const string Path = "/PHPQuillmoor/";

    // Named as the game's design names these fields.
#pragma warning disable IDE1006
    private readonly IWebClient NetworkingClient;
#pragma warning restore IDE1006
    private readonly Cryptography crypt;
    private readonly Datahandling data;
    private readonly PrefsStore prefs;
    private readonly GameLog log;
    // Named as the game's design names these fields.
#pragma warning disable IDE1006
    private readonly string WhiteListRequestURL;
    private readonly string CreateUserURL;
    private readonly string ChangeHighscoreURL;
    private readonly string GetCurrentHighscoreURL;
    private readonly string GetCurrentLeaderboardPositionURL;
    private readonly string GetHighscoreTableLengthURL;
    private readonly string LoadLeaderboardEntriesURL;
    private readonly string LoadFriendsLeaderboardURL;
#pragma warning restore IDE1006

    public Networking()
    {
        var engine = Engine.Current;
        NetworkingClient = engine.Web;
        prefs = engine.Prefs;
        log = engine.Log;
        crypt = new Cryptography();
        data = new Datahandling();
        var server = engine.Settings.Get(GameSettings.ServerBaseURL).TrimEnd('/');
        WhiteListRequestURL = server + Path + "WhitelistRequest.php";
        CreateUserURL = server + Path + "CreateUser.php";
        ChangeHighscoreURL = server + Path + "ChangeHighscore.php";
        GetCurrentHighscoreURL = server + Path + "GetCurrentHighscore.php";
        GetCurrentLeaderboardPositionURL = server + Path + "GetCurrentLeaderboardPosition.php";
        GetHighscoreTableLengthURL = server + Path + "GetHighscoreTableLength.php";
        LoadLeaderboardEntriesURL = server + Path + "LoadLeaderboardEntries.php";
        LoadFriendsLeaderboardURL = server + Path + "LoadFriendsLeaderboard.php";
    }

    /// <summary>True when the connectivity probe succeeds. Blocks the calling thread until it completes or fails.</summary>
    public static bool CheckForInternetConnection()
    {
        var engine = Engine.Current;
        return engine.Web.Probe(engine.Settings.Get(GameSettings.ConnectivityCheckURL));
    }

    /// <summary>Asks for an account; the answer text is "User created" on success, otherwise the server's message.</summary>
    public Task<string> CreateUser(string Username, int Highscore, string ClientKey)
    {
        if (!CheckForInternetConnection())
        {
            return Task.FromResult(string.Empty);
        }

        Conceal(ClientKey);
        var challenge = NetworkingClient.GetTextAsync(WhiteListRequestURL, ChallengeLimit);
        return Send(challenge, CreateUserURL, () => Query("&Username=", Username) + Query("&Highscore=", Highscore) + Query("&CK=", ClientKey), MessageLimit);
    }

    /// <summary>Reports a highscore (truncated to a whole number) for the stored account.</summary>
    public Task<string> NewHighscore(float Highscore)
    {
        if (!CheckForInternetConnection())
        {
            return Task.FromResult(string.Empty);
        }

        var whole = (int)MathF.Truncate(Highscore);
        var challenge = NetworkingClient.GetTextAsync(WhiteListRequestURL, ChallengeLimit);
        return Send(challenge, ChangeHighscoreURL, () =>
        {
            var (name, key) = StoredAccount();
            return Query("&Username=", name) + Query("&Highscore=", whole) + Query("&CK=", key);
        }, MessageLimit);
    }

    /// <summary>The stored account's best score on the server; 0 when offline.</summary>
    public Task<int> GetCurrentHighscore()
    {
        if (!CheckForInternetConnection())
        {
            return Task.FromResult(0);
        }

        var challenge = NetworkingClient.GetTextAsync(WhiteListRequestURL, ChallengeLimit);
        return SendForInteger(challenge, GetCurrentHighscoreURL, () =>
        {
            var (name, key) = StoredAccount();
            return Query("&Username=", name) + Query("&CK=", key);
        });
    }

    /// <summary>An entry list of the global table from 0-based position <paramref name="from"/>. Makes no connectivity check.</summary>
    public Task<string> LoadLeaderboardEntries(int from, int to)
    {
        var challenge = NetworkingClient.GetTextAsync(WhiteListRequestURL, ChallengeLimit);
        return Send(challenge, LoadLeaderboardEntriesURL, () => Query("&from=", from) + Query("&to=", to), EntryListLimit);
    }

    /// <summary>The position in the global table that a score of <paramref name=StoredKeys.Highscore/> holds; 0 when offline.</summary>
    public Task<int> GetCurrentLeaderboardPosition(int Highscore)
    {
        if (!CheckForInternetConnection())
        {
            return Task.FromResult(0);
        }

        var challenge = NetworkingClient.GetTextAsync(WhiteListRequestURL, ChallengeLimit);
        return SendForInteger(challenge, GetCurrentLeaderboardPositionURL, () => Query("&Highscore=", Highscore));
    }

    /// <summary>The number of entries of the global table; 0 when offline.</summary>
    public Task<int> GetHighscoreTableLength()
    {
        if (!CheckForInternetConnection())
        {
            return Task.FromResult(0);
        }

        var challenge = NetworkingClient.GetTextAsync(WhiteListRequestURL, ChallengeLimit);
        return SendForInteger(challenge, GetHighscoreTableLengthURL, static () => string.Empty);
    }

    /// <summary>An entry list of the named users (each name followed by ";"); empty text when offline.</summary>
    public Task<string> LoadFriendsLeaderboard(string Friends)
    {
        if (!CheckForInternetConnection())
        {
            return Task.FromResult(string.Empty);
        }

        var users = Friends.EndsWith(';') ? Friends[..^1] : Friends;
        var challenge = NetworkingClient.GetTextAsync(WhiteListRequestURL, ChallengeLimit);
        return Send(challenge, LoadFriendsLeaderboardURL, () => "&Users=" + EncodeUsers(users), EntryListLimit);
    }

    /// <summary>Reads a whole decimal number the way the server's integer answers are read.</summary>
    /// <exception cref="FormatException">Not a decimal number within white space.</exception>
    /// <exception cref="OverflowException">Outside the 32-bit range.</exception>
    public static int ParseInteger(string body) =>
        // int.Parse would also take trailing NUL characters, which are no white space.
        body.Contains('\0', StringComparison.Ordinal)
            ? throw new FormatException("The answer is not a whole number.")
            : int.Parse(body, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Percent-encodes a query value: every UTF-8 byte but A–Z, a–z, 0–9 and "-._~" becomes %XX.</summary>
    public static string Encode(string value)
    {
        var bytes = Encoding.UTF8.GetBytes(value);
        var sb = new StringBuilder(bytes.Length);
        foreach (var b in bytes)
        {
            if (b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~')
            {
                sb.Append((char)b);
            }
            else
            {
                sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }

        return sb.ToString();
    }

    private static string EncodeUsers(string users) => string.Join(';', users.Split(';').Select(Encode));

    private static string Query(string key, string value) => key + Encode(value);

    private static string Query(string key, int value) => key + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored user name and client key, read in this order when the challenge has arrived.</summary>
    private (string Name, string Key) StoredAccount()
    {
        var name = prefs.GetString(StoredKeys.Username);
        var key = data.GetData(StoredKeys.ClientKey);
        Conceal(key);
        return (name, key);
    }

    // The client key travels in request addresses; should an error text ever carry one, the log masks the key.
    private void Conceal(string clientKey) => log.AddSecret(clientKey);

    // Resumes on the main thread: the token, the stored values and the main request are made there. The
    // answers were capped and decoded in the background, so this part stays small whatever the server sends.
    private async Task<string> Send(Task<string> challengeRequest, string endpoint, Func<string> query, int answerLimit)
    {
        var challenge = await challengeRequest;
        var token = crypt.EncryptStringToHex(challenge);
        var address = endpoint + "?SEC=" + token + query();
        return await NetworkingClient.GetTextAsync(address, answerLimit);
    }

    private async Task<int> SendForInteger(Task<string> challengeRequest, string endpoint, Func<string> query)
    {
        var body = await Send(challengeRequest, endpoint, query, IntegerLimit);
        return ParseInteger(body);
    }
}
