/*
 * Turns raw arguments and one environment variable into checked settings for a seeding run. Parse
 * walks the arguments once, then applies the rules that need all of them: one target, and a usable
 * key. Bad input ends in a FormatException whose message is fit to show the user, while null means
 * help.
 */
using System.Globalization;
using Quillmoor.Leaderboard;

namespace Quillmoor.Seed;

/// <summary>The seeding tool's command line.</summary>
public sealed record SeedOptions(string? Profile, string? Server, int Accounts, int Seed, string SigningKey)
{
    public const int DefaultAccounts = 40;

    public const string Usage = """
        Fills a Quillmoor leaderboard with demo accounts, for development.

          --profile DIR      the game's profile folder: fills the database of the game's own server there
          --server URL       or a running server (http:// or https://)
          --accounts N       how many accounts, 1 to 10000 (default 40)
          --seed N           makes another set of scores (default 1)
          --signing-key KEY  the server's request-signing key, with --server (env QUILLMOOR_SIGNING_KEY;
                             default: the built-in key)
          --help             this text
        """;

    /// <summary>Null when help was asked for.</summary>
    /// <exception cref="FormatException">An unknown option, a missing value or one that cannot be used.</exception>
    public static SeedOptions? Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        string? profile = null;
        string? server = null;
        string? key = null;
        var accounts = DefaultAccounts;
        var seed = 1;
        for (var i = 0; i < args.Count; i++)
        {
            var option = args[i];
            // Help wins only once the loop reaches it: "--bogus --help" throws first, and in
            // "--profile --help" it is taken as the folder.
            if (option is "--help" or "-h")
            {
                return null;
            }

            if (option is not ("--profile" or "--server" or "--accounts" or "--seed" or "--signing-key"))
            {
                throw new FormatException($"Unknown option '{option}'.");
            }

            // Steps i past the value, so the loop's own increment lands on the next option. A
            // repeated option overwrites the earlier value.
            var value = i + 1 < args.Count ? args[++i] : throw new FormatException($"Option '{option}' needs a value.");
            switch (option)
            {
                case "--profile":
                    profile = value.Length > 0 ? value : throw new FormatException("Option '--profile' needs a folder.");
                    break;
                case "--server":
                    server = Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Query.Length == 0
                        ? value
                        : throw new FormatException($"Option '--server' must be an http:// or https:// address (given: '{value}').");
                    break;
                case "--accounts":
                    accounts = Whole(option, value, 1, 10000);
                    break;
                case "--seed":
                    seed = Whole(option, value, 0, int.MaxValue);
                    break;
                default:
                    key = value;
                    break;
            }
        }

        // Equal null checks mean both targets or neither were given; past this point exactly one
        // is set, which callers rely on.
        if ((profile is null) == (server is null))
        {
            throw new FormatException("Give either --profile or --server.");
        }

        // Precedence is option, then variable, then default. An empty variable counts as unset,
        // but an empty option value is kept and fails the length check below.
        key ??= environment("QUILLMOOR_SIGNING_KEY") is { Length: > 0 } set ? set : LeaderboardServerOptions.DefaultSigningKey;
        if (key.Length != 32 || key.Any(static c => c is < ' ' or > '~'))
        {
            // The key is a secret: its length is told, never the key.
            throw new FormatException($"The signing key must be exactly 32 printable ASCII characters (given: {key.Length} characters).");
        }

        return new SeedOptions(profile, server, accounts, seed, key);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1", "+5" and "1,000" fail, as does a number too
    /// big for int. Both bounds are inclusive: 10000 accounts pass, 10001 throw.
    /// </summary>
    private static int Whole(string option, string value, int min, int max) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? n
            : throw new FormatException($"Option '{option}' must be a whole number from {min} to {max} (given: '{value}').");
}
