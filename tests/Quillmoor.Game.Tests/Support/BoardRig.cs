using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Screens;
using Quillmoor.Tests.Support;

namespace Quillmoor.Game.Tests.Support;

/// <summary>
/// The leaderboard scene against a <see cref="ScriptedHttpServer"/>: a signed-up player named
/// <see cref="Player"/> with a stored highscore, opened from the menu's leaderboard button.
/// </summary>
public sealed class BoardRig : IDisposable
{
    public const string Player = "me";

    public BoardRig(string highscore = "1520.5", string friends = "", bool online = true)
    {
        Server = new ScriptedHttpServer(LeaderboardRig.SigningKey);
        Game = new GameTestEngine(server: online ? Server.BaseUrl : null);
        Game.StartGameplay();
        Game.Engine.Prefs.SetString("Username", Player);
        if (friends.Length > 0)
        {
            Game.Engine.Prefs.SetString("Friends", friends);
        }

        Game.Store(("Highscore", highscore));
        Server.Answer("GetHighscoreTableLength.php", ScriptedAnswer.Ok("0"));
        Server.Answer("GetCurrentLeaderboardPosition.php", ScriptedAnswer.Ok("0"));
        Server.Answer("LoadLeaderboardEntries.php", ScriptedAnswer.Ok(string.Empty));
        Server.Answer("LoadFriendsLeaderboard.php", ScriptedAnswer.Ok(string.Empty));
    }

    public ScriptedHttpServer Server { get; }

    public GameTestEngine Game { get; }

    public LeaderboardControllerScript Board =>
        Game.Scene.FindComponent<LeaderboardControllerScript>() ?? throw new InvalidOperationException("No leaderboard.");

    public string[] Rows => [.. Board.LeaderboardTextEntriesList.Select(l => l.Text)];

    /// <summary>Main requests to <paramref name="endpoint"/> so far, as sent.</summary>
    public string[] Sent(string endpoint) =>
        [.. Server.Requests.Where(r => r.Path == ScriptedHttpServer.Prefix + endpoint).Select(r => r.Target)];

    /// <summary>Click sounds the board's own sound component has played.</summary>
    public int ClickSounds
    {
        get
        {
            var audio = Board.GetComponent<AudioHandler>()!;
            return audio.SoundSources.Count(s => s.Clip == audio.ClickClip);
        }
    }

    /// <summary>Opens the scene from the menu and waits for its first update.</summary>
    public void Open()
    {
        // The menu shows once the gameplay scene's controller has started.
        Game.Engine.Frame(0f);
        Game.Click(Game.Screens.LeaderboardButton!);
        if (Game.Engine.Scenes.ActiveSceneName != LeaderboardScene.Name)
        {
            throw new InvalidOperationException("The leaderboard did not open.");
        }

        // Its controller starts, and its first update begins, in the scene's first frame.
        Game.Engine.Frame(0f);
        Settle();
    }

    /// <summary>Clicks <paramref name="button"/> and waits until no update is under way.</summary>
    public void Press(Quillmoor.Platform.Ui.Widget button)
    {
        Assert.True(Game.Click(button), "the widget is not visible");
        Settle();
    }

    public void Settle() => Assert.True(Game.PumpUntil(() => Board.UpdatesUnderWay == 0), "an update is still under way");

    /// <summary>An entry list of <paramref name="count"/> players from rank <paramref name="first"/>, scores falling by 10.</summary>
    public static string Entries(int count, int first = 1) =>
        string.Concat(Enumerable.Range(first, count).Select(r => $"p{r}:{10000 - (10 * r)};"));

    public void Dispose()
    {
        Game.Dispose();
        Server.Dispose();
    }
}
