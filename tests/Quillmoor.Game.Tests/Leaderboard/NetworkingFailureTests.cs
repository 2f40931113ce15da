/*
 * Covers the ways an operation can end without a usable answer: no connection, a server that
 * refuses connections, an error status, and a request that hangs. The path under test is probe,
 * then whitelist request, then main request, where LoadLeaderboardEntries skips the probe. The
 * tests use the order of paths recorded by the server to show how far an operation got before it
 * stopped. A failed probe yields a quiet default result, while failures after it fault the task.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform.Web;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Leaderboard;

/// <summary>Offline results, unreachable servers, error statuses and hung requests.</summary>
public sealed class NetworkingFailureTests
{
    public static TheoryData<string> Operations => LeaderboardOperations.Names();

    /// <summary>
    /// LoadLeaderboardEntries is missing from the cases because it makes no check and so has no
    /// offline result.
    /// </summary>
    [Theory]
    [InlineData("CreateUser", "")]
    [InlineData("NewHighscore", "")]
    [InlineData("LoadFriendsLeaderboard", "")]
    [InlineData("GetCurrentHighscore", 0)]
    [InlineData("GetCurrentLeaderboardPosition", 0)]
    [InlineData("GetHighscoreTableLength", 0)]
    public void Offline_every_checked_operation_completes_at_once_with_its_offline_result(string operation, object offline)
    {
        using var rig = new LeaderboardRig(online: false);
        using var _ = rig.Game.Enter();

        var result = LeaderboardOperations.Start(new Networking(), operation);

        // Asserted before any frame has run: the offline result must be there when the call
        // returns.
        Assert.True(result.IsCompletedSuccessfully);
        Assert.Equal(offline, LeaderboardOperations.ResultOf(result));
        // A request sent in spite of the failed check would turn up at the server during these
        // frames.
        rig.Game.RunFrames(5);
        Assert.Empty(rig.Server.Requests);
    }

    [Fact]
    public void LoadLeaderboardEntries_makes_no_check()
    {
        using var rig = new LeaderboardRig(online: false);
        using var _ = rig.Game.Enter();
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("a:1;"));

        // The rig is offline for the probe, yet its server still answers, so the operation
        // succeeds where the others would return their default.
        Assert.Equal("a:1;", rig.Complete(new Networking().LoadLeaderboardEntries(0, 9)));
        Assert.DoesNotContain(ScriptedHttpServer.ProbePath, rig.Server.Paths);
    }

    [Fact]
    public void LoadLeaderboardEntries_fails_when_the_server_cannot_be_reached()
    {
        using var rig = new LeaderboardRig(serverUrl: ScriptedHttpServer.ClosedUrl(string.Empty));
        using var _ = rig.Game.Enter();

        // Without a check there is nothing to turn an unreachable server into an empty text, so
        // the caller has to handle the exception.
        Assert.IsType<HttpRequestException>(rig.Failure(new Networking().LoadLeaderboardEntries(0, 9)));
    }

    [Fact]
    public void The_check_tells_whether_the_probe_succeeds()
    {
        // The online rig is left and disposed before the offline one is made, so the two games are
        // never entered together.
        using (var online = new LeaderboardRig())
        using (online.Game.Enter())
        {
            Assert.True(Networking.CheckForInternetConnection());
            // The check costs exactly one request.
            Assert.Equal([ScriptedHttpServer.ProbePath], online.Server.Paths);
        }

        using var offline = new LeaderboardRig(online: false);
        using var _ = offline.Game.Enter();
        Assert.False(Networking.CheckForInternetConnection());
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_error_status_of_the_whitelist_request_fails_and_sends_no_main_request(string operation)
    {
        using var rig = new LeaderboardRig();
        using var _ = rig.Game.Enter();
        rig.Server.Answer("WhitelistRequest.php", ScriptedAnswer.Error(500));

        var error = rig.Failure(LeaderboardOperations.Start(new Networking(), operation));
        rig.Game.RunFrames(5);

        Assert.IsType<HttpRequestException>(error);
        Assert.Equal(ScriptedHttpServer.WhitelistPath, rig.Server.Paths[^1]);
        // Without a challenge there is no token to send, so the operation must stop at the
        // whitelist request.
        Assert.DoesNotContain(LeaderboardOperations.PathOf(operation), rig.Server.Paths);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_error_status_of_the_main_request_fails(string operation)
    {
        using var rig = new LeaderboardRig();
        using var _ = rig.Game.Enter();
        rig.Server.Answer(LeaderboardOperations.EndpointOf(operation), ScriptedAnswer.Error(404));

        var error = rig.Failure(LeaderboardOperations.Start(new Networking(), operation));

        Assert.IsType<HttpRequestException>(error);
        // The full list of paths also shows that a failed main request is not tried again.
        Assert.Equal(
            LeaderboardOperations.Probes(operation)
                ? [ScriptedHttpServer.ProbePath, ScriptedHttpServer.WhitelistPath, LeaderboardOperations.PathOf(operation)]
                : [ScriptedHttpServer.WhitelistPath, LeaderboardOperations.PathOf(operation)],
            rig.Server.Paths);
    }

    [Theory]
    [InlineData("WhitelistRequest.php")]
    [InlineData("GetCurrentHighscore.php")]
    public void A_hung_request_fails_with_a_time_out(string endpoint)
    {
        // The short time-out of 300 ms keeps the test quick; it applies to the client's requests,
        // whichever of the two is left hanging.
        using var rig = new LeaderboardRig(web: new HttpWebClient(requestTimeout: TimeSpan.FromMilliseconds(300)));
        using var _ = rig.Game.Enter();
        rig.Server.Answer(endpoint, ScriptedAnswer.Hang);

        // GetCurrentHighscore sends both the whitelist request and its own, so this one call
        // reaches either hung endpoint.
        Assert.IsType<TimeoutException>(rig.Failure(new Networking().GetCurrentHighscore()));
    }
}
