/*
 * Drives a leaderboard server through its HTTP endpoints and compares status codes and exact
 * answer texts, with a concrete subclass supplying the database. A test calls StartAsync, which
 * makes the database at the first call and starts a TestService on it, then sends requests with
 * GetAsync or CallAsync. GetAsync sends an address as given, so token tests use it, while
 * CallAsync takes just an endpoint and its pairs and gets past the token check itself. The
 * database field and the services list are shared by the test body and DisposeAsync, which stops
 * the servers before it drops the database. Some tests also open the store directly, to plant
 * accounts or to read stored key hashes.
 */
using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Quillmoor.Leaderboard.Storage;
using Quillmoor.Leaderboard.Tests.Support;

namespace Quillmoor.Leaderboard.Tests;

/// <summary>
/// The game's protocol against a real server on loopback. Each store runs every case through a
/// class of its own that says how to make its database.
/// </summary>
public abstract class LeaderboardServiceTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to TokenMaker.Token in place of its default key, so the resulting token wraps a real
    /// challenge but cannot be read by the server.
    /// </summary>
    private const string OtherKey = "Zx8vT2xK9pLw4ZrN6sYc1HbF3jDg7EuB";

    /// <summary>
    /// Holds the servers that DisposeAsync must stop. A test that disposes a server itself also
    /// takes it off this list, so that it is not disposed a second time.
    /// </summary>
    private readonly List<TestService> services = [];
    /// <summary>
    /// Stays null until a test needs a server, and also when CreateDatabaseAsync skips the test.
    /// Keeping it for the whole test is what lets a later server see the data of an earlier one.
    /// </summary>
    private TestDatabase? database;

    /// <summary>
    /// Nothing is made here because the database is created at the first StartAsync, inside the
    /// test body, where a skip raised by CreateDatabaseAsync ends that test as skipped.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // Servers go first because they still use the database that is dropped below.
        foreach (var service in services)
        {
            await service.DisposeAsync();
        }
        // Null when the test was skipped or failed before it had a database.
        if (database is not null)
        {
            await database.DisposeAsync();
        }
    }

    /// <summary>Skips the test when the store is not available here.</summary>
    protected abstract Task<TestDatabase> CreateDatabaseAsync();

    /// <summary>Whether instances on one database accept each other's tokens (SQLite keeps challenges in memory).</summary>
    protected abstract bool InstancesShareChallenges { get; }

    /// <summary>A server on this test's database; a second call starts another instance on the same one.</summary>
    private async Task<TestService> StartAsync(Action<LeaderboardServerOptions>? configure = null)
    {
        // Reuses the database of an earlier call, so two servers started in one test share their
        // accounts. The check and the assignment are separated by an await, so calls must follow
        // one another; a test that starts servers in parallel sets the field itself first.
        database ??= await CreateDatabaseAsync();
        var service = await TestService.StartAsync(database.Setting, configure);
        services.Add(service);
        return service;
    }

    [SkippableFact]
    public async Task WhitelistRequest_issues_fresh_alphanumeric_challenges()
    {
        var service = await StartAsync();

        var answer = await service.GetAsync(TestService.Prefix + "WhitelistRequest.php");
        // The first challenge comes from the raw answer, whose status and content type are checked
        // too, and the other two from the helper. Three distinct values show that a challenge is
        // not handed out twice in a row.
        var more = new[] { answer.Body, await service.ChallengeAsync(), await service.ChallengeAsync() };

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        Assert.Equal("text/plain", answer.ContentType);
        Assert.All(more, c => Assert.Matches("^[A-Za-z0-9]{32}$", c));
        Assert.Equal(3, more.Distinct().Count());
    }

    /// <summary>
    /// The same pairs go to each endpoint, needed or not. LoadLeaderboardEntries gets neither from
    /// nor to here and still answers "Missing token", so the token check comes before the
    /// parameters are judged.
    /// </summary>
    [SkippableTheory]
    [InlineData("CreateUser.php")]
    [InlineData("ChangeHighscore.php")]
    [InlineData("GetCurrentHighscore.php")]
    [InlineData("GetCurrentLeaderboardPosition.php")]
    [InlineData("GetHighscoreTableLength.php")]
    [InlineData("LoadLeaderboardEntries.php")]
    [InlineData("LoadFriendsLeaderboard.php")]
    public async Task Every_endpoint_but_the_whitelist_wants_a_token(string endpoint)
    {
        var service = await StartAsync();

        var answer = await service.GetAsync(TestService.Address(endpoint, null, ("Username", "alice"), ("Highscore", "5"), ("CK", TestService.Key(1))));

        Assert.Equal(HttpStatusCode.Forbidden, answer.Status);
        Assert.Equal("Missing token", answer.Body);
    }

    /// <summary>
    /// Pairs a token with its refusal. An empty token counts as missing, and text that cannot be
    /// read as a token is invalid. The two made with TokenMaker can be decoded: one holds a
    /// 32-character challenge that was never issued, which reads as expired or used, and the other
    /// holds a text of the wrong length, which is invalid.
    /// </summary>
    public static TheoryData<string, string> RefusedTokens => new()
    {
        { "", "Missing token" },
        { "not-hex-at-all", "Invalid token" },
        { "ABC", "Invalid token" },
        { new string('A', 64), "Invalid token" },
        { new string('0', 300), "Invalid token" },
        { TokenMaker.Token("ABCDEFGHIJKLMNOPQRSTUVWXYZ012345"), "Expired or used token" },
        { TokenMaker.Token("short"), "Invalid token" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedTokens))]
    public async Task Tokens_that_hold_no_live_challenge_are_refused(string token, string refusal)
    {
        var service = await StartAsync();
        // Leaves one live challenge on the server, so a refusal cannot be explained by there being
        // no challenge at all.
        await service.ChallengeAsync();

        var answer = await service.GetAsync(TestService.Address("CreateUser.php", token, ("Username", "alice"), ("Highscore", "0"), ("CK", TestService.Key(1))));

        Assert.Equal(HttpStatusCode.Forbidden, answer.Status);
        Assert.Equal(refusal, answer.Body);
        // The refused request asked for a new account, so a length of 0 shows that it was stopped
        // before it changed the store.
        Assert.Equal("0", (await service.CallAsync("GetHighscoreTableLength.php")).Body);
    }

    /// <summary>
    /// Both tokens wrap the same challenge, and the forged one must go first. Were the challenge
    /// used up before the token proved readable, the genuine request would be answered with
    /// "Expired or used token" instead of "0".
    /// </summary>
    [SkippableFact]
    public async Task A_token_made_with_another_key_is_refused_and_leaves_its_challenge_live()
    {
        var service = await StartAsync();
        var challenge = await service.ChallengeAsync();

        var forged = await service.GetAsync(TestService.Address("GetHighscoreTableLength.php", TokenMaker.Token(challenge, OtherKey)));
        var genuine = await service.GetAsync(TestService.Address("GetHighscoreTableLength.php", TokenMaker.Token(challenge)));

        Assert.Equal((HttpStatusCode.Forbidden, "Invalid token"), (forged.Status, forged.Body));
        Assert.Equal((HttpStatusCode.OK, "0"), (genuine.Status, genuine.Body));
    }

    [SkippableFact]
    public async Task A_token_serves_one_request_only()
    {
        var service = await StartAsync();
        var token = await service.TokenAsync();

        var first = await service.GetAsync(TestService.Address("CreateUser.php", token, ("Username", "alice"), ("Highscore", "0"), ("CK", TestService.Key(1))));
        // Uses another name and key than the first request, so the refusal can come from the
        // reused token alone and not from a taken name. The table length of 1 then confirms that
        // bob was not created.
        var again = await service.GetAsync(TestService.Address("CreateUser.php", token, ("Username", "bob"), ("Highscore", "0"), ("CK", TestService.Key(2))));

        Assert.Equal("User created", first.Body);
        Assert.Equal((HttpStatusCode.Forbidden, "Expired or used token"), (again.Status, again.Body));
        Assert.Equal("1", (await service.CallAsync("GetHighscoreTableLength.php")).Body);
    }

    /// <summary>
    /// Pins the edge of the lifetime: with 60 seconds, a token is good at 59,999 ms and refused at
    /// exactly 60,000 ms, so the age must be strictly less than the lifetime.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, HttpStatusCode.OK)]
    [InlineData(59_999, HttpStatusCode.OK)]
    [InlineData(60_000, HttpStatusCode.Forbidden)]
    [InlineData(3_600_000, HttpStatusCode.Forbidden)]
    public async Task A_challenge_expires_after_its_lifetime(int millisecondsLater, HttpStatusCode expected)
    {
        var service = await StartAsync(options => options.ChallengeLifetime = TimeSpan.FromSeconds(60));
        var token = await service.TokenAsync();

        // Moves the service's own clock, so the hour in the last case passes without waiting.
        service.Clock.Advance(TimeSpan.FromMilliseconds(millisecondsLater));
        var answer = await service.GetAsync(TestService.Address("GetHighscoreTableLength.php", token));

        Assert.Equal(expected, answer.Status);
        Assert.Equal(expected == HttpStatusCode.OK ? "0" : "Expired or used token", answer.Body);
    }

    [SkippableFact]
    public async Task One_token_sent_concurrently_is_accepted_once()
    {
        var service = await StartAsync();
        // Built once, so the 16 requests carry the same token.
        var address = TestService.Address("GetHighscoreTableLength.php", await service.TokenAsync());

        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => Task.Run(() => service.GetAsync(address))));

        // Fails on no success as well as on two, so taking a challenge must be one atomic step:
        // checking it and removing it separately would let several requests through.
        Assert.Single(answers, a => a.Status == HttpStatusCode.OK);
        Assert.All(answers.Where(a => a.Status != HttpStatusCode.OK), a => Assert.Equal(HttpStatusCode.Forbidden, a.Status));
    }

    /// <summary>
    /// Exactly one of the two requests succeeds in either case. With shared challenges the second
    /// instance uses up the token, so the first then refuses it; without them the second does not
    /// know the challenge, and it is still live when the token comes back to the first.
    /// </summary>
    [SkippableFact]
    public async Task A_token_issued_by_one_instance_is_accepted_once_and_by_another_when_they_share_challenges()
    {
        var first = await StartAsync();
        var second = await StartAsync();
        var token = await first.TokenAsync();

        var there = await second.GetAsync(TestService.Address("GetHighscoreTableLength.php", token));
        var backHere = await first.GetAsync(TestService.Address("GetHighscoreTableLength.php", token));

        Assert.Equal(InstancesShareChallenges ? HttpStatusCode.OK : HttpStatusCode.Forbidden, there.Status);
        Assert.Equal(InstancesShareChallenges ? HttpStatusCode.Forbidden : HttpStatusCode.OK, backHere.Status);
    }

    [SkippableFact]
    public async Task CreateUser_makes_the_account_once_and_refuses_the_taken_name()
    {
        var service = await StartAsync();

        var created = await service.CallAsync("CreateUser.php", ("Username", "alice"), ("Highscore", "0"), ("CK", TestService.Key(1)));
        // Asks for the taken name with a different key. The score is then read with the first key,
        // which shows that the refused request did not replace the key of the existing account.
        var taken = await service.CallAsync("CreateUser.php", ("Username", "alice"), ("Highscore", "0"), ("CK", TestService.Key(2)));

        Assert.Equal((HttpStatusCode.OK, "User created", "text/plain"), (created.Status, created.Body, created.ContentType));
        Assert.Equal((HttpStatusCode.OK, "User name is taken"), (taken.Status, taken.Body));
        Assert.Equal("0", (await service.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(1)))).Body);
    }

    /// <summary>
    /// The 21-letter name is one over the limit. The Hangul fillers U+3164, U+115F, U+1160 and
    /// U+FFA0 are letters by Unicode category, so a test for letters alone lets them pass and they
    /// need a refusal of their own. U+200B and U+2060 are format characters and fall to the general
    /// rule about permitted characters. Names such as "-_- ." hold permitted characters only, yet
    /// need a letter or digit.
    /// </summary>
    [SkippableTheory]
    [InlineData("", "User name is empty")]
    [InlineData("abcdefghijklmnopqrstu", "User name is too long (at most 20 characters)")]
    [InlineData("al;ce", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("al:ce", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("al&ce", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("al\nce", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("al\tce", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("<script>", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData(" alice", "User name must not begin or end with a blank")]
    [InlineData("alice ", "User name must not begin or end with a blank")]
    [InlineData("\u3164\u3164\u115F", "User name may not hold invisible characters")]
    [InlineData("\u1160", "User name may not hold invisible characters")]
    [InlineData("al\uFFA0ice", "User name may not hold invisible characters")]
    [InlineData("\u3164alice", "User name may not hold invisible characters")]
    [InlineData("al\u200Bice", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("al\u2060ice", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("al\u0007ice", "User name may hold only letters, digits, blanks and - _ .")]
    [InlineData("...", "User name needs at least one letter or digit")]
    [InlineData("-_- .", "User name needs at least one letter or digit")]
    public async Task CreateUser_refuses_unusable_names_with_a_text(string name, string refusal)
    {
        var service = await StartAsync();

        var answer = await service.CallAsync("CreateUser.php", ("Username", name), ("Highscore", "0"), ("CK", TestService.Key(1)));

        // A refusal must arrive as a 200 answer: the game shows its text only then.
        Assert.Equal((HttpStatusCode.OK, refusal), (answer.Status, answer.Body));
        // A refusal also has status 200, so the text alone does not prove that nothing was stored;
        // the empty table does.
        Assert.Equal("0", (await service.CallAsync("GetHighscoreTableLength.php")).Body);
    }

    /// <summary>
    /// The last name has exactly 20 characters, the longest accepted length. Letters outside ASCII
    /// must come back unchanged after percent-encoding in the query, storage and the answer.
    /// </summary>
    [SkippableTheory]
    [InlineData("a")]
    [InlineData("Ann Marie")]
    [InlineData("x-y_z.1")]
    [InlineData("Åsa Ødegård")]
    [InlineData("名前")]
    [InlineData("abcdefghijklmnopqrst")]
    public async Task Names_within_the_rules_round_trip_exactly(string name)
    {
        var service = await StartAsync();

        await service.CreateUserAsync(name, TestService.Key(1), 7);
        var friends = await service.CallAsync("LoadFriendsLeaderboard.php", ("Users", name));
        var page = await service.CallAsync("LoadLeaderboardEntries.php", ("from", "0"), ("to", "100"));

        // Both lists use the same form, name, colon, score and semicolon, with the semicolon also
        // after the last entry. This works because names may hold neither of the two separators.
        Assert.Equal(name + ":7;", friends.Body);
        Assert.Equal(name + ":7;", page.Body);
    }

    [SkippableFact]
    public async Task Creates_of_one_name_at_once_make_one_account()
    {
        var service = await StartAsync();

        // Each of the 12 requests brings a key of its own, numbered from 1, so it can be told
        // afterwards whose key was stored.
        var answers = await Task.WhenAll(Enumerable.Range(1, 12).Select(n => Task.Run(() =>
            service.CallAsync("CreateUser.php", ("Username", "alice"), ("Highscore", "0"), ("CK", TestService.Key(n))))));
        // The answers keep the order of the requests, so index 0 belongs to key 1 and adding one
        // gives the winner's key number.
        var winner = Array.FindIndex(answers, a => a.Body == "User created") + 1;

        Assert.Single(answers, a => a.Body == "User created");
        Assert.All(answers.Where(a => a.Body != "User created"), a => Assert.Equal("User name is taken", a.Body));
        Assert.Equal("1", (await service.CallAsync("GetHighscoreTableLength.php")).Body);
        // The key of the request that was told "User created" must open the account. This would
        // fail if a losing request had overwritten the stored key.
        Assert.Equal("0", (await service.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(winner)))).Body);
    }

    /// <summary>
    /// The cases are an empty key, one too short, one in lower case, one of 17 characters, and two
    /// of 16 characters that end in a character outside A to Z and 0 to 9. Accepted keys in these
    /// tests have 16 characters.
    /// </summary>
    [SkippableTheory]
    [InlineData("")]
    [InlineData("ABC123")]
    [InlineData("abcdefghij012345")]
    [InlineData("ABCDEFGHIJ0123456")]
    [InlineData("ABCDEFGHIJ01234!")]
    [InlineData("ABCDEFGHIJ01234 ")]
    public async Task CreateUser_refuses_client_keys_the_game_cannot_have_made(string key)
    {
        var service = await StartAsync();

        var answer = await service.CallAsync("CreateUser.php", ("Username", "alice"), ("Highscore", "0"), ("CK", key));

        Assert.Equal((HttpStatusCode.OK, "Client key is invalid"), (answer.Status, answer.Body));
    }

    /// <summary>
    /// 2147483648 is one above the largest 32-bit integer and -2147483649 one below the smallest,
    /// so overflow counts as malformed, as does an empty value. Unlike an unusable name, which is
    /// refused with status 200, a malformed number gives status 400.
    /// </summary>
    [SkippableTheory]
    [InlineData("CreateUser.php", "Highscore", "abc")]
    [InlineData("CreateUser.php", "Highscore", "4.2")]
    [InlineData("CreateUser.php", "Highscore", "2147483648")]
    [InlineData("CreateUser.php", "Highscore", "")]
    [InlineData("ChangeHighscore.php", "Highscore", "1e3")]
    [InlineData("GetCurrentLeaderboardPosition.php", "Highscore", "42abc")]
    [InlineData("LoadLeaderboardEntries.php", "from", "one")]
    [InlineData("LoadLeaderboardEntries.php", "to", "-2147483649")]
    public async Task Malformed_integers_are_bad_requests(string endpoint, string key, string value)
    {
        var service = await StartAsync();
        // Holds valid values for each endpoint under test, so the one pair replaced below is the
        // only thing wrong. No account exists, and ChangeHighscore still answers 400 and not 403,
        // which means that the numbers are checked before the account.
        var pairs = new Dictionary<string, string>
        {
            ["Username"] = "alice",
            ["Highscore"] = "10",
            ["CK"] = TestService.Key(1),
            ["from"] = "0",
            ["to"] = "10",
        };
        pairs[key] = value;

        var answer = await service.CallAsync(endpoint, [.. pairs.Select(p => (p.Key, p.Value))]);

        Assert.Equal(HttpStatusCode.BadRequest, answer.Status);
        Assert.Equal(key + " must be a 32-bit whole number", answer.Body);
    }

    [SkippableFact]
    public async Task A_repeated_query_key_is_a_bad_request()
    {
        var service = await StartAsync();
        var token = await service.TokenAsync();

        // The token is live and both values are valid numbers, so the repetition itself is the
        // only ground for refusal. The server must not quietly pick one of the two.
        var answer = await service.GetAsync(TestService.Address("GetCurrentLeaderboardPosition.php", token, ("Highscore", "1"), ("Highscore", "2")));

        Assert.Equal((HttpStatusCode.BadRequest, "Repeated query key"), (answer.Status, answer.Body));
    }

    [SkippableFact]
    public async Task A_reported_score_raises_the_stored_one_but_never_lowers_it()
    {
        var service = await StartAsync();
        await service.CreateUserAsync("alice", TestService.Key(1));
        // The steps depend on their order, as each is compared with the best score so far. The
        // second 500 equals the stored score and counts as unchanged, 501 is higher by one and is
        // stored, and -5 leaves 501 in place.
        var steps = new[] { (500, "Highscore updated"), (300, "Highscore unchanged"), (500, "Highscore unchanged"), (501, "Highscore updated"), (-5, "Highscore unchanged") };

        foreach (var (score, text) in steps)
        {
            var answer = await service.CallAsync("ChangeHighscore.php", ("Username", "alice"), ("Highscore", score.ToString(CultureInfo.InvariantCulture)), ("CK", TestService.Key(1)));
            Assert.Equal((HttpStatusCode.OK, text), (answer.Status, answer.Body));
        }

        var stored = await service.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(1)));
        Assert.Equal((HttpStatusCode.OK, "501"), (stored.Status, stored.Body));
    }

    [SkippableFact]
    public async Task Reports_at_once_leave_the_best_score_and_consistent_positions()
    {
        var service = await StartAsync();
        await service.CreateUserAsync("alice", TestService.Key(1));
        await service.CreateUserAsync("bob", TestService.Key(2), 25);
        // Makes 80 reports, 40 down to 1 and then 1 up to 40, so that high and low scores compete
        // and each score arrives twice. Bob's 25 lies inside the range, so alice has to pass him.
        var scores = Enumerable.Range(1, 40).Reverse().Concat(Enumerable.Range(1, 40)).ToArray();

        await Task.WhenAll(scores.Select(score => Task.Run(() => service.CallAsync(
            "ChangeHighscore.php", ("Username", "alice"), ("Highscore", score.ToString(CultureInfo.InvariantCulture)), ("CK", TestService.Key(1))))));

        Assert.Equal("40", (await service.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(1)))).Body);
        Assert.Equal("alice:40;bob:25;", (await service.CallAsync("LoadLeaderboardEntries.php", ("from", "0"), ("to", "10"))).Body);
        // Each raise must move alice in the rank tree exactly once.
        Assert.Equal("2", (await service.CallAsync("GetHighscoreTableLength.php")).Body);
        // Only alice's 40 is above 39, which gives position 2. Below, both accounts are above 0,
        // which gives 3; an old score of alice left behind in the ranking would raise that number.
        Assert.Equal("2", (await service.CallAsync("GetCurrentLeaderboardPosition.php", ("Highscore", "39"))).Body);
        Assert.Equal("3", (await service.CallAsync("GetCurrentLeaderboardPosition.php", ("Highscore", "0"))).Body);
    }

    [SkippableFact]
    public async Task Instances_started_together_on_one_database_share_one_schema()
    {
        // Set directly and not through StartAsync, because the four servers start in parallel and
        // must find one database ready. Storing it in the field still leaves its removal to
        // DisposeAsync.
        database = await CreateDatabaseAsync();
        var started = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => TestService.StartAsync(database.Setting))));
        services.AddRange(started);

        // Creates the account on one instance, and the loop reads it from each of the four, so
        // instances that had ended up with separate tables would be noticed.
        await started[0].CreateUserAsync("alice", TestService.Key(1), 3);

        foreach (var service in started)
        {
            Assert.Equal("alice:3;", (await service.CallAsync("LoadFriendsLeaderboard.php", ("Users", "alice"))).Body);
        }
    }

    /// <summary>
    /// Covers a real name with a wrong or empty key, a key that belongs to another account, and
    /// unknown or empty names. ALICE shows that names are matched by exact case.
    /// </summary>
    public static TheoryData<string, string> ForeignCredentials => new()
    {
        { "alice", TestService.Key(2) },
        { "alice", "K00000000000000" },
        { "alice", "" },
        { "bob", TestService.Key(1) },
        { "nobody", TestService.Key(1) },
        { "", TestService.Key(1) },
        { "ALICE", TestService.Key(1) },
    };

    [SkippableTheory]
    [MemberData(nameof(ForeignCredentials))]
    public async Task Account_requests_act_only_when_name_and_key_match(string name, string key)
    {
        var service = await StartAsync();
        await service.CreateUserAsync("alice", TestService.Key(1), 10);
        await service.CreateUserAsync("bob", TestService.Key(2), 20);

        var change = await service.CallAsync("ChangeHighscore.php", ("Username", name), ("Highscore", "999"), ("CK", key));
        var read = await service.CallAsync("GetCurrentHighscore.php", ("Username", name), ("CK", key));

        // The same status and text answer an unknown name and a wrong key, so a caller cannot
        // learn from them which names exist. The table below shows that the score of 999 was
        // stored for nobody.
        Assert.Equal((HttpStatusCode.Forbidden, "Unknown user or wrong client key"), (change.Status, change.Body));
        Assert.Equal((HttpStatusCode.Forbidden, "Unknown user or wrong client key"), (read.Status, read.Body));
        Assert.Equal("bob:20;alice:10;", (await service.CallAsync("LoadLeaderboardEntries.php", ("from", "0"), ("to", "10"))).Body);
    }

    /// <summary>
    /// The scores are 100, 50, 50 and 10. For 50 only the 100 is higher, giving 2, so equal scores
    /// share a position; for 49 three are higher, giving 4. The score asked for need not belong to
    /// any account.
    /// </summary>
    [SkippableTheory]
    [InlineData(101, 1)]
    [InlineData(100, 1)]
    [InlineData(99, 2)]
    [InlineData(50, 2)]
    [InlineData(49, 4)]
    [InlineData(10, 4)]
    [InlineData(0, 5)]
    [InlineData(int.MinValue, 5)]
    public async Task A_position_is_one_plus_the_accounts_with_a_higher_score(int score, int position)
    {
        var service = await StartAsync();
        await service.SeedAsync(("a", 50), ("b", 100), ("c", 10), ("d", 50));

        var answer = await service.CallAsync("GetCurrentLeaderboardPosition.php", ("Highscore", score.ToString(CultureInfo.InvariantCulture)));

        Assert.Equal((HttpStatusCode.OK, position.ToString(CultureInfo.InvariantCulture)), (answer.Status, answer.Body));
    }

    [SkippableFact]
    public async Task Positions_follow_created_and_raised_scores()
    {
        var service = await StartAsync();
        await service.CreateUserAsync("alice", TestService.Key(1), 10);
        await service.CreateUserAsync("bob", TestService.Key(2), 20);
        await service.CreateUserAsync("carol", TestService.Key(3), 20);
        // Only the first report raises alice, from 10 to 30. The repeated 30 and the lower 25 must
        // leave both her score and her place in the ranking alone.
        foreach (var score in new[] { 30, 30, 25 })
        {
            await service.CallAsync("ChangeHighscore.php", ("Username", "alice"), ("Highscore", score.ToString(CultureInfo.InvariantCulture)), ("CK", TestService.Key(1)));
        }

        var positions = new List<string>();
        foreach (var score in new[] { 31, 30, 29, 20, 19, 10, 9 })
        {
            positions.Add((await service.CallAsync("GetCurrentLeaderboardPosition.php", ("Highscore", score.ToString(CultureInfo.InvariantCulture)))).Body);
        }

        // The final scores are 30, 20 and 20, so 20 has one score above it and position 2, while
        // 19 has three and position 4. At 9 the answer is still 4; had alice's first score of 10
        // stayed in the ranking, it would be 5.
        Assert.Equal(["1", "1", "2", "2", "4", "4", "4"], positions);
        Assert.Equal("3", (await service.CallAsync("GetHighscoreTableLength.php")).Body);
    }

    [SkippableFact]
    public async Task The_table_length_counts_the_accounts()
    {
        var service = await StartAsync();
        var empty = await service.CallAsync("GetHighscoreTableLength.php");
        await service.CreateUserAsync("alice", TestService.Key(1));
        // Seeded accounts must be counted together with the one created by a request, although the
        // server had already answered with a length before they were added.
        await service.SeedAsync(("b", 1), ("c", 2));

        var three = await service.CallAsync("GetHighscoreTableLength.php");

        Assert.Equal(("0", "3"), (empty.Body, three.Body));
    }

    /// <summary>
    /// Positions count from zero, with from included and to excluded, so 1 to 3 gives positions 1
    /// and 2, d and c. A negative from starts at 0, so -2 to 2 gives two entries and not four. An
    /// empty or reversed range gives an empty answer. The extreme values matter because
    /// int.MaxValue minus int.MinValue does not fit into 32 bits.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, 100, "b:30;d:30;c:20;e:20;a:10;")]
    [InlineData(1, 3, "d:30;c:20;")]
    [InlineData(4, 10, "a:10;")]
    [InlineData(5, 10, "")]
    [InlineData(3, 3, "")]
    [InlineData(3, 1, "")]
    [InlineData(-2, 2, "b:30;d:30;")]
    [InlineData(int.MinValue, int.MaxValue, "b:30;d:30;c:20;e:20;a:10;")]
    [InlineData(int.MaxValue, int.MinValue, "")]
    public async Task Pages_run_by_descending_score_with_the_earlier_account_first_on_ties(int from, int to, string expected)
    {
        var service = await StartAsync();
        await service.SeedAsync(("a", 10), ("b", 30), ("c", 20), ("d", 30), ("e", 20));

        var answer = await service.CallAsync("LoadLeaderboardEntries.php", ("from", from.ToString(CultureInfo.InvariantCulture)), ("to", to.ToString(CultureInfo.InvariantCulture)));

        Assert.Equal((HttpStatusCode.OK, expected), (answer.Status, answer.Body));
    }

    /// <summary>
    /// The limit counts from the first position asked for: 10 to 200 gives positions 10 to 109.
    /// With 250 accounts, 200 to 300 ends at the last account and gives 50.
    /// </summary>
    [SkippableTheory]
    [InlineData(0, 100, 0, 100)]
    [InlineData(0, 1000, 0, 100)]
    [InlineData(10, 200, 10, 100)]
    [InlineData(200, 300, 200, 50)]
    public async Task A_page_holds_at_most_a_hundred_entries(int from, int to, int firstRank, int count)
    {
        var service = await StartAsync();
        // Score falls with the index, so the entry at position p is "p{p}".
        await service.SeedAsync([.. Enumerable.Range(0, 250).Select(i => ($"p{i}", 1000 - i))]);

        var answer = await service.CallAsync("LoadLeaderboardEntries.php", ("from", from.ToString(CultureInfo.InvariantCulture)), ("to", to.ToString(CultureInfo.InvariantCulture)));
        var names = answer.Body.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(item => item.Split(':')[0]).ToList();

        Assert.Equal(Enumerable.Range(firstRank, count).Select(i => $"p{i}"), names);
        Assert.EndsWith(";", answer.Body);
    }

    /// <summary>
    /// Unknown names, repeated names, empty items and an item with a forbidden colon are passed
    /// over without an error, and ALICE does not find alice.
    /// </summary>
    [SkippableTheory]
    [InlineData("alice;bob", "alice:5;bob:9;")]
    [InlineData("alice;nobody;bob;alice;;bad:name;", "alice:5;bob:9;")]
    [InlineData("Ann Marie;ALICE", "Ann Marie:7;")]
    [InlineData("nobody", "")]
    [InlineData("", "")]
    public async Task The_friends_table_holds_each_named_account_once(string users, string expected)
    {
        var service = await StartAsync();
        await service.SeedAsync(("alice", 5), ("bob", 9), ("Ann Marie", 7));

        var answer = await service.CallAsync("LoadFriendsLeaderboard.php", ("Users", users));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // Compares the entries in sorted order, so the test does not fix the order of the friends
        // table. Sorting keeps duplicates, so an account listed twice would still fail.
        Assert.Equal(Items(expected), Items(answer.Body));
    }

    [SkippableFact]
    public async Task The_connectivity_probe_answers_no_content()
    {
        var service = await StartAsync();

        // Sent without a token and still answered, unlike the requests to the leaderboard
        // endpoints.
        var answer = await service.GetAsync("/generate_204");

        Assert.Equal((HttpStatusCode.NoContent, ""), (answer.Status, answer.Body));
    }

    [SkippableFact]
    public async Task The_log_holds_no_client_key_and_no_token()
    {
        var service = await StartAsync();
        var key = "SECRETKEY0123456";
        // Collects the texts that must not show up in the log. The client key is item 0, and Send
        // appends each token in the order of the requests.
        var secrets = new List<string> { key };

        // Notes the token before sending and then respells its query key, relying on Address to
        // put "?SEC=" first. This lets the test check spellings that the server may or may not
        // accept as the token, since the secret must stay out of the log either way.
        async Task<Answer> Send(string endpoint, string tokenKey, params (string, string)[] pairs)
        {
            var token = await service.TokenAsync();
            secrets.Add(token);
            var address = TestService.Address(endpoint, token, pairs);
            return await service.GetAsync(address.Replace("?SEC=", "?" + tokenKey + "=", StringComparison.Ordinal));
        }

        await Send("CreateUser.php", "SEC", ("Username", "alice"), ("Highscore", "0"), ("CK", key));
        await Send("ChangeHighscore.php", "SEC", ("Username", "alice"), ("Highscore", "12"), ("CK", key));
        await Send("GetCurrentHighscore.php", "sec", ("Username", "alice"), ("ck", key));
        // %53 is a percent-encoded S and %43 a C, so these are the same two keys once decoded.
        // Hiding the values by comparing the raw query text would miss them.
        await Send("GetCurrentHighscore.php", "%53EC", ("Username", "alice"), ("%43K", key));
        // A wrong key of the normal length: five characters are replaced and the rest kept. It is
        // added to the secrets below, because a mistyped key must not be logged either.
        await Send("GetCurrentHighscore.php", "SEC", ("Username", "alice"), ("CK", "WRONG" + key[5..]));
        secrets.Add("WRONG" + key[5..]);
        // Item 1 is the token of the CreateUser request, which has been used by now, so the next
        // request is refused and its log lines are covered too.
        var reused = secrets[1];
        await service.GetAsync(TestService.Address("ChangeHighscore.php", reused, ("Username", "alice"), ("Highscore", "1"), ("CK", key)));

        var log = string.Join('\n', service.Log.Lines);
        // These two checks prove that requests are logged at all and that harmless parameters stay
        // readable; with an empty log the check for secrets would pass without meaning anything.
        Assert.Contains("/PHPQuillmoor/ChangeHighscore.php", log, StringComparison.Ordinal);
        Assert.Contains("Username=alice", log, StringComparison.Ordinal);
        // Ignores case, so a token whose hex digits were logged in the other case is still found.
        Assert.All(secrets, secret => Assert.DoesNotContain(secret, log, StringComparison.OrdinalIgnoreCase));
    }

    [SkippableFact]
    public async Task Even_a_trace_log_holds_no_secret_of_a_request_the_server_refused_to_read()
    {
        // The lowest level lets through the most log lines, so secrets have to be kept out by more
        // than the choice of a level.
        var service = await StartAsync(options => options.MinimumLogLevel = LogLevel.Trace);
        var token = await service.TokenAsync();
        var key = "SECRETKEY0123456";
        var target = TestService.Address("ChangeHighscore.php", token, ("Username", "alice"), ("Highscore", "1"), ("CK", key));

        // Kestrel's own lines for these quote the request line; they must not reach the log.
        await SendRawAsync(service, $"GET {target} HTTP/1.1\r\nHost: x\r\nno colon here\r\n\r\n");
        await SendRawAsync(service, $"GET {target}&pad={new string('a', 9000)} HTTP/1.1\r\nHost: x\r\n\r\n");
        // Sends the same target as a well-formed request, so that the log has an ordinary line
        // naming the endpoint, which the first check below looks for.
        await service.GetAsync(target);

        var log = string.Join('\n', service.Log.Lines);
        Assert.Contains("ChangeHighscore.php", log, StringComparison.Ordinal);
        Assert.DoesNotContain(token, log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(key, log, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Five permits and seven requests leave two refusals. The window of ten minutes is far longer
    /// than the loop takes, so no new permits arrive in between. The probe serves as the request
    /// because it needs no token, and it shows that the limit covers the probe as well.
    /// </summary>
    [SkippableFact]
    public async Task Requests_beyond_the_rate_limit_are_refused()
    {
        var service = await StartAsync(options =>
        {
            options.RateLimitPermits = 5;
            options.RateLimitWindow = TimeSpan.FromMinutes(10);
        });

        var answers = new List<Answer>();
        for (var i = 0; i < 7; i++)
        {
            answers.Add(await service.GetAsync("/generate_204"));
        }

        Assert.All(answers.Take(5), a => Assert.Equal(HttpStatusCode.NoContent, a.Status));
        Assert.All(answers.Skip(5), a => Assert.Equal((HttpStatusCode.TooManyRequests, "Too many requests"), (a.Status, a.Body)));
    }

    /// <summary>
    /// The 200,000 characters must exceed the limit on the request line, while a friends list of
    /// 500 longest names, at over 100,000 encoded characters, must still fit. Any change to that
    /// limit has to stay between the two.
    /// </summary>
    [SkippableFact]
    public async Task An_oversized_request_is_refused_before_it_is_read()
    {
        var service = await StartAsync();

        var answer = await service.CallAsync("LoadFriendsLeaderboard.php", ("Users", new string('a', 200_000)));

        Assert.Equal(HttpStatusCode.RequestUriTooLong, answer.Status);
    }

    [SkippableFact]
    public async Task Accounts_outlive_a_restart_of_the_server()
    {
        var first = await StartAsync();
        await first.CreateUserAsync("alice", TestService.Key(1), 33);
        await first.DisposeAsync();
        // Taken off the list because it has just been disposed; the database field stays set, so
        // the next StartAsync runs on the same data.
        services.Remove(first);

        var second = await StartAsync();
        var answer = await second.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(1)));

        Assert.Equal((HttpStatusCode.OK, "33"), (answer.Status, answer.Body));
    }

    /// <summary>
    /// Both accounts get the same client key on purpose. Their hashes can differ only if something
    /// besides the key, a salt per account, goes into each of them.
    /// </summary>
    [SkippableFact]
    public async Task The_store_keeps_the_client_key_only_as_a_salted_hash()
    {
        var service = await StartAsync();
        await service.CreateUserAsync("alice", TestService.Key(1));
        await service.CreateUserAsync("bob", TestService.Key(1));

        // Opens the store beside the running server to read what was really saved, since the hash
        // is not part of the answers tested here.
        await using var store = DatabaseLocation.Parse(service.Options.Database).OpenStore();
        var alice = await store.FindAccountAsync("alice", CancellationToken.None);
        var bob = await store.FindAccountAsync("bob", CancellationToken.None);

        Assert.DoesNotContain(TestService.Key(1), alice!.KeyHash, StringComparison.OrdinalIgnoreCase);
        Assert.NotEqual(alice.KeyHash, bob!.KeyHash);
    }

    /// <summary>
    /// A first score below zero is stored as 0, and one above zero as it is, in effect the larger
    /// of the two. Position 11 checks the ranking as well as the table: it is 2 when alice has 500
    /// and 1 when bob's 10 is the best score.
    /// </summary>
    [SkippableTheory]
    [InlineData("-5", "0", "bob:10;alice:0;", "1")]
    [InlineData("-2147483648", "0", "bob:10;alice:0;", "1")]
    [InlineData("0", "0", "bob:10;alice:0;", "1")]
    [InlineData("500", "500", "alice:500;bob:10;", "2")]
    public async Task A_new_account_takes_its_highscore_as_a_report_from_zero_would(string highscore, string stored, string table, string positionOf11)
    {
        var service = await StartAsync();
        await service.SeedAsync(("bob", 10));

        var created = await service.CallAsync("CreateUser.php", ("Username", "alice"), ("Highscore", highscore), ("CK", TestService.Key(1)));

        Assert.Equal("User created", created.Body);
        Assert.Equal(stored, (await service.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(1)))).Body);
        Assert.Equal(table, (await service.CallAsync("LoadLeaderboardEntries.php", ("from", "0"), ("to", "10"))).Body);
        Assert.Equal(positionOf11, (await service.CallAsync("GetCurrentLeaderboardPosition.php", ("Highscore", "11"))).Body);
    }

    [SkippableFact]
    public async Task An_existing_account_with_an_invisible_name_keeps_working()
    {
        var service = await StartAsync();
        const string name = "\u3164\u3164\u115F";
        // Seeding gets round the name rules, since CreateUser refuses this very name. The rules
        // therefore bind new accounts only, and the requests below must look names up without
        // applying them.
        await service.SeedAsync((name, 5));

        var report = await service.CallAsync("ChangeHighscore.php", ("Username", name), ("Highscore", "9"), ("CK", TestService.Key(0)));
        var read = await service.CallAsync("GetCurrentHighscore.php", ("Username", name), ("CK", TestService.Key(0)));
        var friends = await service.CallAsync("LoadFriendsLeaderboard.php", ("Users", name));

        Assert.Equal(("Highscore updated", "9", name + ":9;"), (report.Body, read.Body, friends.Body));
    }

    [SkippableFact]
    public async Task A_stretched_key_hash_is_still_read_and_replaced_after_its_next_good_check()
    {
        var service = await StartAsync();
        await using (var store = DatabaseLocation.Parse(service.Options.Database).OpenStore())
        {
            // Plants an account whose hash has the older, stretched form, as creating it by a
            // request would not give that form.
            await store.AddAccountsAsync([new NewAccount("alice", Accounts.ClientKeyHash.CreateStretched(TestService.Key(1)), 40)], CancellationToken.None);
        }

        // The order of the calls matters. The wrong key comes first and must leave the stored hash
        // alone; the right key then replaces it. Each hash is read straight after its call, before
        // the next one can change it.
        var wrong = await service.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(2)));
        var hashAfterWrong = await KeyHashAsync(service, "alice");
        var right = await service.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(1)));
        var hashAfterRight = await KeyHashAsync(service, "alice");
        // Uses the same key once more, now against the replaced hash, to show that the new form
        // was made from the right key.
        var again = await service.CallAsync("ChangeHighscore.php", ("Username", "alice"), ("Highscore", "41"), ("CK", TestService.Key(1)));

        Assert.Equal(HttpStatusCode.Forbidden, wrong.Status);
        Assert.StartsWith("pbkdf2-sha256$", hashAfterWrong, StringComparison.Ordinal);
        Assert.Equal((HttpStatusCode.OK, "40"), (right.Status, right.Body));
        Assert.StartsWith("hmac-sha256$", hashAfterRight, StringComparison.Ordinal);
        Assert.Equal("Highscore updated", again.Body);
    }

    /// <summary>
    /// Checking a key must not depend on anything held in the memory of the server that created the
    /// account: first another running instance accepts it, then one started after both were
    /// stopped. The wrong key at the end rules out that any key passes.
    /// </summary>
    [SkippableFact]
    public async Task A_key_is_checked_alike_by_a_second_instance_and_after_a_restart()
    {
        var first = await StartAsync();
        var second = await StartAsync();
        await first.CreateUserAsync("alice", TestService.Key(1), 12);

        var elsewhere = await second.CallAsync("ChangeHighscore.php", ("Username", "alice"), ("Highscore", "13"), ("CK", TestService.Key(1)));
        await first.DisposeAsync();
        await second.DisposeAsync();
        // Both servers were disposed above, so nothing is left for DisposeAsync to stop until the
        // restarted one is added.
        services.Clear();
        var restarted = await StartAsync();
        var afterRestart = await restarted.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(1)));
        var wrongKey = await restarted.CallAsync("GetCurrentHighscore.php", ("Username", "alice"), ("CK", TestService.Key(2)));

        Assert.Equal("Highscore updated", elsewhere.Body);
        Assert.Equal((HttpStatusCode.OK, "13"), (afterRestart.Status, afterRestart.Body));
        Assert.Equal(HttpStatusCode.Forbidden, wrongKey.Status);
    }

    /// <summary>
    /// Each name has 20 letters but a different encoded size, which decides how long the request
    /// line gets. A Deseret letter takes two UTF-16 characters, so the last name has a string
    /// length of 40.
    /// </summary>
    public static TheoryData<string> LongestNames => new()
    {
        "abcdefghijklmnopqrst",
        // Cyrillic: 2 UTF-8 bytes a letter.
        "абвгдежзийклмнопрсту",
        // Deseret capitals, letters outside the BMP: 4 bytes each, 12 characters percent-encoded.
        string.Concat(Enumerable.Repeat("\U00010400", 20)),
    };

    /// <summary>
    /// For the Deseret name each friend takes 17 letters of 12 encoded characters and 3 digits, 207
    /// in all, so 500 friends need 103,500 characters before the separators. The request must
    /// neither be refused for its length nor lose names.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(LongestNames))]
    public async Task A_friends_list_of_500_longest_names_is_answered_whole(string longest)
    {
        var service = await StartAsync();
        var names = Enumerable.Range(0, 500).Select(i => FriendName(longest, i)).ToList();
        await service.SeedAsync([.. names.Select((name, i) => (name, i))]);

        var answer = await service.CallAsync("LoadFriendsLeaderboard.php", ("Users", string.Join(';', names)));

        Assert.Equal(HttpStatusCode.OK, answer.Status);
        // Both sides are sorted, so the names must match as a whole without fixing the order of
        // the answer.
        Assert.Equal(names.Order(StringComparer.Ordinal), answer.Body.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(item => item.Split(':')[0]).Order(StringComparer.Ordinal));
    }

    [SkippableFact]
    public async Task A_friends_list_past_500_names_keeps_the_last_name()
    {
        var service = await StartAsync();
        var names = Enumerable.Range(0, 650).Select(i => $"friend{i}").ToList();
        await service.SeedAsync([.. names.Select((name, i) => (name, i))]);
        // Makes 671 items: 650 names, the first 20 of them again, and "me" at the very end. The
        // repeated names keep "me" from being simply the 651st item.
        var asked = names.Concat(names.Take(20)).Append("me").ToList();
        await service.SeedAsync(("me", 1));

        var answer = await service.CallAsync("LoadFriendsLeaderboard.php", ("Users", string.Join(';', asked)));
        var answered = answer.Body.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(item => item.Split(':')[0]).ToList();

        Assert.Equal(500, answered.Count);
        Assert.Contains("me", answered);
        // The 500 places go to the first 499 names and the last one asked for, so friend499 and
        // those after it are dropped. Cutting the list at 500 would lose "me".
        Assert.Equal(names.Take(499).Append("me").Order(StringComparer.Ordinal), answered.Order(StringComparer.Ordinal));
    }

    [SkippableFact]
    public async Task Secrets_under_look_alike_keys_are_not_logged()
    {
        var service = await StartAsync();
        var token = await service.TokenAsync();
        const string key = "SECRETKEY0123456";

        // Decoded, the keys are SEC followed by brackets and CK followed by a NUL character,
        // neither of which equals the real key. The request below repeats this with unencoded
        // brackets and a dot. The log therefore cannot rely on an exact match of the key when it
        // hides a value.
        await service.GetAsync($"{TestService.Prefix}GetCurrentHighscore.php?SEC%5B%5D={token}&Username=alice&CK%00={key}&SEC=x");
        await service.GetAsync($"{TestService.Prefix}GetCurrentHighscore.php?SEC[]={token}&Username=alice&CK.={key}");

        var log = string.Join('\n', service.Log.Lines);
        Assert.Contains("Username=alice", log, StringComparison.Ordinal);
        Assert.DoesNotContain(token, log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(key, log, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Gives names that are distinct and as long as the model by replacing its last three letters
    /// with a three-digit number: index 7 turns "abcdefghijklmnopqrst" into "abcdefghijklmnopq007".
    /// The index must stay below 1000, or the name grows.
    /// </summary>
    private static string FriendName(string longest, int i)
    {
        var number = i.ToString("D3", CultureInfo.InvariantCulture);
        // Cuts by runes and not by characters, since a cut between characters could split the
        // surrogate pair of a letter outside the BMP.
        var runes = longest.EnumerateRunes().Select(r => r.ToString()).ToList();
        return string.Concat(runes.Take(runes.Count - 3)) + number;
    }

    /// <summary>
    /// Reads the hash through a store opened just for this call, so it sees what the server has
    /// saved and not what it may hold in memory. The account must exist, or the call fails on null.
    /// </summary>
    private static async Task<string> KeyHashAsync(TestService service, string name)
    {
        await using var store = DatabaseLocation.Parse(service.Options.Database).OpenStore();
        return (await store.FindAccountAsync(name, CancellationToken.None))!.KeyHash;
    }

    /// <summary>
    /// Writes the request to a plain socket, because an HTTP client would not send a malformed
    /// header line. Characters outside ASCII would turn into question marks, so the text must
    /// already be percent-encoded.
    /// </summary>
    private static async Task SendRawAsync(TestService service, string request)
    {
        var address = new Uri(service.Server.BaseUrl);
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(address.Host, address.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        // Kestrel answers a request it cannot read and closes; reading to the end waits for that.
        using var reader = new StreamReader(stream);
        await reader.ReadToEndAsync();
    }

    /// <summary>
    /// Turns an entry list into sorted entries for a comparison that ignores order:
    /// "bob:9;alice:5;" gives "alice:5" and "bob:9". The final semicolon adds no empty entry, and
    /// an empty answer gives no entries.
    /// </summary>
    private static IEnumerable<string> Items(string entryList) =>
        entryList.Split(';', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal);
}
