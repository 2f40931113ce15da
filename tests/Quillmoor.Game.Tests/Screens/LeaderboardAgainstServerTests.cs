/*
 * Checks the leaderboard scene end to end: seeded accounts go into a SQLite file, a real server
 * reads it, and the game asks that server. The expected rows and positions are worked out from the
 * same account list that was seeded, so no scores are written into the test. InitializeAsync must
 * finish before the test, as it fills the database and then starts the server on it.
 */
using System.Globalization;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Leaderboard;
using Quillmoor.Seed;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>
/// The leaderboard scene against the real server on 127.0.0.1, on a profile database filled by the
/// development seeder as a player's game would find it.
/// </summary>
public sealed class LeaderboardAgainstServerTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the new Guid gives each run its own directory.
    /// </summary>
    private readonly string profile = Path.Combine(Path.GetTempPath(), "quillmoor-board-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Twelve demo accounts and the player make thirteen, enough for a second page. The list order
    /// counts: it settles ties in the expected table.
    /// </summary>
    private readonly List<SeedAccount> accounts = [.. LeaderboardSeeder.Demo(12, seed: 5), new SeedAccount(BoardRig.Player, 4000)];
    private LeaderboardServer server = null!;

    public async Task InitializeAsync()
    {
        var seeded = await LeaderboardSeeder.SeedProfileAsync(profile, accounts);
        // An account that was not created would make the expected table below wrong, so the setup
        // stops here.
        Assert.Equal(accounts.Count, seeded.Created);
        server = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Database = "sqlite:" + Path.Combine(profile, "leaderboard.db"),
            LogSink = _ => { },
        });
    }

    public async Task DisposeAsync()
    {
        // The server goes first, because its open database file could block deleting the
        // directory.
        await server.DisposeAsync();
        Directory.Delete(profile, recursive: true);
    }

    [Fact]
    public void The_global_and_friends_boards_show_the_tables_the_server_holds()
    {
        using var _ = new CultureScope("en-US");
        using var game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay();
        game.Engine.Prefs.SetString("Username", BoardRig.Player);
        game.Engine.Prefs.SetString("Friends", "Ada;Bramble;Nobody;");
        game.Store(("Highscore", "4000.7"));
        game.Engine.Frame(0f);
        game.Click(game.Screens.LeaderboardButton!);
        game.Engine.Frame(0f);
        var board = game.Scene.FindComponent<Quillmoor.Game.Screens.LeaderboardControllerScript>()!;
        void Settle() => Assert.True(game.PumpUntil(() => board.UpdatesUnderWay == 0));
        string[] Rows() => [.. board.LeaderboardTextEntriesList.Select(l => l.Text)];
        Settle();

        // Highest first; equal scores in the order the accounts were made.
        var table = accounts.Select((a, i) => (a, i)).OrderByDescending(x => x.a.Score).ThenBy(x => x.i).Select(x => x.a).ToList();
        // Formats with the current culture, which the scope above fixes to en-US, so 4000 reads
        // "4,000".
        string Row(int rank, SeedAccount a) => $"{rank}. {a.Name}, {a.Score.ToString("N0", CultureInfo.CurrentCulture)}";
        // Only strictly higher scores count, so accounts level with the player's 4000 don't push
        // the position down. The stored 4000.7 counts as 4000.
        var above = accounts.Count(a => a.Score > 4000);

        Assert.Equal("Your position on the leaderboard: " + (above + 1), board.PlacementText!.Text);
        Assert.Equal("1 / 2", board.PageCounterLabel!.Text);
        Assert.Equal(table.Take(10).Select((a, i) => Row(i + 1, a)), Rows());
        Assert.Equal(string.Empty, board.StatusText!.Text);

        game.Click(board.NextPageButton!);
        Settle();
        Assert.Equal("2 / 2", board.PageCounterLabel.Text);
        // Thirteen accounts leave ranks 11 to 13 here; seven blanks fill up the ten rows.
        Assert.Equal(table.Skip(10).Select((a, i) => Row(i + 11, a)).Concat(Enumerable.Repeat(string.Empty, 7)), Rows());

        game.Click(board.FriendsLeaderboardButton!);
        Settle();
        // Filtering the sorted table keeps its tie order. The stored name Nobody adds no row.
        var friends = table.Where(a => a.Name is "Ada" or "Bramble" or BoardRig.Player).ToList();
        Assert.Equal(friends.Select((a, i) => Row(i + 1, a)).Concat(Enumerable.Repeat(string.Empty, 7)), Rows());
        Assert.Equal("Your position on the leaderboard: " + (friends.FindIndex(a => a.Name == BoardRig.Player) + 1), board.PlacementText.Text);
        Assert.Equal("1 / 1", board.PageCounterLabel.Text);
    }
}
