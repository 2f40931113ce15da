/*
 * Pins down how the client turns the body of a successful answer into a result. Integer operations
 * parse it strictly and fail the task on anything else, while text operations hand it back
 * untouched. Each case scripts one body for the operation's endpoint, starts the operation by name
 * and takes the outcome from the rig's Complete or Failure.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Leaderboard;

/// <summary>What each operation makes of the server's answer.</summary>
public sealed class NetworkingAnswerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so scripted answers and
    /// recorded requests do not carry over between cases.
    /// </summary>
    private readonly LeaderboardRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData("GetCurrentHighscore", "42\n", 42)]
    [InlineData("GetCurrentLeaderboardPosition", " 42 ", 42)]
    [InlineData("GetHighscoreTableLength", "\t42\r\n", 42)]
    [InlineData("GetHighscoreTableLength", "+7", 7)]
    [InlineData("GetHighscoreTableLength", "-7", -7)]
    [InlineData("GetHighscoreTableLength", "0", 0)]
    [InlineData("GetHighscoreTableLength", "2147483647", int.MaxValue)]
    [InlineData("GetHighscoreTableLength", "-2147483648", int.MinValue)]
    public void Integer_answers_may_have_white_space_and_one_sign(string operation, string body, int expected)
    {
        using var _ = rig.Game.Enter();
        rig.Server.Answer(LeaderboardOperations.EndpointOf(operation), ScriptedAnswer.Ok(body));

        // Start returns a plain Task; the cast also checks the result type, since a text operation
        // would throw InvalidCastException here.
        var result = rig.Complete((Task<int>)LeaderboardOperations.Start(new Networking(), operation));

        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The two overflow cases lie one step outside the int range, next to the limits accepted
    /// above. An error text such as "User not found" sent with a success status also ends as a
    /// FormatException, so callers never see it as a score.
    /// </summary>
    [Theory]
    [InlineData("GetCurrentHighscore", "42abc", typeof(FormatException))]
    [InlineData("GetCurrentLeaderboardPosition", "4.2", typeof(FormatException))]
    [InlineData("GetHighscoreTableLength", "", typeof(FormatException))]
    [InlineData("GetHighscoreTableLength", "2147483648", typeof(OverflowException))]
    [InlineData("GetHighscoreTableLength", "-2147483649", typeof(OverflowException))]
    [InlineData("GetHighscoreTableLength", "4 2", typeof(FormatException))]
    [InlineData("GetHighscoreTableLength", "+-4", typeof(FormatException))]
    [InlineData("GetHighscoreTableLength", "1,000", typeof(FormatException))]
    [InlineData("GetHighscoreTableLength", "42\0", typeof(FormatException))]
    [InlineData("GetCurrentHighscore", "User not found", typeof(FormatException))]
    public void Other_integer_answers_fail_the_operation(string operation, string body, Type error)
    {
        using var _ = rig.Game.Enter();
        rig.Server.Answer(LeaderboardOperations.EndpointOf(operation), ScriptedAnswer.Ok(body));

        // Assert.IsType wants the exact type, so a FormatException does not pass for an
        // OverflowException or the other way round.
        Assert.IsType(error, rig.Failure(LeaderboardOperations.Start(new Networking(), operation)));
    }

    /// <summary>
    /// Trailing line breaks survive, so a caller comparing with "User created" gets no match for
    /// "User created\n". Blank and empty bodies count as success too.
    /// </summary>
    [Theory]
    [InlineData("CreateUser", "User created\n")]
    [InlineData("CreateUser", "Username already taken")]
    [InlineData("NewHighscore", "  \r\n")]
    [InlineData("LoadLeaderboardEntries", "alice:1520;bob:980;")]
    [InlineData("LoadFriendsLeaderboard", " Jürgen:5;\r\n")]
    [InlineData("LoadFriendsLeaderboard", "")]
    public void Text_answers_are_returned_unchanged(string operation, string body)
    {
        using var _ = rig.Game.Enter();
        rig.Server.Answer(LeaderboardOperations.EndpointOf(operation), ScriptedAnswer.Ok(body));

        var result = rig.Complete((Task<string>)LeaderboardOperations.Start(new Networking(), operation));

        Assert.Equal(body, result);
    }
}
