/*
 * Tests the seeding tool in two parts: how its command line is parsed, and what demo accounts it
 * makes up. Parsing takes the arguments and a lookup function for environment variables, which
 * lets the tests supply an environment without touching the real one. The demo accounts are
 * checked for names the server accepts and for being repeatable from a seed.
 */
using Quillmoor.Leaderboard.Accounts;
using Quillmoor.Seed;

namespace Quillmoor.Game.Tests.Leaderboard;

public sealed class SeedToolTests
{
    /// <summary>
    /// Giving both targets gets the same message as giving neither. The checks on the count cover a
    /// number out of range (0) and a text that is no number, and both messages quote what was
    /// given. The signing key is the exception: its message gives the length, 12, and not the key.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--accounts", "5" }, "Give either --profile or --server.")]
    [InlineData(new[] { "--profile", "p", "--server", "http://h" }, "Give either --profile or --server.")]
    [InlineData(new[] { "--profile", "p", "--accounts", "0" }, "Option '--accounts' must be a whole number from 1 to 10000 (given: '0').")]
    [InlineData(new[] { "--profile", "p", "--accounts", "many" }, "Option '--accounts' must be a whole number from 1 to 10000 (given: 'many').")]
    [InlineData(new[] { "--server", "ftp://h" }, "Option '--server' must be an http:// or https:// address (given: 'ftp://h').")]
    [InlineData(new[] { "--server", "http://h", "--signing-key", "short-secret" }, "The signing key must be exactly 32 printable ASCII characters (given: 12 characters).")]
    [InlineData(new[] { "--profile" }, "Option '--profile' needs a value.")]
    [InlineData(new[] { "--frobnicate" }, "Unknown option '--frobnicate'.")]
    public void A_command_line_that_cannot_be_used_is_refused_in_one_line(string[] args, string message)
    {
        // The lookup returns null, so no case can be rescued by a signing key set on the machine
        // running the test.
        var error = Assert.Throws<FormatException>(() => SeedOptions.Parse(args, _ => null));
        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void The_signing_key_comes_from_the_option_then_the_environment()
    {
        // Both keys have the required 32 characters and differ, so the result shows which source
        // was used.
        var fromEnvironment = new string('e', 32);
        var fromOption = new string('o', 32);
        Assert.Equal(fromEnvironment, SeedOptions.Parse(["--server", "http://h"], _ => fromEnvironment)!.SigningKey);
        Assert.Equal(fromOption, SeedOptions.Parse(["--server", "http://h", "--signing-key", fromOption], _ => fromEnvironment)!.SigningKey);
        // Null stands for a request for help, which needs neither a profile nor a server; callers
        // must check for it before using the options.
        Assert.Null(SeedOptions.Parse(["--help"], _ => null));
    }

    [Fact]
    public void Demo_accounts_have_distinct_names_the_server_takes_and_a_seed_gives_the_same_table()
    {
        var accounts = LeaderboardSeeder.Demo(100, seed: 3);

        Assert.Equal(100, accounts.Select(a => a.Name).Distinct(StringComparer.Ordinal).Count());
        // The check returns null for an acceptable name, so demo names are held to the server's
        // own rules.
        Assert.All(accounts, a => Assert.Null(UserNameRules.Check(a.Name)));
        Assert.All(accounts, a => Assert.InRange(a.Score, 150, 9000));
        // Compares the two lists element by element; a different seed must change at least one
        // account or their order.
        Assert.Equal(accounts, LeaderboardSeeder.Demo(100, seed: 3));
        Assert.NotEqual(accounts, LeaderboardSeeder.Demo(100, seed: 4));
    }
}
