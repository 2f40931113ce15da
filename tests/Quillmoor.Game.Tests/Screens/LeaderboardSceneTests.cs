/*
 * Drives the leaderboard scene by clicks and checks its labels, rows and highlights together with
 * the requests that reach a scripted server. A BoardRig joins the game and the server: a test
 * scripts answers, opens the board, presses buttons and reads the result once the updates have
 * settled. An answer has to be scripted before the click that asks for it, and a later answer for
 * the same endpoint replaces the earlier one. Tests about timing hold an answer back and click
 * through rig.Game instead, so they can look at the board while an update is still waiting.
 */
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Logging;
using Quillmoor.Tests.Support;
using static Quillmoor.Game.Screens.LeaderboardControllerScript;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>The leaderboard scene through clicks on its widgets, against a recording loopback server.</summary>
public sealed class LeaderboardSceneTests
{
    private const string Position = "Your position on the leaderboard: ";

    [Fact]
    public void The_first_visit_shows_page_one_of_the_global_board_with_the_own_row_lit()
    {
        using var rig = new BoardRig(highscore: "1520.5");
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("3"));
        rig.Server.Answer("GetCurrentLeaderboardPosition.php", ScriptedAnswer.Ok("2"));
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("ann:2000;me:1520;bob:980;"));
        rig.Open();
        var board = rig.Board;

        Assert.Equal(Global, board.CurrentLeaderboard);
        Assert.Equal("Logged in as: me", board.LoggedInText!.Text);
        Assert.False(board.AddFriendsPanel!.ActiveSelf);
        Assert.Equal(Position + "2", board.PlacementText!.Text);
        Assert.Equal("1 / 1", board.PageCounterLabel!.Text);
        // The board has ten row labels whatever the number of entries, and unused ones are blank
        // rather than absent.
        Assert.Equal(["1. ann, 2,000", "2. me, 1,520", "3. bob, 980", "", "", "", "", "", "", ""], rig.Rows);
        Assert.Equal(string.Empty, board.StatusText!.Text);
        Assert.Equal(ScreenKit.PrimaryColor, board.GlobalLeaderboardButton!.Color);
        Assert.Equal(ScreenKit.SecondaryColor, board.FriendsLeaderboardButton!.Color);
        // The lit row is the one that bears the player's name, here the second of three.
        Assert.Equal([false, true, false], board.RowHighlights.Take(3).Select(h => h.ActiveSelf));
        Assert.Equal(ScreenKit.TitleColor, board.LeaderboardTextEntriesList[1].Color);

        // The stored 1520.5 asks for the position of 1520; page 1 asks for 0 to 100.
        Assert.EndsWith("&Highscore=1520", rig.Sent("GetCurrentLeaderboardPosition.php").Single(), StringComparison.Ordinal);
        Assert.EndsWith("&from=0&to=100", rig.Sent("LoadLeaderboardEntries.php").Single(), StringComparison.Ordinal);
        Assert.Single(rig.Sent("GetHighscoreTableLength.php"));
        // Requests with a null TokenMatches are left out; for the others the token must match.
        Assert.All(rig.Server.Requests.Where(r => r.TokenMatches is not null), r => Assert.True(r.TokenMatches));
    }

    [Fact]
    public void Twenty_five_entries_give_three_pages_and_page_three_fills_five_rows()
    {
        using var rig = new BoardRig();
        // Ten rows to a page, so 25 entries round up to three pages: 10, 10 and 5.
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("25"));
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok(BoardRig.Entries(10)));
        rig.Open();
        Assert.Equal("1 / 3", rig.Board.PageCounterLabel!.Text);

        rig.Press(rig.Board.NextPageButton!);
        // Replaced only after page two has been loaded, so the five entries from rank 21 answer
        // the request for page three.
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok(BoardRig.Entries(5, first: 21)));
        rig.Press(rig.Board.NextPageButton!);

        Assert.Equal("3 / 3", rig.Board.PageCounterLabel.Text);
        Assert.Equal(["21. p21, 9,790", "22. p22, 9,780", "23. p23, 9,770", "24. p24, 9,760", "25. p25, 9,750", "", "", "", "", ""], rig.Rows);
        // The lower bound is (3 - 1) * 10 = 20, but the upper one is 3 * 100 = 300, not 30. The
        // board therefore has to cut a longer answer to ten rows itself.
        Assert.EndsWith("&from=20&to=300", rig.Sent("LoadLeaderboardEntries.php")[^1], StringComparison.Ordinal);

        // The last page goes no further: only the click sound.
        var sent = rig.Server.Requests.Count;
        var clicks = rig.ClickSounds;
        rig.Press(rig.Board.NextPageButton!);
        Assert.Equal(3, rig.Board.CurrentPage);
        Assert.Equal(sent, rig.Server.Requests.Count);
        Assert.Equal(clicks + 1, rig.ClickSounds);
    }

    [Fact]
    public void An_empty_table_reads_one_of_none_and_paging_only_clicks()
    {
        using var rig = new BoardRig();
        rig.Open();
        // No answers are scripted, so the table has no entries. The current page stays 1 while the
        // page count is 0, and paging has to cope with that pair.
        Assert.Equal("1 / 0", rig.Board.PageCounterLabel!.Text);
        Assert.All(rig.Rows, r => Assert.Equal(string.Empty, r));
        var sent = rig.Server.Requests.Count;

        rig.Press(rig.Board.NextPageButton!);
        rig.Press(rig.Board.PreviousPageButton!);

        Assert.Equal(2, rig.ClickSounds);
        Assert.Equal(1, rig.Board.CurrentPage);
        // The same request count shows that neither button started a reload.
        Assert.Equal(sent, rig.Server.Requests.Count);
        Assert.Equal("1 / 0", rig.Board.PageCounterLabel.Text);
    }

    [Fact]
    public void Page_two_asks_for_ten_to_two_hundred_and_numbers_its_rows_in_the_answer_order()
    {
        using var rig = new BoardRig();
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("30"));
        rig.Open();
        // Not in score order: the global board draws the answer as it comes.
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("k:5;l:90;m:7;n:6;o:5;p:4;q:3;r:2;s:1;t:0;extra:99;"));
        rig.Press(rig.Board.NextPageButton!);

        Assert.EndsWith("&from=10&to=200", rig.Sent("LoadLeaderboardEntries.php")[^1], StringComparison.Ordinal);
        Assert.Equal("2 / 3", rig.Board.PageCounterLabel!.Text);
        // Row numbers come from the page, (2 - 1) * 10 + 1 = 11 for the first row, and not from
        // the scores.
        Assert.Equal(["11. k, 5", "12. l, 90", "13. m, 7", "14. n, 6", "15. o, 5", "16. p, 4", "17. q, 3", "18. r, 2", "19. s, 1", "20. t, 0"], rig.Rows);

        rig.Press(rig.Board.PreviousPageButton!);
        Assert.EndsWith("&from=0&to=100", rig.Sent("LoadLeaderboardEntries.php")[^1], StringComparison.Ordinal);
        Assert.Equal("1 / 3", rig.Board.PageCounterLabel.Text);
    }

    [Fact]
    public void The_friends_board_sorts_stably_and_finds_the_player_first()
    {
        using var rig = new BoardRig(friends: "bob;ann;");
        // Bob and ann tie at 50 and keep the order of the answer, while me moves up from second to
        // first. The last entry has no closing ";" and is still read.
        rig.Server.Answer("LoadFriendsLeaderboard.php", ScriptedAnswer.Ok("bob:50;me:80;ann:50"));
        rig.Open();
        rig.Press(rig.Board.FriendsLeaderboardButton!);
        var board = rig.Board;

        Assert.Equal(Friends, board.CurrentLeaderboard);
        Assert.True(board.AddFriendsPanel!.ActiveSelf);
        Assert.Equal(["1. me, 80", "2. bob, 50", "3. ann, 50", "", "", "", "", "", "", ""], rig.Rows);
        // No position is scripted for this board: it is the player's place in the sorted table,
        // counted from 1.
        Assert.Equal(Position + "1", board.PlacementText!.Text);
        Assert.Equal("1 / 1", board.PageCounterLabel!.Text);
        Assert.Equal(ScreenKit.PrimaryColor, board.FriendsLeaderboardButton!.Color);
        Assert.Equal(ScreenKit.SecondaryColor, board.GlobalLeaderboardButton!.Color);
        Assert.True(board.RowHighlights[0].ActiveSelf);
        // The stored friends and the player, the last ";" taken off.
        Assert.EndsWith("&Users=bob;ann;me", rig.Sent("LoadFriendsLeaderboard.php").Single(), StringComparison.Ordinal);
    }

    [Fact]
    public void Twelve_friends_without_the_player_give_two_pages_and_position_zero()
    {
        using var rig = new BoardRig();
        // In reverse order: the device sorts the whole table, then pages it.
        rig.Server.Answer("LoadFriendsLeaderboard.php", ScriptedAnswer.Ok(string.Concat(Enumerable.Range(1, 12).Reverse().Select(i => $"f{i}:{100 - i};"))));
        rig.Open();
        rig.Press(rig.Board.FriendsLeaderboardButton!);
        Assert.Equal("1 / 2", rig.Board.PageCounterLabel!.Text);
        Assert.Equal("1. f1, 99", rig.Rows[0]);

        rig.Press(rig.Board.NextPageButton!);

        Assert.Equal("2 / 2", rig.Board.PageCounterLabel.Text);
        // Sorted places 11 and 12 are all that is left for page two.
        Assert.Equal(["11. f11, 89", "12. f12, 88", "", "", "", "", "", "", "", ""], rig.Rows);
        // The table is held whole: paging asks again, with the same names.
        Assert.Equal(2, rig.Sent("LoadFriendsLeaderboard.php").Length);
        // The server knows no account of the player's name: no row is the player's.
        Assert.Equal(Position + "0", rig.Board.PlacementText!.Text);
        Assert.All(rig.Board.RowHighlights, h => Assert.False(h.ActiveSelf));
    }

    [Theory]
    [InlineData("en-US", 1520, "1. bob, 1,520")]
    [InlineData("de-DE", 1520, "1. bob, 1.520")]
    [InlineData("en-US", -1234567, "1. bob, -1,234,567")]
    public void Scores_are_grouped_as_the_device_culture_writes_them(string culture, int score, string row)
    {
        // The culture is set before the rig is made, so it already holds when the board formats
        // its rows.
        using var _ = new CultureScope(culture);
        using var rig = new BoardRig();
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("1"));
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok($"bob:{score};"));
        rig.Open();

        Assert.Equal(row, rig.Rows[0]);
    }

    [Theory]
    [InlineData("en-US", "1520,5")]
    [InlineData("en-US", "1520.5")]
    [InlineData("de-DE", "1520.5")]
    [InlineData("de-DE", "1520,5")]
    public void The_stored_highscore_is_read_with_either_decimal_separator(string culture, string stored)
    {
        using var _ = new CultureScope(culture);
        // In each culture one of the two forms uses the group separator as its decimal mark. A
        // plain culture-bound parse would take "1520,5" under en-US as 15205 and ask for the wrong
        // position.
        using var rig = new BoardRig(highscore: stored);
        rig.Open();

        Assert.EndsWith("&Highscore=1520", rig.Sent("GetCurrentLeaderboardPosition.php").Single(), StringComparison.Ordinal);
        Assert.Equal(string.Empty, rig.Board.StatusText!.Text);
    }

    /// <summary>
    /// The answer column has two meanings: a whole number is an HTTP error status, other text is
    /// the body of a successful answer. The flag is true only for the failing entries request,
    /// because the position label is written before the entries are read. The score 99999999999
    /// lies beyond the int range and has to end as unreadable, not as some other number.
    /// </summary>
    public static TheoryData<string, string, string, bool, string> PartWayFailures => new()
    {
        // endpoint broken, its answer, the board, whether the position label was written, the line shown
        { "GetHighscoreTableLength.php", "twelve", Global, false, UnreadableText },
        { "GetCurrentLeaderboardPosition.php", "500", Global, false, UnreachableText },
        { "LoadLeaderboardEntries.php", "4.2", Global, true, UnreadableText },
        // An answer that ends in ";" and a line break: the lone line break has no score.
        { "LoadLeaderboardEntries.php", "x:1;\n", Global, true, UnreadableText },
        { "LoadLeaderboardEntries.php", "x:1;y;", Global, true, UnreadableText },
        { "WhitelistRequest.php", "503", Global, false, UnreachableText },
        { "LoadFriendsLeaderboard.php", "me:1;bob", Friends, false, UnreadableText },
        { "LoadFriendsLeaderboard.php", "me:99999999999;", Friends, false, UnreadableText },
        { "LoadFriendsLeaderboard.php", "500", Friends, false, UnreachableText },
    };

    [Theory]
    [MemberData(nameof(PartWayFailures))]
    public void A_failure_ends_the_update_where_it_occurs_and_says_so_in_one_line(string endpoint, string answer, string board, bool positionWritten, string line)
    {
        using var rig = new BoardRig();
        // These sound answers give the board a known state first: position 4 on the global board,
        // and 1 on the friends board, where me is alone.
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("12"));
        rig.Server.Answer("GetCurrentLeaderboardPosition.php", ScriptedAnswer.Ok("4"));
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("a:9;b:8;"));
        rig.Server.Answer("LoadFriendsLeaderboard.php", ScriptedAnswer.Ok("me:7;"));
        rig.Open();
        // The friends board must have loaded once, or there would be no earlier rows and position
        // to compare with.
        if (board == Friends)
        {
            rig.Press(rig.Board.FriendsLeaderboardButton!);
        }

        var rowsBefore = rig.Rows;
        var counterBefore = rig.Board.PageCounterLabel!.Text;
        // The sound answers change as well, so a label that was written again can be told from one
        // left alone.
        rig.Server.Answer("GetCurrentLeaderboardPosition.php", ScriptedAnswer.Ok("5"));
        rig.Server.Answer("LoadFriendsLeaderboard.php", ScriptedAnswer.Ok("bob:9;me:6;"));
        // Comes after the fresh answers above, so that the broken answer replaces the sound one
        // for its endpoint. "500" becomes an error status, while "4.2" is no whole number and goes
        // out as a body.
        rig.Server.Answer(endpoint, int.TryParse(answer, out var status) ? ScriptedAnswer.Error(status) : ScriptedAnswer.Ok(answer));
        // The board's own button reloads it from page 1.
        rig.Press(board == Global ? rig.Board.GlobalLeaderboardButton! : rig.Board.FriendsLeaderboardButton!);

        // On the friends board bob's 9 now beats me's 6, so a written position would be 2 instead
        // of 1.
        var positionNow = board == Global ? "5" : "2";
        var positionBefore = board == Global ? "4" : "1";
        Assert.Equal(Position + (positionWritten ? positionNow : positionBefore), rig.Board.PlacementText!.Text);
        Assert.Equal(counterBefore, rig.Board.PageCounterLabel.Text);
        // For "x:1;y;" the first entry is readable, yet x must not appear: the whole answer is
        // read before a row is drawn.
        Assert.Equal(rowsBefore, rig.Rows);
        Assert.Equal(line, rig.Board.StatusText!.Text);
        // A failed update leaves a line in the log, but not at error level.
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(rig.Game.Log.Lines, l => l.Line.Contains("Leaderboard update", StringComparison.Ordinal));
    }

    /// <summary>
    /// The values fail in different ways: "lots" is no number, NaN and the infinities parse but
    /// have no whole value, and 1e12 is finite but too large for an int.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("-Infinity")]
    [InlineData("1e12")]
    [InlineData("lots")]
    public void A_stored_highscore_that_is_no_usable_number_ends_the_update_before_the_position(string stored)
    {
        using var rig = new BoardRig(highscore: stored);
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("3"));
        rig.Open();

        // Cutting such a value to a whole number could ask for a meaningless position, so the
        // update stops before that request.
        Assert.Empty(rig.Sent("GetCurrentLeaderboardPosition.php"));
        Assert.Empty(rig.Sent("LoadLeaderboardEntries.php"));
        Assert.Equal(string.Empty, rig.Board.PlacementText!.Text);
        Assert.Equal(UnreadableText, rig.Board.StatusText!.Text);
        // The scripted length of 3 would make one page; 0 shows that the page count was not taken
        // over either.
        Assert.Equal(0, rig.Board.TotalPages);
    }

    [Fact]
    public void Offline_the_global_board_shows_position_zero_and_says_the_leaderboard_is_out_of_reach()
    {
        using var rig = new BoardRig(online: false);
        rig.Open();

        // The position is written before the update stops, but the page counter is not, so that
        // label is still empty.
        Assert.Equal(Position + "0", rig.Board.PlacementText!.Text);
        Assert.Equal(string.Empty, rig.Board.PageCounterLabel!.Text);
        Assert.Equal(UnreachableText, rig.Board.StatusText!.Text);
        // Playing offline is a normal state, so the leaderboard may not log it as a warning or
        // worse.
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Level >= LogLevel.Warning && l.Line.Contains("Leaderboard", StringComparison.Ordinal));

        rig.Press(rig.Board.FriendsLeaderboardButton!);
        // Offline the friends board ends as an empty table, with a counter and its own line, where
        // the global board reports a failure.
        Assert.Equal("1 / 0", rig.Board.PageCounterLabel.Text);
        Assert.Equal(Position + "0", rig.Board.PlacementText.Text);
        Assert.Equal(NoScoresText, rig.Board.StatusText.Text);
        Assert.Empty(rig.Server.Requests);
    }

    [Fact]
    public void Loading_is_shown_until_the_first_answer_arrives()
    {
        using var rig = new BoardRig();
        // The answer stays back until SetResult is called on what Hold returns, which keeps the
        // update in its waiting state for as long as the test needs.
        var release = rig.Server.Hold("GetHighscoreTableLength.php", ScriptedAnswer.Ok("1"));
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("me:1;"));
        rig.Game.Click(rig.Game.Screens.LeaderboardButton!);
        // Waits until the request has reached the server, so the update is certain to be under way
        // when the label is read.
        Assert.True(rig.Game.PumpUntil(() => rig.Server.Paths.Contains(ScriptedHttpServer.Prefix + "GetHighscoreTableLength.php")));
        rig.Game.Engine.Frame(0f);

        Assert.Equal(LoadingText, rig.Board.StatusText!.Text);
        Assert.Equal(1, rig.Board.UpdatesUnderWay);

        release.SetResult();
        rig.Settle();
        Assert.Equal(string.Empty, rig.Board.StatusText.Text);
        Assert.Equal("1. me, 1", rig.Rows[0]);
    }

    [Fact]
    public void Of_two_overlapping_updates_the_one_that_finishes_last_decides()
    {
        using var rig = new BoardRig();
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("2"));
        rig.Server.Answer("GetCurrentLeaderboardPosition.php", ScriptedAnswer.Ok("2"));
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("ann:2000;me:1520;"));
        rig.Open();

        // The friends board is asked for and its answer held; the global board is asked for again and answers.
        var friends = rig.Server.Hold("LoadFriendsLeaderboard.php", ScriptedAnswer.Ok("bob:50;me:80;ann:50;"));
        // Both clicks go through rig.Game, because waiting for the board to settle would not end
        // while the friends' answer is held.
        Assert.True(rig.Game.Click(rig.Board.FriendsLeaderboardButton!));
        Assert.True(rig.Game.Click(rig.Board.GlobalLeaderboardButton!));
        // Two entries requests are expected, one from opening the board and one from the second
        // click. One update left under way is the held friends update.
        Assert.True(rig.Game.PumpUntil(() => rig.Board.UpdatesUnderWay == 1 && rig.Sent("LoadLeaderboardEntries.php").Length == 2));
        Assert.Equal(["1. ann, 2,000", "2. me, 1,520"], rig.Rows.Take(2));
        Assert.Equal(Position + "2", rig.Board.PlacementText!.Text);

        friends.SetResult();
        rig.Settle();

        // The friends' answer came last: its table and position stand, on the global board.
        Assert.Equal(Global, rig.Board.CurrentLeaderboard);
        Assert.Equal(["1. me, 80", "2. bob, 50", "3. ann, 50"], rig.Rows.Take(3));
        Assert.Equal(Position + "1", rig.Board.PlacementText.Text);
        Assert.Equal("1 / 1", rig.Board.PageCounterLabel!.Text);
        // The panel follows the chosen board and not the table on show, so it stays hidden
        // although friends are listed.
        Assert.False(rig.Board.AddFriendsPanel!.ActiveSelf);
    }

    [Fact]
    public void An_update_still_waiting_when_the_scene_is_left_writes_nothing_and_the_next_visit_shows_its_own_answers()
    {
        using var rig = new BoardRig();
        rig.Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("1"));
        var late = rig.Server.Hold("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("old:1;"));
        rig.Game.Click(rig.Game.Screens.LeaderboardButton!);
        var first = rig.Board;
        // The first visit's request must have arrived before the endpoint gets its new answer, or
        // it could receive "new:2;" instead of the held one.
        Assert.True(rig.Game.PumpUntil(() => rig.Sent("LoadLeaderboardEntries.php").Length == 1));

        rig.Game.Click(first.BackButton!);
        Assert.Equal(GameplayScene.Name, rig.Game.Engine.Scenes.ActiveSceneName);
        rig.Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok("new:2;"));
        rig.Open();
        var second = rig.Board;
        // Each visit has its own controller, so the late update still refers to the first one.
        Assert.NotSame(first, second);
        Assert.Equal("1. new, 2", rig.Rows[0]);

        late.SetResult();
        // The count has to fall to 0 after the scene is gone as well: the late update ends rather
        // than hanging.
        Assert.True(rig.Game.PumpUntil(() => first.UpdatesUnderWay == 0));
        // One more frame gives a late write the chance to show up before the labels are checked.
        rig.Game.Engine.Frame(0f);

        Assert.Equal(string.Empty, first.LeaderboardTextEntriesList[0].Text);
        Assert.Equal(string.Empty, first.PageCounterLabel!.Text);
        Assert.Equal("1. new, 2", rig.Rows[0]);
        Assert.Equal("1 / 1", second.PageCounterLabel!.Text);
        Assert.DoesNotContain(rig.Game.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Adding_a_friend_appends_the_name_saves_it_confirms_and_reloads_the_friends_board()
    {
        using var rig = new BoardRig(friends: "bob;");
        rig.Open();
        rig.Press(rig.Board.FriendsLeaderboardButton!);
        rig.Game.TypeInto(rig.Board.AddFriendTextInput!, "ann");
        rig.Press(rig.Board.AddFriendButton!);

        Assert.Equal("bob;ann;", rig.Game.Engine.Prefs.GetString("Friends"));
        // A second store opened on the same profile reads what was saved, so a name held only in
        // memory would fail here.
        Assert.Equal("bob;ann;", new Quillmoor.Platform.Storage.PrefsStore(rig.Game.Profile, new GameLog()).GetString("Friends"));
        Assert.Equal("Success! You just added ann to your leaderboard!", rig.Board.AddFriendText!.Text);
        Assert.Equal("ann", rig.Board.AddFriendTextInput!.Text);
        Assert.EndsWith("&Users=bob;ann;me", rig.Sent("LoadFriendsLeaderboard.php")[^1], StringComparison.Ordinal);
        Assert.Equal(Friends, rig.Board.CurrentLeaderboard);

        // The own name and a name already there are added as typed.
        rig.Game.TypeInto(rig.Board.AddFriendTextInput, new string('\b', 3) + "me");
        rig.Press(rig.Board.AddFriendButton!);
        Assert.Equal("bob;ann;me;", rig.Game.Engine.Prefs.GetString("Friends"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\t")]
    public void Adding_with_an_empty_or_blank_input_adds_nothing_and_claims_no_success(string typed)
    {
        using var rig = new BoardRig(friends: "bob;");
        rig.Open();
        rig.Press(rig.Board.FriendsLeaderboardButton!);
        // The empty case leaves the field untouched; the others really type their blanks.
        if (typed.Length > 0)
        {
            rig.Game.TypeInto(rig.Board.AddFriendTextInput!, typed);
        }

        // Opening the friends board has already sent a request, so the check below compares with
        // this count and not with zero.
        var asked = rig.Sent("LoadFriendsLeaderboard.php").Length;
        var clicks = rig.ClickSounds;
        rig.Press(rig.Board.AddFriendButton!);

        Assert.Equal("bob;", rig.Game.Engine.Prefs.GetString("Friends"));
        Assert.Equal(TypeANameText, rig.Board.AddFriendText!.Text);
        Assert.Equal(asked, rig.Sent("LoadFriendsLeaderboard.php").Length);
        Assert.Equal(clicks + 1, rig.ClickSounds);
    }

    [Fact]
    public void Enter_in_the_name_field_adds_the_friend_as_the_button_does()
    {
        using var rig = new BoardRig();
        rig.Open();
        rig.Press(rig.Board.FriendsLeaderboardButton!);
        rig.Game.TypeInto(rig.Board.AddFriendTextInput!, "Wren");
        // A tapped key takes effect in the next frame, and the reload it starts must then settle.
        rig.Game.Input.Tap(Key.Enter);
        rig.Game.Engine.Frame(0f);
        rig.Settle();

        Assert.Equal("Wren;", rig.Game.Engine.Prefs.GetString("Friends"));
        Assert.Equal("Success! You just added Wren to your leaderboard!", rig.Board.AddFriendText!.Text);

        // Enter with the field no longer focused adds nothing more.
        rig.Game.Input.Tap(Key.Enter);
        rig.Game.Engine.Frame(0f);
        // The name is still in the field and duplicates are accepted, so a second add would show
        // as "Wren;Wren;".
        Assert.Equal("Wren;", rig.Game.Engine.Prefs.GetString("Friends"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_or_escape_returns_to_the_menu(bool escape)
    {
        using var rig = new BoardRig();
        rig.Open();
        if (escape)
        {
            rig.Game.Input.Tap(Key.Escape);
            rig.Game.Engine.Frame(0f);
        }
        else
        {
            rig.Game.Click(rig.Board.BackButton!);
        }

        Assert.Equal(GameplayScene.Name, rig.Game.Engine.Scenes.ActiveSceneName);
        // The scene has already changed at this point; the frame lets the gameplay scene run
        // before its screen is read.
        rig.Game.Engine.Frame(0f);
        Assert.Equal(GameScreen.Menu, rig.Game.Screens.Screen);
    }

    [Theory]
    [InlineData(640, 720)]
    [InlineData(960, 540)]
    [InlineData(2560, 1080)]
    public void Every_widget_lies_within_the_window_at_any_shape(int width, int height)
    {
        using var rig = new BoardRig();
        // The size is set before the board opens, so the scene is laid out for it from the start.
        rig.Game.Input.ScreenWidth = width;
        rig.Game.Input.ScreenHeight = height;
        rig.Open();
        // The friends board also shows the add-friend panel, which brings its widgets into the
        // check.
        rig.Press(rig.Board.FriendsLeaderboardButton!);
        var canvas = Quillmoor.Platform.Ui.UiSystem.CanvasSize(width, height);

        // Walks the tree depth first, each object before its children, so nested widgets are
        // checked as well as the roots.
        static IEnumerable<Quillmoor.Platform.Scenes.GameObject> Tree(Quillmoor.Platform.Scenes.GameObject o) => o.Children.SelectMany(Tree).Prepend(o);
        // Objects without a widget and widgets that are not visible drop out. So do stretched
        // ones, whose size is not a fixed one.
        var widgets = rig.Game.Scene.Roots.SelectMany(Tree)
            .Select(o => o.GetComponent<Quillmoor.Platform.Ui.Widget>())
            .Where(w => w is { IsVisible: true } && w.Stretch == System.Numerics.Vector2.Zero)
            .ToList();
        // Assert.All passes on an empty list, so without this line a filter that matched nothing
        // would go unnoticed.
        Assert.NotEmpty(widgets);
        Assert.All(widgets, w =>
        {
            // X and Y are the corner, Z and W the width and height, so both edges are checked on
            // each axis.
            var r = w!.CanvasRect(canvas);
            Assert.InRange(r.X, 0f, canvas.X);
            Assert.InRange(r.X + r.Z, 0f, canvas.X);
            Assert.InRange(r.Y, 0f, canvas.Y);
            Assert.InRange(r.Y + r.W, 0f, canvas.Y);
        });
    }
}
