/*
 * Checks how command line arguments and environment variables become server options. Parse takes
 * the environment as a lookup function, so the tests pass either Variable, backed by a fixed
 * dictionary, or a function that returns null, and the machine's own variables play no part. The
 * outcome is an options object, null for a help request, or a FormatException.
 */
namespace Quillmoor.Leaderboard.Tests;

public sealed class LeaderboardCommandLineTests
{
    private static readonly Dictionary<string, string> Environment = new()
    {
        ["QUILLMOOR_LEADERBOARD_DATABASE"] = "postgres:Host=db",
        ["QUILLMOOR_SIGNING_KEY"] = "EnvEnvEnvEnvEnvEnvEnvEnvEnvEnvEn",
        ["QUILLMOOR_LEADERBOARD_RATE_LIMIT"] = "50",
    };

    [Fact]
    public void Options_beat_environment_variables_which_beat_defaults()
    {
        // The database is given in both places and the option must win; the key and rate limit
        // come from the dictionary alone. Both spellings, "--name value" and "--name=value", are
        // used, and the window is in seconds.
        var options = LeaderboardCommandLine.Parse(["--database", "sqlite:here.db", "--rate-window=30"], Variable)!;

        Assert.Equal("sqlite:here.db", options.Database);
        Assert.Equal("EnvEnvEnvEnvEnvEnvEnvEnvEnvEnvEn", options.SigningKey);
        Assert.Equal(50, options.RateLimitPermits);
        Assert.Equal(TimeSpan.FromSeconds(30), options.RateLimitWindow);
        Assert.Equal("http://127.0.0.1:5080", options.Urls);
    }

    [Fact]
    public void With_nothing_given_the_defaults_hold()
    {
        var options = LeaderboardCommandLine.Parse([], _ => null)!;

        Assert.Equal("sqlite:leaderboard.db", options.Database);
        Assert.Equal("Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuA", options.SigningKey);
        Assert.Equal(600, options.RateLimitPermits);
        Assert.Equal(TimeSpan.FromMinutes(1), options.RateLimitWindow);
        Assert.Empty(options.TrustedProxies);
    }

    [Fact]
    public void Trusted_proxies_are_a_comma_separated_list()
    {
        var options = LeaderboardCommandLine.Parse(["--trusted-proxy", "10.0.0.1, ::1"], _ => null)!;

        Assert.Equal(["10.0.0.1", "::1"], options.TrustedProxies);
    }

    /// <summary>
    /// The first signing key is one character short of 32; the second has 32 but ends in a
    /// non-ASCII one. A database needs a known prefix, and a proxy must be an address, not a host
    /// name.
    /// </summary>
    [Theory]
    [InlineData("--port", "80")]
    [InlineData("--rate-limit", "many")]
    [InlineData("--rate-limit", "-1")]
    [InlineData("--rate-window", "0")]
    [InlineData("--trusted-proxy", "proxy.local")]
    [InlineData("--database")]
    [InlineData("--database", "leaderboard.db")]
    [InlineData("--database", "postgres:Host")]
    [InlineData("--signing-key", "Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7Eu")]
    [InlineData("--signing-key", "Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7Eu\u00e9")]
    [InlineData("--max-connections", "0")]
    public void Unusable_arguments_are_refused(params string[] args) =>
        Assert.Throws<FormatException>(() => LeaderboardCommandLine.Parse(args, _ => null));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_gives_no_options(string arg) => Assert.Null(LeaderboardCommandLine.Parse([arg], _ => null));

    private static string? Variable(string name) => Environment.GetValueOrDefault(name);
}
