/*
 * Checks the exact requests the client sends, as recorded by a scripted server. An operation first
 * asks for a challenge, encrypts it with the signing key into the SEC token, and then sends its
 * main request with that token and its own values. The tests compare whole addresses, so escaping,
 * order of values and number formatting all count. Others cover when stored values are read, how
 * overlapping operations stay apart, and on which thread and frame a caller continues.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Leaderboard;

/// <summary>What each operation sends, as the server receives it.</summary>
public sealed class NetworkingRequestTests : IDisposable
{
    private const string Key = LeaderboardRig.ClientKey;

    private readonly LeaderboardRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Case name, endpoint and the text expected after the token. Values are escaped as UTF-8
    /// percent codes: a blank becomes %20 and not a plus sign, "ü" becomes %C3%BC, and the marks ~
    /// - . _ stay as they are. The case names are keys into Start, so both lists must be changed
    /// together.
    /// </summary>
    public static TheoryData<string, string, string> Addresses => new()
    {
        { "CreateUser alice", "CreateUser.php", "&Username=alice&Highscore=0&CK=N3wK3yN3wK3y0000" },
        { "CreateUser blank and ampersand", "CreateUser.php", "&Username=al%20ice%26bob&Highscore=-5&CK=N3wK3yN3wK3y0000" },
        { "CreateUser non-ASCII", "CreateUser.php", "&Username=J%C3%BCrgen%F0%9F%98%80&Highscore=2147483647&CK=N3wK3yN3wK3y0000" },
        { "CreateUser reserved characters", "CreateUser.php", "&Username=a%2Bb%3Dc%2Fd%3Fe%23f%3Bg%25h~i-j.k_l&Highscore=0&CK=N3wK3yN3wK3y0000" },
        { "NewHighscore 1234.9", "ChangeHighscore.php", $"&Username=alice&Highscore=1234&CK={Key}" },
        { "NewHighscore 0.5", "ChangeHighscore.php", $"&Username=alice&Highscore=0&CK={Key}" },
        { "NewHighscore -3.7", "ChangeHighscore.php", $"&Username=alice&Highscore=-3&CK={Key}" },
        { "GetCurrentHighscore", "GetCurrentHighscore.php", $"&Username=alice&CK={Key}" },
        { "LoadLeaderboardEntries", "LoadLeaderboardEntries.php", "&from=10&to=-1" },
        { "GetCurrentLeaderboardPosition", "GetCurrentLeaderboardPosition.php", "&Highscore=1520" },
        { "GetHighscoreTableLength", "GetHighscoreTableLength.php", string.Empty },
        { "Friends trimmed once", "LoadFriendsLeaderboard.php", "&Users=alice;bob;me" },
        { "Friends double ;", "LoadFriendsLeaderboard.php", "&Users=alice;" },
        { "Friends lone ;", "LoadFriendsLeaderboard.php", "&Users=" },
        { "Friends without final ;", "LoadFriendsLeaderboard.php", "&Users=alice" },
        { "Friends encoded around ;", "LoadFriendsLeaderboard.php", "&Users=b%20ob;J%C3%BCrgen;a%26b" },
    };

    /// <summary>
    /// Turns a case name into the call it describes. An unknown name throws, so a case added to the
    /// table alone fails at once.
    /// </summary>
    private static Task Start(Networking net, string operation) => operation switch
    {
        "CreateUser alice" => net.CreateUser("alice", 0, "N3wK3yN3wK3y0000"),
        "CreateUser blank and ampersand" => net.CreateUser("al ice&bob", -5, "N3wK3yN3wK3y0000"),
        "CreateUser non-ASCII" => net.CreateUser("Jürgen😀", int.MaxValue, "N3wK3yN3wK3y0000"),
        "CreateUser reserved characters" => net.CreateUser("a+b=c/d?e#f;g%h~i-j.k_l", 0, "N3wK3yN3wK3y0000"),
        "NewHighscore 1234.9" => net.NewHighscore(1234.9f),
        "NewHighscore 0.5" => net.NewHighscore(0.5f),
        "NewHighscore -3.7" => net.NewHighscore(-3.7f),
        "GetCurrentHighscore" => net.GetCurrentHighscore(),
        "LoadLeaderboardEntries" => net.LoadLeaderboardEntries(10, -1),
        "GetCurrentLeaderboardPosition" => net.GetCurrentLeaderboardPosition(1520),
        "GetHighscoreTableLength" => net.GetHighscoreTableLength(),
        "Friends trimmed once" => net.LoadFriendsLeaderboard("alice;bob;me;"),
        "Friends double ;" => net.LoadFriendsLeaderboard("alice;;"),
        "Friends lone ;" => net.LoadFriendsLeaderboard(";"),
        "Friends without final ;" => net.LoadFriendsLeaderboard("alice"),
        "Friends encoded around ;" => net.LoadFriendsLeaderboard("b ob;Jürgen;a&b;"),
        _ => throw new ArgumentOutOfRangeException(nameof(operation), operation, null),
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Sends_the_whitelist_request_then_the_exact_address(string operation, string endpoint, string pairs)
    {
        using var _ = rig.Game.Enter();
        // "42" is readable both as a number and as a text, so one answer suits all the operations.
        rig.Server.Answer(endpoint, ScriptedAnswer.Ok("42"));

        rig.Game.RunUntilCompleted(Start(new Networking(), operation));

        // The expected token comes from the rig and is not copied from the request, so a wrong
        // token makes the addresses differ.
        var main = $"{ScriptedHttpServer.Prefix}{endpoint}?SEC={rig.ExpectedToken()}{pairs}";
        string[] expected = endpoint == "LoadLeaderboardEntries.php"
            ? [ScriptedHttpServer.WhitelistPath, main]
            : [ScriptedHttpServer.ProbePath, ScriptedHttpServer.WhitelistPath, main];
        Assert.Equal(expected, rig.Server.Requests.Select(r => r.Target));
        // The server's own check of the token is a second proof beside the comparison of
        // addresses.
        Assert.True(rig.Server.Requests[^1].TokenMatches);
    }

    /// <summary>
    /// Outer blanks, line breaks and non-ASCII letters must reach the cipher untouched; trimming
    /// the challenge would give another token. An empty challenge is also encrypted and sent.
    /// </summary>
    [Theory]
    [InlineData(" spaced challenge \r\n")]
    [InlineData("Grüße aus dem Moor, sechzehn++ und mehr")]
    [InlineData("")]
    public void The_token_is_made_from_the_challenge_exactly_as_received(string challenge)
    {
        using var _ = rig.Game.Enter();
        rig.Server.Challenge = _ => challenge;
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("5"));

        Assert.Equal(5, rig.Complete(new Networking().GetHighscoreTableLength()));

        var main = rig.Server.Requests[^1];
        // ReferenceCipher computes the token independently of the client, in ECB mode and written
        // as hex.
        Assert.Equal($"{ScriptedHttpServer.Prefix}GetHighscoreTableLength.php?SEC={ReferenceCipher.EcbHex(challenge, LeaderboardRig.SigningKey)}", main.Target);
        Assert.True(main.TokenMatches);
    }

    [Theory]
    [InlineData("NewHighscore")]
    [InlineData("GetCurrentHighscore")]
    public void The_stored_name_and_key_are_read_when_the_challenge_arrives(string operation)
    {
        using var _ = rig.Game.Enter();
        var pending = LeaderboardOperations.Start(new Networking(), operation);

        // The call has returned and sent its whitelist request; no frame has run its continuation yet.
        rig.StoreAccount("bob b", "Z9y8X7w6V5u4T3s2");
        rig.Game.RunUntilCompleted(pending);

        var main = rig.Server.Requests[^1].Target;
        Assert.Contains("&Username=bob%20b&", main, StringComparison.Ordinal);
        // Both values come from the account stored after the call began. Code that reads them
        // earlier would send the old name and key.
        Assert.EndsWith("&CK=Z9y8X7w6V5u4T3s2", main, StringComparison.Ordinal);
    }

    /// <summary>
    /// During sign-up the new account is not stored yet, so the values must come from the
    /// arguments.
    /// </summary>
    [Fact]
    public void CreateUser_sends_its_arguments_not_the_stored_account()
    {
        using var _ = rig.Game.Enter();

        rig.Complete(new Networking().CreateUser("carol", 0, "C4r0lC4r0lC4r0l0"));

        Assert.EndsWith("&Username=carol&Highscore=0&CK=C4r0lC4r0lC4r0l0", rig.Server.Requests[^1].Target, StringComparison.Ordinal);
    }

    [Fact]
    public void Operations_in_flight_together_each_get_their_own_answer()
    {
        using var _ = rig.Game.Enter();
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("12"));
        rig.Server.Answer("GetCurrentLeaderboardPosition.php", ScriptedAnswer.Ok("3"));
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("a:1;"));
        var net = new Networking();

        // All three start before any frame runs, so their challenges and answers are outstanding
        // at the same time.
        var length = net.GetHighscoreTableLength();
        var position = net.GetCurrentLeaderboardPosition(7);
        var entries = net.LoadLeaderboardEntries(0, 9);

        Assert.Equal(12, rig.Complete(length));
        Assert.Equal(3, rig.Complete(position));
        Assert.Equal("a:1;", rig.Complete(entries));
        // TokenMatches is null for requests without a token to check, and those are left out.
        Assert.All(rig.Server.Requests.Where(r => r.TokenMatches is not null), r => Assert.True(r.TokenMatches));
    }

    [Fact]
    public void Continuations_run_on_the_main_thread_in_a_later_frame()
    {
        using var _ = rig.Game.Enter();
        var engine = rig.Game.Engine;
        var testThread = Environment.CurrentManagedThreadId;
        var startFrame = engine.Clock.FrameCount;

        // Notes where the code after the await runs. Thread and context are read inside the method
        // because the test itself could not see them afterwards.
        async Task<(int Value, int Thread, SynchronizationContext? Context, long Frame)> Caller()
        {
            var value = await new Networking().GetCurrentHighscore();
            return (value, Environment.CurrentManagedThreadId, SynchronizationContext.Current, engine.Clock.FrameCount);
        }

        rig.Server.Answer("GetCurrentHighscore.php", ScriptedAnswer.Ok("77"));
        var caller = Caller();
        // The answer must not be delivered within the call itself, even if the server is quick.
        Assert.False(caller.IsCompleted);
        var (value, thread, context, frame) = rig.Complete(caller);

        Assert.Equal(77, value);
        Assert.Equal(testThread, thread);
        // With the engine's context in place, game code after an await may go on using the engine
        // and later awaits return to the main thread too.
        Assert.Same(engine.MainThread, context);
        Assert.True(frame > startFrame);
    }

    [Fact]
    public void A_stored_client_key_that_cannot_be_read_fails_before_the_main_request()
    {
        using var _ = rig.Game.Enter();
        // Bypasses Datahandling to plant a value that is not in its stored form.
        rig.Game.Prefs.SetString("ClientKey", "not hex");

        var error = rig.Failure(new Networking().GetCurrentHighscore());

        Assert.IsType<StoredValueException>(error);
        // The key is read after the challenge arrives, so the probe and the whitelist request have
        // gone out by the time reading it fails.
        Assert.Equal([ScriptedHttpServer.ProbePath, ScriptedHttpServer.WhitelistPath], rig.Server.Paths);
    }
}
