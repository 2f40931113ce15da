/*
 * Checks the size caps on server answers at their exact edge, for the challenge as well as for the
 * main answer. Each theory scripts the server through a LeaderboardRig, starts an operation by
 * name through LeaderboardOperations and looks at its result or its failure. The first two run the
 * same operation twice, once with an answer at the cap and once with one byte more, so an
 * off-by-one in either direction shows. The last uses an answer without an end to show that
 * reading stops at the cap.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Leaderboard;

/// <summary>Every answer has a cap; a longer one fails the operation before any work is done with it.</summary>
public sealed class NetworkingAnswerLimitTests
{
    public static TheoryData<string> Operations => LeaderboardOperations.Names();

    /// <summary>
    /// The three operations that fall to the default arm are the ones answering with a whole
    /// number.
    /// </summary>
    private static int LimitOf(string operation) => operation switch
    {
        "CreateUser" or "NewHighscore" => Networking.MessageLimit,
        "LoadLeaderboardEntries" or "LoadFriendsLeaderboard" => Networking.EntryListLimit,
        _ => Networking.IntegerLimit,
    };

    /// <summary>An answer of exactly <paramref name="bytes"/> bytes that the operation reads as a success.</summary>
    private static string AnswerOf(string operation, int bytes) =>
        LeaderboardOperations.AnswersInteger(operation) ? new string(' ', bytes - 2) + "42" : new string('a', bytes);

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_challenge_at_the_cap_is_taken_and_one_byte_more_fails_without_a_main_request(string operation)
    {
        using var rig = new LeaderboardRig();
        using var _ = rig.Game.Enter();
        var atCap = new string('c', Networking.ChallengeLimit);
        // The challenge depends on the number of the request: the first operation gets one at the
        // cap, the second gets one byte more.
        rig.Server.Challenge = n => n == 1 ? atCap : atCap + "!";
        rig.Server.Answer(LeaderboardOperations.EndpointOf(operation), ScriptedAnswer.Ok(AnswerOf(operation, 2)));

        var first = LeaderboardOperations.Start(new Networking(), operation);
        Assert.True(rig.Game.RunUntilCompleted(first) && first.IsCompletedSuccessfully, "a challenge at the cap is taken");
        var error = rig.Failure(LeaderboardOperations.Start(new Networking(), operation));
        // Extra frames give a wrongly sent main request time to reach the server before the paths
        // are checked.
        rig.Game.RunFrames(5);

        Assert.IsType<HttpRequestException>(error);
        Assert.Contains($"longer than {Networking.ChallengeLimit} bytes", error.Message, StringComparison.Ordinal);
        // The one main request belongs to the first operation; a second would mean the client went
        // on after an oversized challenge.
        Assert.Single(rig.Server.Paths, p => p == LeaderboardOperations.PathOf(operation));
        Assert.Equal(ScriptedHttpServer.WhitelistPath, rig.Server.Paths[^1]);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void An_answer_at_the_cap_is_read_and_one_byte_more_fails(string operation)
    {
        using var rig = new LeaderboardRig();
        using var _ = rig.Game.Enter();
        var endpoint = LeaderboardOperations.EndpointOf(operation);

        rig.Server.Answer(endpoint, ScriptedAnswer.Ok(AnswerOf(operation, LimitOf(operation))));
        var first = LeaderboardOperations.Start(new Networking(), operation);
        Assert.True(rig.Game.RunUntilCompleted(first), "the operation is still pending");
        var read = LeaderboardOperations.ResultOf(first);
        rig.Server.Answer(endpoint, ScriptedAnswer.Ok(AnswerOf(operation, LimitOf(operation) + 1)));
        var error = rig.Failure(LeaderboardOperations.Start(new Networking(), operation));

        // For integers the padding disappears in parsing and leaves 42; texts must come back at
        // full length.
        Assert.Equal(LeaderboardOperations.AnswersInteger(operation) ? 42 : AnswerOf(operation, LimitOf(operation)), read);
        Assert.IsType<HttpRequestException>(error);
    }

    [Theory]
    [InlineData("WhitelistRequest.php")]
    [InlineData("GetCurrentHighscore.php")]
    [InlineData("LoadLeaderboardEntries.php")]
    public void An_answer_that_never_ends_is_refused_at_the_cap_not_read_to_its_end(string endpoint)
    {
        using var rig = new LeaderboardRig();
        using var _ = rig.Game.Enter();
        rig.Server.Answer(endpoint, ScriptedAnswer.Stream);
        // The whitelist request comes before the main request of any operation, so
        // GetCurrentHighscore serves for that endpoint as well as for its own.
        var operation = endpoint == "LoadLeaderboardEntries.php" ? "LoadLeaderboardEntries" : "GetCurrentHighscore";

        var error = rig.Failure(LeaderboardOperations.Start(new Networking(), operation));

        // A read to the end would have lasted until the request's time-out, and failed with TimeoutException.
        Assert.IsType<HttpRequestException>(error);
        Assert.Contains("longer than", error.Message, StringComparison.Ordinal);
    }
}
