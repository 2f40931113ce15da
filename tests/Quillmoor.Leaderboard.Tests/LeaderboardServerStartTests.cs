using System.Net;
using Quillmoor.Leaderboard.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

public sealed class LeaderboardServerStartTests
{
    [Theory]
    [InlineData("too-short")]
    [InlineData("Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuAB")]
    [InlineData("Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7Eü")]
    [InlineData("Qm8vT2xK9pLw4ZrN6sYc1HbF3jDg7E\tA")]
    public async Task ASigningKeyOtherThan32PrintableAsciiCharactersIsRefused(string key)
    {
        await using var database = new SqliteTestDatabase();

        await Assert.ThrowsAsync<ArgumentException>(() =>
            LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, SigningKey = key }));
    }

    [Theory]
    [InlineData("leaderboard.db")]
    [InlineData("mysql:Server=x")]
    [InlineData("sqlite:")]
    [InlineData("postgres: ")]
    public async Task AnUnknownDatabaseSettingIsRefused(string setting) =>
        await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = setting }));

    [Theory]
    [InlineData("proxy.example")]
    [InlineData("10.0.0.0/8")]
    [InlineData("")]
    public async Task ATrustedProxyThatIsNoAddressIsRefused(string proxy)
    {
        await using var database = new SqliteTestDatabase();

        await Assert.ThrowsAsync<ArgumentException>(() =>
            LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, TrustedProxies = [proxy], LogSink = _ => { } }));
    }

    [Fact]
    public async Task TheDefaultAddressIsAFreeLoopbackPortGivenWithoutATrailingSlash()
    {
        await using var database = new SqliteTestDatabase();
        await using var first = await LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, LogSink = _ => { } });
        await using var second = await LeaderboardServer.StartAsync(new LeaderboardServerOptions { Database = database.Setting, LogSink = _ => { } });

        Assert.Matches(@"^http://127\.0\.0\.1:\d+$", first.BaseUrl);
        Assert.NotEqual(first.BaseUrl, second.BaseUrl);
        using var client = new HttpClient();
        Assert.Equal(HttpStatusCode.NoContent, (await client.GetAsync(first.BaseUrl + "/generate_204")).StatusCode);
    }

    [Fact]
    public async Task TheStandaloneProgramServesUntilItIsTerminated()
    {
        await using var database = new SqliteTestDatabase();
        var port = Loopback.FreePort();
        var program = Path.Combine(AppContext.BaseDirectory, "Quillmoor.Leaderboard.dll");
        using var process = ChildProcess.Start(ChildProcess.DotnetHost(), [program, "--urls", $"http://127.0.0.1:{port}", "--database", database.Setting]);
        try
        {
            var banner = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal($"Quillmoor leaderboard listening on http://127.0.0.1:{port}", banner);
            using var client = new HttpClient();
            var challenge = await client.GetStringAsync($"http://127.0.0.1:{port}/PHPQuillmoor/WhitelistRequest.php");
            var length = await client.GetStringAsync($"http://127.0.0.1:{port}/PHPQuillmoor/GetHighscoreTableLength.php?SEC={TokenMaker.Token(challenge)}");
            Assert.Equal("0", length);

            ChildProcess.Run("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)], TimeSpan.FromSeconds(10));
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(0, process.ExitCode);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }
}
