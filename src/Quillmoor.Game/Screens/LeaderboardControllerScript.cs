using System.Globalization;
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Threading;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The leaderboard scene: the global table, read from the server a page at a time, or the friends'
/// table, read whole and sorted and paged here; the player's position, a page counter and the panel
/// that adds a friend. Updates are not serialised: each one writes the labels when its answers arrive,
/// so the one that finishes last decides what they show. An update whose scene is gone writes nothing.
/// Main thread only.
/// </summary>
public sealed class LeaderboardControllerScript : Behaviour
{
    public const string Global = "Global";
    public const string Friends = "Friends";

    public const string PlacementPrefix = "Your position on the leaderboard: ";

    /// <summary>Shown while an update waits for its first answer.</summary>
    public const string LoadingText = "Loading…";

    /// <summary>Shown when an update's request failed: the labels the failure did not reach keep what they showed.</summary>
    public const string UnreachableText = "The leaderboard could not be reached.";

    /// <summary>Shown when an update met an answer or a stored value it cannot read.</summary>
    public const string UnreadableText = "The leaderboard could not be read.";

    /// <summary>
    /// Shown when the friends' table came back empty. The player's own name is always asked for, so an
    /// empty answer means the server could not be reached (offline the client answers empty, not with an error).
    /// </summary>
    public const string NoScoresText = "No scores came back: the leaderboard may be out of reach.";

    /// <summary>Shown instead of a confirmation when the add button is pressed with no name typed.</summary>
    public const string TypeANameText = "Type your friend's user name first.";

    public List<Label> LeaderboardTextEntriesList = [];
    public Label? PageCounterLabel;
    public Label? PlacementText;
    public Button? PreviousPageButton;
    public Button? NextPageButton;
    public Button? BackButton;
    public Button? GlobalLeaderboardButton;
    public Button? FriendsLeaderboardButton;
    public Label? LoggedInText;
    public GameObject? AddFriendsPanel;
    public TextInput? AddFriendTextInput;
    public Button? AddFriendButton;
    public Label? AddFriendText;

    /// <summary>Where loading and failures are told; the labels above keep their own rules.</summary>
    public Label? StatusText;

    /// <summary>One backdrop per row, shown behind the row that holds the player's own entry.</summary>
    public List<GameObject> RowHighlights = [];

    public Color RowColor = Color.White;
    public Color OwnRowColor = Color.White;

    /// <summary>Face of the board button whose board is shown, and of the other one.</summary>
    public Color ShownBoardColor = Color.White;
    public Color OtherBoardColor = Color.White;

    private const int TextPrPage = 10;

    // Named as the game's design names these fields.
#pragma warning disable IDE1006
    private List<LeaderboardEntry> LeaderboardEntries = [];
#pragma warning restore IDE1006
    private Networking? net;
    private Datahandling? data;
    private AudioHandler? audHandle;
    private int updatesUnderWay;
    private bool typingFriend;

    /// <summary>The board shown: <see cref="Global"/> or <see cref="Friends"/>.</summary>
    public string CurrentLeaderboard { get; private set; } = Global;

    /// <summary>The page shown, counted from 1.</summary>
    public int CurrentPage { get; private set; } = 1;

    /// <summary>Pages of the current board, as the last finished update found them; 0 until one has.</summary>
    public int TotalPages { get; private set; }

    /// <summary>Entries of the global table, as the server last reported them.</summary>
    public int HighscoreTableLength { get; private set; }

    /// <summary>Updates started and not yet ended (finished, failed or dropped).</summary>
    public int UpdatesUnderWay => updatesUnderWay;

    protected override void Start()
    {
        CurrentLeaderboard = Global;
        audHandle = GetComponent<AudioHandler>();
        net = new Networking();
        data = new Datahandling();
        PreviousPageButton?.BindClick(PreviousPageButtonClick);
        NextPageButton?.BindClick(NextPageButtonClick);
        BackButton?.BindClick(BackButtonClick);
        GlobalLeaderboardButton?.BindClick(GlobalLeaderboardButtonClick);
        FriendsLeaderboardButton?.BindClick(FriendsLeaderboardButtonClick);
        AddFriendButton?.BindClick(AddFriendButtonClick);
        if (LoggedInText != null)
        {
            LoggedInText.Text = "Logged in as: " + Engine.Prefs.GetString(StoredKeys.Username);
        }

        UpdatePage();
    }

    protected override void Update()
    {
        // Enter in the name field adds the friend, as the button does. The field lets go of its focus on
        // that Enter before this runs, so the focus it had at the end of the last frame counts.
        if (typingFriend && AddFriendButton is { IsVisible: true, Interactable: true } && Input.WasKeyPressed(Key.Enter))
        {
            AddFriendButtonClick();
        }

        typingFriend = AddFriendTextInput is { IsFocused: true, IsVisible: true };
    }

    public void PreviousPageButtonClick()
    {
        audHandle?.PlayClickClip();
        if (CurrentPage != 1)
        {
            CurrentPage--;
            UpdatePage();
        }
    }

    public void NextPageButtonClick()
    {
        audHandle?.PlayClickClip();
        if (CurrentPage < TotalPages)
        {
            CurrentPage++;
            UpdatePage();
        }
    }

    public void BackButtonClick()
    {
        audHandle?.PlayClickClip();
        Scenes.LoadScene(GameplayScene.Name);
    }

    public void GlobalLeaderboardButtonClick()
    {
        CurrentPage = 1;
        audHandle?.PlayClickClip();
        CurrentLeaderboard = Global;
        UpdatePage();
    }

    public void FriendsLeaderboardButtonClick()
    {
        CurrentPage = 1;
        audHandle?.PlayClickClip();
        CurrentLeaderboard = Friends;
        UpdatePage();
    }

    /// <summary>Appends the typed name to the stored friends, as typed; a blank input adds nothing.</summary>
    public void AddFriendButtonClick()
    {
        audHandle?.PlayClickClip();
        var name = AddFriendTextInput?.Text ?? string.Empty;
        if (string.IsNullOrWhiteSpace(name))
        {
            // A lone ";" would be a friend without a name, and calling it a success would be untrue.
            SetText(AddFriendText, TypeANameText);
            return;
        }

        var prefs = Engine.Prefs;
        prefs.SetString(StoredKeys.Friends, prefs.GetString(StoredKeys.Friends) + name + ";");
        prefs.Save();
        SetText(AddFriendText, "Success! You just added " + name + " to your leaderboard!");
        UpdatePage();
    }

    /// <summary>Loads and draws the current page of the current board; returns at its first wait for the server.</summary>
    public void UpdatePage() => RunUpdate().Forget("Leaderboard update");

    private async Task RunUpdate()
    {
        updatesUnderWay++;
        SetText(StatusText, LoadingText);
        var answered = false;
        try
        {
            // The first answer ends the loading line; a failure afterwards brings up the unreachable one.
            void Answered()
            {
                if (!answered)
                {
                    answered = true;
                    SetText(StatusText, string.Empty);
                }
            }

            if (CurrentLeaderboard == Global)
            {
                await UpdateGlobal(Answered);
            }
            else
            {
                await UpdateFriends(Answered);
            }
        }
        catch (SceneLeftException)
        {
            Engine.Log.Debug("Leaderboard update dropped: its scene is gone");
        }
        catch (Exception e) when (IsExpected(e))
        {
            if (IsDestroyed)
            {
                Engine.Log.Debug("Leaderboard update dropped: its scene is gone");
                return;
            }

            SetText(StatusText, LogFailure(e) ? UnreachableText : UnreadableText);
        }
        finally
        {
            updatesUnderWay--;
        }
    }

    private async Task UpdateGlobal(Action answered)
    {
        var entries = new List<LeaderboardEntry>();
        LeaderboardEntries = entries;
        AddFriendsPanel?.SetActive(false);
        MarkBoard(Global);

        HighscoreTableLength = await Arrived(net!.GetHighscoreTableLength());
        answered();
        var h = ReadStoredHighscore();
        var position = await Arrived(net.GetCurrentLeaderboardPosition(h));
        SetText(PlacementText, PlacementPrefix + position.ToString(CultureInfo.CurrentCulture));

        // The request asks for ten times the rows of a page; the server sends the page from `from` on.
        var from = (CurrentPage * 10) - 10;
        var to = CurrentPage * TextPrPage * 10;
        var answer = await Arrived(net.LoadLeaderboardEntries(from, to));
        entries = ParseEntries(answer);
        LeaderboardEntries = entries;
        TotalPages = PagesFor(HighscoreTableLength);
        Draw(entries, global: true);
    }

    private async Task UpdateFriends(Action answered)
    {
        LeaderboardEntries = [];
        AddFriendsPanel?.SetActive(true);
        MarkBoard(Friends);

        var prefs = Engine.Prefs;
        var username = prefs.GetString(StoredKeys.Username);
        var users = prefs.GetString(StoredKeys.Friends) + username + ";";
        var answer = await Arrived(net!.LoadFriendsLeaderboard(users));
        answered();
        var entries = ParseEntries(answer);
        // Stable: equal scores keep the order of the answer.
        entries = [.. entries.OrderByDescending(static e => e.Score)];
        LeaderboardEntries = entries;
        var position = entries.FindIndex(e => string.Equals(e.Username, username, StringComparison.Ordinal)) + 1;
        SetText(PlacementText, PlacementPrefix + position.ToString(CultureInfo.CurrentCulture));
        TotalPages = PagesFor(entries.Count);
        Draw(entries, global: false);
        if (answer.Length == 0)
        {
            SetText(StatusText, NoScoresText);
        }
    }

    private void Draw(List<LeaderboardEntry> entries, bool global)
    {
        SetText(PageCounterLabel, CurrentPage.ToString(CultureInfo.CurrentCulture) + " / " + TotalPages.ToString(CultureInfo.CurrentCulture));
        var username = Engine.Prefs.GetString(StoredKeys.Username);
        for (var i = 0; i < TextPrPage && i < LeaderboardTextEntriesList.Count; i++)
        {
            var rank = ((CurrentPage - 1) * TextPrPage) + i + 1;
            var index = global ? i : rank - 1;
            var entry = index >= 0 && index < entries.Count ? entries[index] : null;
            var row = LeaderboardTextEntriesList[i];
            row.Text = entry is null
                ? string.Empty
                : rank.ToString(CultureInfo.CurrentCulture) + ". " + entry.Username + ", " + entry.Score.ToString("N0", CultureInfo.CurrentCulture);
            var own = entry is not null && username.Length > 0 && string.Equals(entry.Username, username, StringComparison.Ordinal);
            row.Color = own ? OwnRowColor : RowColor;
            if (i < RowHighlights.Count)
            {
                RowHighlights[i].SetActive(own);
            }
        }
    }

    /// <summary>
    /// Reads an entry list: items split at ";", empty items skipped, each item "name:score" with any further
    /// ":" parts ignored.
    /// </summary>
    /// <exception cref="FormatException">An item without a score, or with one that is no whole number.</exception>
    /// <exception cref="OverflowException">A score outside the 32-bit range.</exception>
    public static List<LeaderboardEntry> ParseEntries(string answer)
    {
        var entries = new List<LeaderboardEntry>();
        foreach (var item in answer.Split(';'))
        {
            if (item.Length == 0)
            {
                continue;
            }

            var parts = item.Split(':');
            if (parts.Length < 2)
            {
                throw new FormatException("A leaderboard entry has no score.");
            }

            entries.Add(new LeaderboardEntry { Username = parts[0], Score = Networking.ParseInteger(parts[1]) });
        }

        return entries;
    }

    /// <summary>The stored highscore rounded down, read as every reader of a stored number reads it.</summary>
    /// <exception cref="StoredValueException">The stored value cannot be read.</exception>
    /// <exception cref="FormatException">Not a finite number in either decimal form.</exception>
    /// <exception cref="OverflowException">Beyond the 32-bit range.</exception>
    private int ReadStoredHighscore() =>
        StoredNumber.TryParse(data!.GetData("Highscore"), out float value)
            ? checked((int)MathF.Floor(value))
            : throw new FormatException("The stored highscore is not a number.");

    private static int PagesFor(int entries) => (int)Math.Ceiling(entries / (double)TextPrPage);

    /// <summary>Waits for an answer; an update whose scene went meanwhile stops there.</summary>
    private async Task<T> Arrived<T>(Task<T> operation)
    {
        var value = await operation;
        return IsDestroyed ? throw new SceneLeftException() : value;
    }

    private void MarkBoard(string board)
    {
        if (GlobalLeaderboardButton != null)
        {
            GlobalLeaderboardButton.Color = board == Global ? ShownBoardColor : OtherBoardColor;
        }

        if (FriendsLeaderboardButton != null)
        {
            FriendsLeaderboardButton.Color = board == Friends ? ShownBoardColor : OtherBoardColor;
        }
    }

    /// <summary>Logs why an update ended; true when its request failed, false when something could not be read.</summary>
    private bool LogFailure(Exception e)
    {
        if (e is HttpRequestException or TimeoutException or TaskCanceledException)
        {
            // Offline or a server that is down: the player is told, nothing for a developer to do.
            Engine.Log.Debug($"Leaderboard update failed: {e.Message}");
            return true;
        }

        Engine.Log.Warning($"Leaderboard update ended: {e.Message}");
        return false;
    }

    private static bool IsExpected(Exception e) =>
        e is HttpRequestException or TimeoutException or TaskCanceledException or FormatException or OverflowException or StoredValueException;

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }


    /// <summary>One row of a table: a user name and a score.</summary>
    public sealed record LeaderboardEntry
    {
        public string Username { get; init; } = string.Empty;

        public int Score { get; init; }
    }

    private sealed class SceneLeftException : Exception
    {
    }
}
