/*
 * Turns the standalone program's arguments and environment into LeaderboardServerOptions, and a
 * failed start into one printable line. Parse first collects the command-line values, then looks
 * up each setting through a local function that falls back to the environment, and checks the
 * values before returning them. Unusable input surfaces as a FormatException whose message can be
 * shown to the operator. DescribeStartFailure comes into play later, once starting the server has
 * thrown, and takes the database setting to find the password it must mask.
 */
using System.Globalization;

namespace Quillmoor.Leaderboard;

/// <summary>Options of the standalone server: each from its command-line option, else its environment variable, else the default.</summary>
public static class LeaderboardCommandLine
{
    /// <summary>
    /// A fixed port, unlike the port 0 default in LeaderboardServerOptions, so a standalone server
    /// is found at the same address after each start.
    /// </summary>
    public const string StandaloneUrls = "http://127.0.0.1:5080";

    public const string Usage = """
        Quillmoor leaderboard server

          --urls URLS             addresses to listen on, ";"-separated (default http://127.0.0.1:5080)
                                  env QUILLMOOR_LEADERBOARD_URLS
          --database DB           sqlite:PATH or postgres:CONNECTION (default sqlite:leaderboard.db)
                                  env QUILLMOOR_LEADERBOARD_DATABASE
          --signing-key KEY       the 32-character request-signing key shared with the game
                                  env QUILLMOOR_SIGNING_KEY
          --rate-limit N          requests per client address per window, 0 for none (default 600)
                                  env QUILLMOOR_LEADERBOARD_RATE_LIMIT
          --rate-window SECONDS   length of the rate-limit window (default 60)
                                  env QUILLMOOR_LEADERBOARD_RATE_WINDOW
          --trusted-proxy IPS     ","-separated proxy addresses whose X-Forwarded-For is believed
                                  env QUILLMOOR_LEADERBOARD_TRUSTED_PROXIES
          --max-connections N     most connections open at once (default: below the file handle limit)
                                  env QUILLMOOR_LEADERBOARD_MAX_CONNECTIONS
          --help                  this text
        """;

    /// <summary>
    /// The keys double as the list of known options: Parse refuses a name that is not here and
    /// looks up the variable by it, so a new option needs an entry here as well as in Usage.
    /// Matching is case-sensitive.
    /// </summary>
    private static readonly Dictionary<string, string> Variables = new(StringComparer.Ordinal)
    {
        ["--urls"] = "QUILLMOOR_LEADERBOARD_URLS",
        ["--database"] = "QUILLMOOR_LEADERBOARD_DATABASE",
        ["--signing-key"] = "QUILLMOOR_SIGNING_KEY",
        ["--rate-limit"] = "QUILLMOOR_LEADERBOARD_RATE_LIMIT",
        ["--rate-window"] = "QUILLMOOR_LEADERBOARD_RATE_WINDOW",
        ["--trusted-proxy"] = "QUILLMOOR_LEADERBOARD_TRUSTED_PROXIES",
        ["--max-connections"] = "QUILLMOOR_LEADERBOARD_MAX_CONNECTIONS",
    };

    /// <summary>Null when help was asked for.</summary>
    /// <exception cref="FormatException">An unknown option or an unusable value.</exception>
    public static LeaderboardServerOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help wins as soon as it is reached, whatever follows; a bad option ahead of it has
            // already thrown.
            if (arg is "--help" or "-h")
            {
                return null;
            }
            // Splitting at the first "=" keeps later ones in the value:
            // "--database=postgres:Host=db" gives "--database" and "postgres:Host=db". An argument
            // that starts with "=" stays whole and is refused as unknown.
            var equals = arg.IndexOf('=', StringComparison.Ordinal);
            var name = equals > 0 ? arg[..equals] : arg;
            if (!Variables.ContainsKey(name))
            {
                throw new FormatException($"Unknown option {name}.");
            }
            if (equals > 0)
            {
                given[name] = arg[(equals + 1)..];
            }
            else if (i + 1 < args.Count)
            {
                // The next argument is taken as the value even if it looks like an option, and the
                // increment keeps the loop from reading it again. A repeated option keeps its last
                // value.
                given[name] = args[++i];
            }
            else
            {
                throw new FormatException($"Option {name} needs a value.");
            }
        }

        // A value given on the command line wins even when empty, while an empty environment
        // variable counts as unset.
        string? Value(string option) =>
            given.TryGetValue(option, out var value) ? value : environment(Variables[option]) is { Length: > 0 } set ? set : null;

        var options = new LeaderboardServerOptions
        {
            Urls = Value("--urls") ?? StandaloneUrls,
            Database = Value("--database") ?? LeaderboardServerOptions.DefaultDatabase,
            SigningKey = Value("--signing-key") ?? LeaderboardServerOptions.DefaultSigningKey,
        };
        if (!Tokens.RequestTokenCipher.IsValidKey(options.SigningKey))
        {
            throw new FormatException("--signing-key must be exactly 32 printable ASCII characters.");
        }
        // Parsed just to check it: the result is dropped and StartAsync parses the text again.
        // Rethrowing puts the option's name in front of the message.
        try
        {
            _ = Storage.DatabaseLocation.Parse(options.Database);
        }
        catch (FormatException error)
        {
            throw new FormatException("--database: " + error.Message, error);
        }
        // Left out, MaxConnections stays 0 and the server works out a limit for the process; an
        // explicit 0 is refused, as the minimum is 16.
        if (Value("--max-connections") is { } connections)
        {
            options.MaxConnections = Whole(connections, "--max-connections", 16);
        }
        if (Value("--rate-limit") is { } permits)
        {
            options.RateLimitPermits = Whole(permits, "--rate-limit", 0);
        }
        if (Value("--rate-window") is { } seconds)
        {
            options.RateLimitWindow = TimeSpan.FromSeconds(Whole(seconds, "--rate-window", 1));
        }
        if (Value("--trusted-proxy") is { } proxies)
        {
            options.TrustedProxies = proxies.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (options.TrustedProxies.FirstOrDefault(p => !System.Net.IPAddress.TryParse(p, out _)) is { } bad)
            {
                throw new FormatException($"--trusted-proxy: {bad} is not an IP address.");
            }
        }
        return options;
    }

    /// <summary>
    /// One line for a server that could not start (database unreachable or refusing the login,
    /// address in use): the messages of the error and its causes, with the database password,
    /// should any message quote it, masked.
    /// </summary>
    public static string DescribeStartFailure(Exception error, string database)
    {
        var messages = new List<string>();
        for (var cause = error; cause is not null; cause = cause.InnerException)
        {
            var message = string.Join(' ', cause.Message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            // A message already contained in an earlier one is dropped, so "open failed: refused"
            // caused by "refused" prints once.
            if (message.Length > 0 && !messages.Any(m => m.Contains(message, StringComparison.Ordinal)))
            {
                messages.Add(message);
            }
        }
        var line = "The leaderboard server could not start: " + string.Join(": ", messages);
        // Masking the joined line covers whichever message quoted the password. The length test is
        // needed because Replace throws on an empty search string.
        if (Password(database) is { Length: > 0 } password)
        {
            line = line.Replace(password, "***", StringComparison.Ordinal);
        }
        return line;
    }

    private static string? Password(string database)
    {
        try
        {
            var location = Storage.DatabaseLocation.Parse(database);
            return location.Kind == Storage.DatabaseKind.Postgres ? new Npgsql.NpgsqlConnectionStringBuilder(location.Target).Password : null;
        }
        catch (FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "-1", "+5" and "1,000" fail, as does a number
    /// above int.MaxValue, with the same message as one below the minimum.
    /// </summary>
    private static int Whole(string text, string option, int minimum) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= minimum
            ? value
            : throw new FormatException($"{option} needs a whole number of at least {minimum}.");
}
