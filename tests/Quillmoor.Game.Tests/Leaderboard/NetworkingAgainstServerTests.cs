/*
 * Runs the game's networking client end to end against a leaderboard service started in the same
 * process, with a fresh SQLite file in a temporary folder. InitializeAsync starts the service
 * first because the game engine's settings need its address, and DisposeAsync takes things down in
 * the reverse order. The tests enter the game, create accounts, store a name and key for the
 * client to use, and then wait for the operations through Complete, which runs the game until the
 * task is done.
 */
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Leaderboard;

namespace Quillmoor.Game.Tests.Leaderboard;

/// <summary>The game's own client against the real leaderboard service on 127.0.0.1, every operation.</summary>
public sealed class NetworkingAgainstServerTests : IAsyncLifetime
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "quillmoor-e2e-" + Guid.NewGuid().ToString("N"));
    private LeaderboardServer server = null!;
    private GameTestEngine game = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(dataFolder);
        server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Database = "sqlite:" + Path.Combine(dataFolder, "leaderboard.db"),
            LogSink = _ => { },
        });
        // The connectivity check points at the same service, so the client counts as online
        // without any outside network.
        game = new GameTestEngine(settings: s => s
            .With(GameSettings.ServerBaseURL, server.BaseUrl)
            .With(GameSettings.ConnectivityCheckURL, server.BaseUrl + "/generate_204"));
    }

    public async Task DisposeAsync()
    {
        // The folder goes last: the service keeps its database file in there until it has been
        // disposed.
        game.Dispose();
        await server.DisposeAsync();
        Directory.Delete(dataFolder, recursive: true);
    }

    [Fact]
    public void Every_operation_works_against_the_real_server()
    {
        using var _ = game.Enter();
        var net = new Networking();
        Assert.True(Networking.CheckForInternetConnection());

        // Three accounts; the game's own account is stored as sign-up stores it.
        Assert.Equal("User created", Complete(net.CreateUser("me", 0, "MEKEY0000000000A")));
        Assert.Equal("User created", Complete(net.CreateUser("bob", 0, "BOBKEY000000000B")));
        Assert.Equal("User created", Complete(net.CreateUser("ann", 0, "ANNKEY000000000C")));
        // The name "me" is taken by now, so a second sign-up must be refused even with a different
        // key.
        Assert.NotEqual("User created", Complete(net.CreateUser("me", 0, "OTHERKEY0000000D")));
        game.Prefs.SetString("Username", "me");
        // The key is written through Datahandling, not straight into the preferences like the
        // name, because the client cannot read a plain string stored under ClientKey.
        new Datahandling().SetData("ClientKey", "MEKEY0000000000A");

        Complete(net.NewHighscore(1234.9f));
        // The float score is cut to a whole number, not rounded: 1234.9 is stored as 1234.
        Assert.Equal(1234, Complete(net.GetCurrentHighscore()));

        // A lower report never lowers the stored score.
        Complete(net.NewHighscore(10f));
        Assert.Equal(1234, Complete(net.GetCurrentHighscore()));

        Assert.Equal(3, Complete(net.GetHighscoreTableLength()));
        Assert.Equal(1, Complete(net.GetCurrentLeaderboardPosition(1234)));
        // One account (1234) lies above a score of 5 and the other two have 0, so 5 would take
        // place 2.
        Assert.Equal(2, Complete(net.GetCurrentLeaderboardPosition(5)));

        var page = Complete(net.LoadLeaderboardEntries(0, 100));
        Assert.StartsWith("me:1234;", page, StringComparison.Ordinal);
        Assert.Equal(3, page.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);

        var friends = Complete(net.LoadFriendsLeaderboard("bob;nobody;me;"));
        // Names are sorted before comparing, so the order of the answer is left open; "nobody" has
        // no account and must be missing.
        var names = friends.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split(':')[0]).Order().ToArray();
        Assert.Equal(["bob", "me"], names);
    }

    [Fact]
    public void A_wrong_client_key_cannot_read_or_change_the_account()
    {
        using var _ = game.Enter();
        var net = new Networking();
        Assert.Equal("User created", Complete(net.CreateUser("me", 0, "MEKEY0000000000A")));
        game.Prefs.SetString("Username", "me");
        new Datahandling().SetData("ClientKey", "WRONGKEY0000000Z");

        var report = net.NewHighscore(500f);
        // The outcome of the report is left open here; that it changed nothing is shown by the
        // score of 0 read below with the right key.
        Assert.True(game.RunUntilCompleted(report));
        var read = net.GetCurrentHighscore();
        Assert.True(game.RunUntilCompleted(read));
        Assert.True(read.IsFaulted);

        new Datahandling().SetData("ClientKey", "MEKEY0000000000A");
        Assert.Equal(0, Complete(net.GetCurrentHighscore()));
    }

    /// <summary>
    /// Runs the game until the task ends, then unwraps it with GetAwaiter().GetResult(), which
    /// rethrows the operation's own exception and not an AggregateException.
    /// </summary>
    private T Complete<T>(Task<T> operation)
    {
        Assert.True(game.RunUntilCompleted(operation), "the operation is still pending");
        return operation.GetAwaiter().GetResult();
    }
}
