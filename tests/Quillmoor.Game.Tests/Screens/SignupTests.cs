/*
 * Drives the sign-up screen by typing, clicking and pressing Enter, and checks the request sent,
 * the message shown and what is stored. The constructor opens a new profile on the sign-up screen
 * against a scripted server, and xUnit repeats this for each test. A test first sets the answer
 * for CreateUser.php, then presses the button, then pumps the game until the screen changes,
 * because the answer comes over a socket. The offline test builds a second game that is given no
 * server.
 */
using Quillmoor.Game.Screens;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Screens;

/// <summary>The sign-up screen against a scripted leaderboard server on 127.0.0.1.</summary>
public sealed class SignupTests : IDisposable
{
    /// <summary>
    /// The 36 characters a client key may hold; both key tests check against this list.
    /// </summary>
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";
    private readonly ScriptedHttpServer server = new(LeaderboardRig.SigningKey);
    private readonly GameTestEngine game;

    public SignupTests()
    {
        game = new GameTestEngine(server: server.BaseUrl);
        game.StartGameplay(signedUp: false);
    }

    private UIController Ui => game.Screens;

    public void Dispose()
    {
        // The game is closed before the server it talks to.
        game.Dispose();
        server.Dispose();
    }

    [Fact]
    public void User_created_stores_the_name_as_typed_and_the_key_that_was_sent_and_opens_the_menu()
    {
        server.Answer("CreateUser.php", ScriptedAnswer.Ok("User created"));
        game.TypeInto(Ui.UsernameInput!, " Mira ");
        game.Click(Ui.SignupButton!);

        Assert.True(game.PumpUntil(() => Ui.Screen == GameScreen.Menu));
        // Exactly one request may reach the server for one press.
        var sent = Assert.Single(server.Requests, r => r.Path.EndsWith("CreateUser.php", StringComparison.Ordinal));
        Assert.True(sent.TokenMatches);
        // The spaces around the name travel as %20, so the name is neither trimmed on its way out
        // nor, as checked below, in the store or on the menu.
        Assert.Contains("&Username=%20Mira%20&Highscore=0&CK=", sent.Target, StringComparison.Ordinal);
        // The marker &CK= is four characters long, and the key runs from there to the end of the
        // target, so this holds only while CK is the last parameter.
        var key = sent.Target[(sent.Target.IndexOf("&CK=", StringComparison.Ordinal) + 4)..];
        Assert.Equal(16, key.Length);
        Assert.All(key, c => Assert.Contains(c, Alphabet));
        Assert.Equal(key, game.Stored("ClientKey"));
        // A second store opened on the same profile shows that the name was saved and is not only
        // in the running engine's memory.
        Assert.Equal(" Mira ", new Quillmoor.Platform.Storage.PrefsStore(game.Profile, new Quillmoor.Platform.Logging.GameLog()).GetString("Username"));
        Assert.Equal("Logged in as:  Mira ", Ui.LoggedInText!.Text);
    }

    /// <summary>
    /// Success is an exact match: a trailing line break or a small first letter already makes "User
    /// created" a refusal.
    /// </summary>
    [Theory]
    [InlineData("User name is taken")]
    [InlineData("User created\n")]
    [InlineData("user created")]
    public void Any_other_answer_is_shown_word_for_word_and_nothing_is_stored(string answer)
    {
        server.Answer("CreateUser.php", ScriptedAnswer.Ok(answer));
        game.TypeInto(Ui.UsernameInput!, "Mira");
        game.Click(Ui.SignupButton!);

        Assert.True(game.PumpUntil(() => Ui.ErrorLabel!.Text.Length > 0));
        Assert.Equal(answer, Ui.ErrorLabel!.Text);
        Assert.Equal(GameScreen.SignUp, Ui.Screen);
        Assert.Equal(string.Empty, game.Engine.Prefs.GetString("Username"));
        // A generated key has 16 characters, so the six digits found here show that the key sent
        // with the refused request was not kept.
        Assert.Equal("271828", game.Stored("ClientKey"));
        Assert.True(Ui.SignupButton!.Interactable);
    }

    [Fact]
    public void Presses_while_a_sign_up_waits_are_ignored_and_a_press_after_its_answer_sends_a_new_key()
    {
        server.Answer("CreateUser.php", ScriptedAnswer.Hang);
        game.TypeInto(Ui.UsernameInput!, "Mira");
        game.Click(Ui.SignupButton!);
        // The request must have reached the server before the further presses, or the count below
        // would prove nothing.
        Assert.True(game.PumpUntil(() => server.Paths.Any(p => p.EndsWith("CreateUser.php", StringComparison.Ordinal))));

        Assert.True(Ui.SignupUnderWay);
        Assert.False(Ui.SignupButton!.Interactable);
        Assert.Equal(UIController.SigningUpText, Ui.SignupButton.Text);
        game.Click(Ui.SignupButton);
        // The click above meets a disabled button; this calls the handler directly, so the handler
        // itself has to refuse while a sign-up is under way.
        game.With(Ui.SignupButtonClick);
        // A condition that is never true makes the pump run its full half second, which gives a
        // wrongly sent second request time to arrive.
        game.PumpUntil(() => false, seconds: 0.5);
        Assert.Single(server.Paths, p => p.EndsWith("CreateUser.php", StringComparison.Ordinal));

        // Once the wait is over (here: the request's time-out), the player may press again, with a new key.
        Assert.True(game.PumpUntil(() => !Ui.SignupUnderWay, seconds: 20));
        Assert.Equal(UIController.ServerUnreachableText, Ui.ErrorLabel!.Text);
        server.Answer("CreateUser.php", ScriptedAnswer.Ok("User name is taken"));
        game.Click(Ui.SignupButton);
        // Waits for the exact text, since the time-out message may still stand in the label and
        // would satisfy a mere check for some text.
        Assert.True(game.PumpUntil(() => Ui.ErrorLabel.Text == "User name is taken"));
        // Takes the key out of both requests, the one that timed out and the one that was
        // answered, to show that a key belongs to one try only.
        var keys = server.Requests.Where(r => r.Path.EndsWith("CreateUser.php", StringComparison.Ordinal))
            .Select(r => r.Target[(r.Target.IndexOf("&CK=", StringComparison.Ordinal) + 4)..]).ToList();
        Assert.Equal(2, keys.Count);
        Assert.NotEqual(keys[0], keys[1]);
    }

    [Fact]
    public void An_error_status_shows_that_the_server_could_not_be_reached()
    {
        // An answer with an error status is treated like no answer: the player sees the fixed text
        // and not the status.
        server.Answer("CreateUser.php", ScriptedAnswer.Error(500));
        game.TypeInto(Ui.UsernameInput!, "Mira");
        game.Click(Ui.SignupButton!);

        Assert.True(game.PumpUntil(() => Ui.ErrorLabel!.Text.Length > 0));
        Assert.Equal(UIController.ServerUnreachableText, Ui.ErrorLabel!.Text);
        Assert.Equal(string.Empty, game.Engine.Prefs.GetString("Username"));
    }

    [Fact]
    public void Offline_the_sign_up_sends_nothing_and_says_the_server_could_not_be_reached()
    {
        using var offline = new GameTestEngine();
        offline.StartGameplay(signedUp: false);
        var ui = offline.Screens;
        offline.TypeInto(ui.UsernameInput!, "Mira");
        // Enter in the field signs up, as the button does.
        offline.Input.Hold(Quillmoor.Platform.Input.Key.Enter);
        // A frame of zero seconds is enough for the held key to be seen, and no game time passes.
        offline.Engine.Frame(0f);
        offline.Input.Release(Quillmoor.Platform.Input.Key.Enter);

        Assert.True(offline.PumpUntil(() => ui.ErrorLabel!.Text.Length > 0));
        Assert.Equal(UIController.ServerUnreachableText, ui.ErrorLabel!.Text);
        Assert.Equal(GameScreen.SignUp, ui.Screen);
        // Being offline is an expected state, so it must not leave a line at error level in the
        // log.
        Assert.DoesNotContain(offline.Log.Lines, l => l.Level == Quillmoor.Platform.Logging.LogLevel.Error);
    }

    [Fact]
    public void Generated_client_keys_are_drawn_from_the_36_characters()
    {
        // 200 keys of 16 characters give the 3,200 draws. With even chances, a given character is
        // missed with a probability of (35/36)^3200, about e^-90, so the check for all 36 does not
        // fail by bad luck.
        var keys = game.With(() => Enumerable.Range(0, 200).Select(_ => Ui.GenerateCK(16)).ToList());

        Assert.All(keys, k => Assert.Equal(16, k.Length));
        var used = keys.SelectMany(k => k).Distinct().ToList();
        Assert.All(used, c => Assert.Contains(c, Alphabet));
        // 3,200 draws reach every one of the 36 characters.
        Assert.Equal(36, used.Count);
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
