/*
 * Lets table-driven tests run the leaderboard calls of Networking by name. A test takes a name
 * from All or Names, passes it to Start, and reads the finished task with ResultOf; the other
 * methods tell what requests and what kind of answer to expect for that name.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Support;

/// <summary>Each leaderboard operation by name, with ordinary arguments, for tables of cases.</summary>
public static class LeaderboardOperations
{
    /// <summary>
    /// Each name here needs an arm in Start, which throws for a name it does not know.
    /// </summary>
    public static readonly string[] All =
    [
        "CreateUser",
        "NewHighscore",
        "GetCurrentHighscore",
        "LoadLeaderboardEntries",
        "GetCurrentLeaderboardPosition",
        "GetHighscoreTableLength",
        "LoadFriendsLeaderboard",
    ];

    /// <summary>
    /// Returns the task without waiting for it, so a test can run frames meanwhile; ResultOf later
    /// recovers the int or string from the task's runtime type.
    /// </summary>
    public static Task Start(Networking net, string operation) => operation switch
    {
        "CreateUser" => net.CreateUser("bob", 0, "N3wK3yN3wK3y0000"),
        "NewHighscore" => net.NewHighscore(1520.5f),
        "GetCurrentHighscore" => net.GetCurrentHighscore(),
        "LoadLeaderboardEntries" => net.LoadLeaderboardEntries(0, 9),
        "GetCurrentLeaderboardPosition" => net.GetCurrentLeaderboardPosition(1520),
        "GetHighscoreTableLength" => net.GetHighscoreTableLength(),
        "LoadFriendsLeaderboard" => net.LoadFriendsLeaderboard("bob;carol;"),
        _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, null),
    };

    /// <summary>The path of the operation's main request.</summary>
    public static string PathOf(string operation) => ScriptedHttpServer.Prefix + EndpointOf(operation);

    /// <summary>
    /// Only NewHighscore differs from its endpoint, ChangeHighscore.php. Names are not checked: an
    /// unknown one simply gets .php added.
    /// </summary>
    public static string EndpointOf(string operation) =>
        (operation == "NewHighscore" ? "ChangeHighscore" : operation) + ".php";

    /// <summary>
    /// Defined by exclusion, so a name added to All counts as probing unless it is excluded here
    /// too.
    /// </summary>
    public static bool Probes(string operation) => operation != "LoadLeaderboardEntries";

    public static bool AnswersInteger(string operation) =>
        operation is "GetCurrentHighscore" or "GetCurrentLeaderboardPosition" or "GetHighscoreTableLength";

    /// <summary>The value of a completed operation, a text or an integer.</summary>
    public static object ResultOf(Task operation) => operation switch
    {
        Task<int> number => number.GetAwaiter().GetResult(),
        Task<string> text => text.GetAwaiter().GetResult(),
        _ => throw new ArgumentException("not a leaderboard operation", nameof(operation)),
    };

    public static TheoryData<string> Names() => [.. All];
}
