/*
 * Checks how the leaderboard server starts, which settings it refuses and how it handles idle
 * connections. Some tests call LeaderboardServer.StartAsync in process and look at the exception,
 * the address or the log; others launch the standalone program and judge it by exit code, output
 * and error text. RunProgramAsync serves runs that should end by themselves, and
 * AssertOneLineFailure holds what failed starts with exit code 1 have in common. Where a test has
 * both a database and a server, the database is declared first, so that it is disposed last.
 */
using System.Net;
using System.Net.Sockets;
using Quillmoor.Leaderboard.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

public sealed class LeaderboardServerStartTests
{
    /// <summary>
    /// The keys fail for different reasons: too short, 33 characters, a non-ASCII letter, and a tab
    /// within 32 characters. The third has 31 characters but 32 bytes in UTF-8, so counting bytes
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData("too-short")]
    [InlineData("Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuAB")]
    [InlineData("Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7Eü")]
    [InlineData("Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7E\tA")]
    public async Task A_signing_key_other_than_32_printable_ascii_characters_is_refused(string key)
    {
        await using var database = new SqliteTestDatabase();

        await Assert.ThrowsAsync<ArgumentException>(() =>
            LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, SigningKey = key }));
    }

    /// <summary>
    /// The first two have no known prefix; the last two have one, but nothing or only a blank after
    /// it.
    /// </summary>
    [Theory]
    [InlineData("leaderboard.db")]
    [InlineData("mysql:Server=x")]
    [InlineData("sqlite:")]
    [InlineData("postgres: ")]
    public async Task An_unknown_database_setting_is_refused(string setting) =>
        await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = setting }));

    /// <summary>
    /// An entry must be a single IP address, so a network range is refused just like a host name.
    /// </summary>
    [Theory]
    [InlineData("proxy.example")]
    [InlineData("10.0.0.0/8")]
    [InlineData("")]
    public async Task A_trusted_proxy_that_is_no_address_is_refused(string proxy)
    {
        await using var database = new SqliteTestDatabase();

        await Assert.ThrowsAsync<ArgumentException>(() =>
            LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, TrustedProxies = [proxy], LogSink = _ => { } }));
    }

    [Fact]
    public async Task The_default_address_is_a_free_loopback_port_given_without_a_trailing_slash()
    {
        await using var database = new SqliteTestDatabase();
        await using var first = await LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, LogSink = _ => { } });
        // Both servers run at the same time, so a fixed default port would make this second start
        // fail.
        await using var second = await LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, LogSink = _ => { } });

        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", first.BaseUrl);
        Assert.NotEqual(first.BaseUrl, second.BaseUrl);
        using var client = new HttpClient();
        Assert.Equal(HttpStatusCode.NoContent, (await client.GetAsync(first.BaseUrl + "/generate_204")).StatusCode);
    }

    [Fact]
    public async Task The_standalone_program_serves_until_it_is_terminated()
    {
        await using var database = new SqliteTestDatabase();
        var port = Loopback.FreePort();
        var program = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Leaderboard.dll");
        using var process = ChildProcess.Start(ChildProcess.DotnetHost(), [program, "--urls", $"http://127.0.0.1:{port}", "--database", database.Setting]);
        try
        {
            // The banner is awaited before the first request, because until it appears the child
            // may not be listening yet.
            var banner = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal($"Quillmoor leaderboard listening on http://127.0.0.1:{port}", banner);
            using var client = new HttpClient();
            var challenge = await client.GetStringAsync($"http://127.0.0.1:{port}/PHPQuillmoor/WhitelistRequest.php");
            // The endpoint wants a token made from a challenge, so one is fetched first. The table
            // of a new database has length 0.
            var length = await client.GetStringAsync($"http://127.0.0.1:{port}/PHPQuillmoor/GetHighscoreTableLength.php?SEC={TokenMaker.Token(challenge)}");
            Assert.Equal("0", length);

            // SIGTERM lets the program shut down in order and return 0; Process.Kill would end it
            // by force and leave that path untested.
            ChildProcess.Run("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            // Reached with a live process when an assertion or a wait failed; without the kill the
            // child would outlive the test.
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    [Fact]
    public async Task An_idle_connection_flood_is_capped_logged_and_outlived()
    {
        await using var database = new SqliteTestDatabase();
        var log = new LogCapture();
        var clock = new ManualClock();
        // The idle timeout of one minute is far longer than the three seconds EndsSoonAsync waits,
        // so connections within the cap should still be open when they are counted.
        await using var server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Database = database.Setting,
            MaxConnections = 20,
            IdleConnectionTimeout = TimeSpan.FromMinutes(1),
            LogSink = log.Write,
            TimeProvider = clock,
        });
        var address = new Uri(server.BaseUrl);
        var flood = new List<TcpClient>();
        try
        {
            for (var i = 0; i < 300; i++)
            {
                var connection = new TcpClient();
                try
                {
                    await connection.ConnectAsync(address.Host, address.Port);
                    flood.Add(connection);
                }
                catch (SocketException)
                {
                    // Refused before it was accepted: the flood outran the listen backlog.
                    connection.Dispose();
                }
            }
            // The connections are watched together, so the whole check takes about three seconds
            // and not three for each one left open.
            var ended = await Task.WhenAll(flood.Select(EndsSoonAsync));

            // Connections that did not end must match the cap: if all 300 connected, 280 were
            // closed and 20 remain.
            Assert.Equal(20, flood.Count - ended.Count(e => e));
            // The flood is disposed only in the finally block, so the 20 places are still taken
            // and one more client must be turned away.
            using var late = new TcpClient();
            try
            {
                await late.ConnectAsync(address.Host, address.Port);
                Assert.True(await EndsSoonAsync(late));
            }
            catch (SocketException)
            {
                // Reset while connecting: refused all the same.
            }
        }
        finally
        {
            // Gives the places back, which the request below depends on.
            flood.ForEach(connection => connection.Dispose());
        }

        clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(HttpStatusCode.NoContent, await FirstAnswerAsync(server.BaseUrl + "/generate_204"));
        // Hundreds of refusals must yield one line, not one each, so a flood cannot fill the log.
        Assert.Single(log.Lines, line => line.Contains("Connection limit of 20 reached", StringComparison.Ordinal));
        Assert.Single(log.Lines, line => line.Contains("Connections accepted again", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_connection_that_sends_no_request_is_closed()
    {
        await using var database = new SqliteTestDatabase();
        await using var server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Database = database.Setting,
            IdleConnectionTimeout = TimeSpan.FromSeconds(1),
            LogSink = _ => { },
        });
        var address = new Uri(server.BaseUrl);
        using var idle = new TcpClient();
        await idle.ConnectAsync(address.Host, address.Port);

        // A read of 0 bytes means the server closed its side. If it does not, the 20 second limit
        // fails the test instead of letting it hang.
        var read = await idle.GetStream().ReadAsync(new byte[1]).AsTask().WaitAsync(TimeSpan.FromSeconds(20));

        Assert.Equal(0, read);
    }

    [Theory]
    [InlineData("--signing-key", "too-short")]
    [InlineData("--database", "mysql:Server=x")]
    [InlineData("--database", "postgres:Port=notaport")]
    [InlineData("--max-connections", "3")]
    public async Task The_standalone_program_refuses_a_bad_option_with_usage_and_exit_code_2(string option, string value)
    {
        await using var database = new SqliteTestDatabase();
        // A row about another option also gets a usable database, so the option under test is the
        // only thing wrong.
        string[] args = option == "--database" ? [option, value] : ["--database", database.Setting, option, value];

        var (exitCode, output, error) = await RunProgramAsync(args);

        Assert.Equal(2, exitCode);
        // The first line of the error text must name the bad option; the usage text may follow it.
        Assert.Contains(option, error.Split('\n')[0], StringComparison.Ordinal);
        Assert.Contains("Quillmoor leaderboard server", error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        Assert.Equal("", output);
        // For rows that pass this database, the refusal must come before the file is created.
        Assert.False(File.Exists(database.FilePath));
    }

    public static TheoryData<string> UnusableDatabases => new()
    {
        // Nothing listens on port 1; the password must not be echoed.
        "postgres:Host=127.0.0.1;Port=1;Database=x;Username=x;Password=Hunter2Secret;Timeout=5",
        "sqlite:/proc/no-such-folder/leaderboard.db",
    };

    [Theory]
    [MemberData(nameof(UnusableDatabases))]
    public async Task A_start_that_fails_on_the_database_is_one_line_and_exit_code_1(string setting)
    {
        var (exitCode, output, error) = await RunProgramAsync(["--database", setting, "--urls", $"http://127.0.0.1:{Loopback.FreePort()}"]);

        AssertOneLineFailure(exitCode, output, error);
    }

    [SkippableFact]
    public async Task A_wrong_database_password_is_one_line_without_the_password()
    {
        Skip.If(PostgresTestDatabase.ConnectionString is null, PostgresTestDatabase.Variable + " is not set");
        // Only the password is replaced; host and user stay as configured, so it is the login that
        // fails and not the connection.
        var setting = "postgres:" + new Npgsql.NpgsqlConnectionStringBuilder(PostgresTestDatabase.ConnectionString) { Password = "Hunter2Secret" };

        var (exitCode, output, error) = await RunProgramAsync(["--database", setting, "--urls", $"http://127.0.0.1:{Loopback.FreePort()}"]);

        AssertOneLineFailure(exitCode, output, error);
        // The message must mention the word, while AssertOneLineFailure has already ruled out the
        // password itself.
        Assert.Contains("password", error, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public async Task A_port_in_use_is_one_line_and_exit_code_1()
    {
        await using var database = new SqliteTestDatabase();
        // Port 0 lets the system pick a free port, which this listener then holds until the test
        // ends.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;

        var (exitCode, output, error) = await RunProgramAsync(["--database", database.Setting, "--urls", $"http://127.0.0.1:{port}"]);

        AssertOneLineFailure(exitCode, output, error);
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), error, StringComparison.Ordinal);
    }

    private static void AssertOneLineFailure(int exitCode, string output, string error)
    {
        Assert.Equal(1, exitCode);
        Assert.Equal("", output);
        // Empty entries are dropped, so the line break at the end does not count as a second line.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("The leaderboard server could not start: ", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("Hunter2Secret", error, StringComparison.Ordinal);
    }

    /// <summary>The standalone program in a clean environment: none of this machine's settings reach it.</summary>
    private static async Task<(int ExitCode, string Output, string Error)> RunProgramAsync(string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Leaderboard.dll");
        using var process = ChildProcess.Start(ChildProcess.DotnetHost(), [program, .. args]);
        // Both streams are read from before the wait: a child that fills an unread pipe would
        // block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
        return (process.ExitCode, await output, await error);
    }

    /// <summary>
    /// Tells whether the server ends the connection within three seconds. A read of 0 bytes is an
    /// orderly close and an IOException or SocketException a reset, both true; a timeout gives
    /// false and leaves the connection open for the caller to dispose.
    /// </summary>
    private static async Task<bool> EndsSoonAsync(TcpClient connection)
    {
        try
        {
            return await connection.GetStream().ReadAsync(new byte[1]).AsTask().WaitAsync(TimeSpan.FromSeconds(3)) == 0;
        }
        catch (TimeoutException)
        {
            return false;
        }
        catch (Exception error) when (error is IOException or SocketException)
        {
            return true;
        }
    }

    // Closed flood connections take a moment to be seen by the server.
    private static async Task<HttpStatusCode> FirstAnswerAsync(string address)
    {
        using var client = new HttpClient();
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                return (await client.GetAsync(address)).StatusCode;
            }
            catch (HttpRequestException) when (attempt < 50)
            {
                // Up to 50 retries, about five seconds of waiting in all; after that the filter no
                // longer matches and the exception reaches the test.
                await Task.Delay(100);
            }
        }
    }
}
