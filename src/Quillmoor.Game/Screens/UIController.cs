using System.Globalization;
using System.Numerics;
using System.Text;
using Quillmoor.Game.Leaderboard;
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Physics;
using Quillmoor.Platform.Rendering;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Threading;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Screens;

/// <summary>
/// The gameplay scene's screens: sign-up, menu, the running display, the death screen and the continue
/// prompt after a resurrection video. Refreshes score, coins and stamina every frame, opens the other
/// scenes, signs the player up and shares the score. Receives the rewarded-video events while its scene
/// is open. Main thread only.
/// </summary>
public sealed class UIController : Behaviour, IRewardedVideoListener
{
    public const string TweetIntentURL = "https://twitter.com/intent/tweet";
    public const string FacebookShareURL = "https://www.facebook.com/sharer/sharer.php";

    /// <summary>Shown when a sign-up got no answer at all (offline, an error status, an unreadable answer).</summary>
    public const string ServerUnreachableText = "The leaderboard server could not be reached.\nCheck your connection and try again.";

    /// <summary>Shown on the sign-up button while its request is under way.</summary>
    public const string SigningUpText = "Signing up…";

    private const int RewardedVideo = AdType.RewardedVideo;
    private const string ClientKeyAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789";

    public GameObject? PlayerObject;
    public Label? ScoreCounter;
    public Label? HighScoreCounter;
    public Label? CoinCounter;
    public Label? TitleText;
    public Label? LoggedInText;
    public GameObject? StaminaBarObject;
    public GameObject? DeathScreen;
    public Button? RespawnButton;
    public Button? RessurectButton;
    public GameObject? MenuScreen;
    public Button? PlayButton;
    public Button? ShopButton;
    public Button? LeaderboardButton;
    public Button? CreditsButton;
    public Button? HELPMEButton;
    public Button? ClickToContinueBtn;
    public float OriginalStaminaBarScaleX;
    public Label? DeathScoreText;
    public GameObject? BackgroundTint;
    public PlayerStats? PlayerStats;
    public PlayerControllerScript? PlayerControl;
    public PlayerCollideHandler? PlayerColHandler;
    public GameObject? SignupScreen;
    public TextInput? UsernameInput;
    public Label? ErrorLabel;
    public Button? SignupButton;
    public Button? ShareFaceBookButton;
    public Button? ShareTwitterButton;
    private AudioHandler? audHandle;
    public GameObject? CurrentActiveObject;
    private Datahandling? data;

    // The highscore stored when the scene started: the bar the run must beat, as the death sequence judges
    // it. Null when it could not be read, so no run is ever called a new highscore on a value nobody knows.
    private float? startHighscore;
    private bool signupUnderWay;
    private long shownScore = long.MinValue;
    private int shownCoins = int.MinValue;
    private float shownDeathX = float.NaN;
    private string signupButtonText = string.Empty;

    /// <summary>The screen the player sees now.</summary>
    public GameScreen Screen { get; private set; }

    /// <summary>The user name of the sign-up under way (empty when none).</summary>
    public string Username { get; private set; } = string.Empty;

    /// <summary>The client key generated for the sign-up under way.</summary>
    public string CK { get; private set; } = string.Empty;

    /// <summary>True while a sign-up waits for the server; further presses are ignored meanwhile.</summary>
    public bool SignupUnderWay => signupUnderWay;

    protected override void Start()
    {
        data = new Datahandling();
        Engine.Ads.SetRewardedVideoListener(this);
        if (!Engine.Platform.HasAdverts)
        {
            RessurectButton?.GameObject.SetActive(false);
        }

        var username = Engine.Prefs.GetString(StoredKeys.Username);
        if (LoggedInText != null)
        {
            LoggedInText.Text = "Logged in as: " + username;
        }

        PlayerStats = PlayerObject?.GetComponent<PlayerStats>();
        PlayerControl = PlayerObject?.GetComponent<PlayerControllerScript>();
        PlayerColHandler = PlayerObject?.GetComponent<PlayerCollideHandler>();
        OriginalStaminaBarScaleX = StaminaBarObject?.Transform.LocalScale.X ?? 1f;
        BackgroundTint?.SetActive(true);
        if (username.Length != 0)
        {
            MenuScreen?.SetActive(true);
            TitleText?.GameObject.SetActive(true);
            CurrentActiveObject = MenuScreen;
            Screen = GameScreen.Menu;
        }
        else
        {
            SignupScreen?.SetActive(true);
            CurrentActiveObject = SignupScreen;
            Screen = GameScreen.SignUp;
            // The player can type the name at once.
            UsernameInput?.Focus();
        }

        RespawnButton?.BindClick(RespawnButtonClick);
        RessurectButton?.BindClick(RessurectPlayer);
        PlayButton?.BindClick(PlayButtonClick);
        SignupButton?.BindClick(SignupButtonClick);
        LeaderboardButton?.BindClick(LeaderboardButtonClick);
        ShopButton?.BindClick(ShopButtonClick);
        CreditsButton?.BindClick(CreditsButtonClick);
        HELPMEButton?.BindClick(HELPMEButtonClick);
        ClickToContinueBtn?.BindClick(ClickToContinueClick);
        ShareTwitterButton?.BindClick(ShareTwitterClick);
        ShareFaceBookButton?.BindClick(ShareFacebookClick);
        signupButtonText = SignupButton?.Text ?? string.Empty;

        audHandle = GetComponent<AudioHandler>();
        startHighscore = ReadStartHighscore();
        if (HighScoreCounter != null)
        {
            HighScoreCounter.Text = "Highscore: " + WholeText(startHighscore ?? 0f);
        }
    }

    protected override void Update()
    {
        // Enter in the name field signs up, as the button does.
        if (Screen == GameScreen.SignUp && SignupButton is { IsVisible: true, Interactable: true } && Input.WasKeyPressed(Key.Enter))
        {
            SignupButtonClick();
        }

        UpdateUI();
    }

    protected override void OnDestroy()
    {
        // A scene that is gone must not hear the next scene's videos.
        if (Engine.Ads.RewardedVideoListener == this)
        {
            Engine.Ads.SetRewardedVideoListener(null);
        }
    }

    /// <summary>Refreshes the running display and, once the player is dead, the death screen.</summary>
    public void UpdateUI()
    {
        UpdateScoreCounter();
        UpdateStaminaBar();
        UpdateCoinCounter();
        UpdateDeathScreen();
    }

    private void UpdateScoreCounter()
    {
        // The texts are made again only when the number shown changes, so a frame makes no garbage.
        var score = (long)MathF.Floor(PlayerX);
        if (ScoreCounter != null && (score != shownScore || ScoreCounter.Text.Length == 0))
        {
            shownScore = score;
            ScoreCounter.Text = "Score: " + score.ToString(CultureInfo.CurrentCulture);
        }
    }

    private void UpdateStaminaBar()
    {
        if (StaminaBarObject is null || PlayerStats is null)
        {
            return;
        }

        // Not clamped: a stamina briefly below zero shows as a bar reaching the other way.
        var t = StaminaBarObject.Transform;
        var scale = t.LocalScale;
        t.LocalScale = new Vector3(OriginalStaminaBarScaleX * PlayerStats.Stamina / PlayerStats.MaxStamina, scale.Y, scale.Z);
    }

    private void UpdateCoinCounter()
    {
        if (CoinCounter != null && PlayerStats != null && (PlayerStats.Coins != shownCoins || CoinCounter.Text.Length == 0))
        {
            shownCoins = PlayerStats.Coins;
            CoinCounter.Text = ": " + PlayerStats.Coins.ToString(CultureInfo.CurrentCulture);
        }
    }

    private void UpdateDeathScreen()
    {
        if (PlayerStats is not { IsDead: true, IsRessurecting: false })
        {
            return;
        }

        audHandle?.StopMainSound();
        var x = PlayerX;
        // Held every frame of the death screen; the text is made again only when the distance shown changes.
        if (DeathScoreText != null && (Screen != GameScreen.Dead || x != shownDeathX))
        {
            shownDeathX = x;
            DeathScoreText.Text = startHighscore is { } h && x > h
                ? "NEW HIGHSCORE: " + WholeText(x) + "\nCongratulations!"
                : "Score: " + WholeText(x);
        }

        DeathScreen?.SetActive(true);
        CurrentActiveObject = DeathScreen;
        BackgroundTint?.SetActive(true);
        Screen = GameScreen.Dead;
    }

    /// <summary>Starts the run: the music, the running display and the player's controller.</summary>
    public void PlayButtonClick()
    {
        audHandle?.PlayClickClip();
        audHandle?.PlayMainSoundOnLoop();
        BackgroundTint?.SetActive(false);
        CurrentActiveObject?.SetActive(false);
        ScoreCounter?.GameObject.SetActive(true);
        TitleText?.GameObject.SetActive(false);
        HighScoreCounter?.GameObject.SetActive(true);
        PlayerControl?.StartGame();
        Screen = GameScreen.Running;
    }

    /// <summary>A new run: the open scene loaded again.</summary>
    public void RespawnButtonClick() => ChangeScene(Scenes.ActiveSceneName);

    public void ShopButtonClick() => ChangeScene(ShopScene.Name);

    public void LeaderboardButtonClick() => ChangeScene(LeaderboardScene.Name);

    public void CreditsButtonClick() => ChangeScene(CreditsScene.Name);

    public void HELPMEButtonClick() => ChangeScene(HelpScene.Name);

    /// <summary>Asks for a rewarded video; its finished event offers the continue.</summary>
    public void RessurectPlayer()
    {
        var ads = Engine.Ads;
        if (ads.IsLoaded(RewardedVideo))
        {
            ads.Show(RewardedVideo);
        }

        audHandle?.PlayClickClip();
    }

    /// <summary>Continues the run where it ended, under a rage, once per scene load.</summary>
    public void ClickToContinueClick()
    {
        audHandle?.PlayMainSoundOnLoop();
        if (PlayerStats != null)
        {
            PlayerStats.IsDead = false;
        }

        if (PlayerControl != null)
        {
            PlayerControl.IsRunning = true;
        }

        if (PlayerObject?.GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
        }

        // The death sequence froze the run's animation; the runner runs again.
        if (PlayerObject?.GetComponent<Animator>() is { } animator)
        {
            animator.Enabled = true;
        }

        RessurectButton?.GameObject.SetActive(false);
        BackgroundTint?.SetActive(false);
        CurrentActiveObject?.SetActive(false);
        if (PlayerStats != null)
        {
            PlayerStats.IsRessurecting = false;
        }

        if (PlayerColHandler != null)
        {
            StartSequence(PlayerColHandler.StartRagePotion());
        }

        ClickToContinueBtn?.GameObject.SetActive(false);
        Screen = GameScreen.Running;
    }

    /// <summary>Asks the server for an account under the typed name with a new client key.</summary>
    public void SignupButtonClick()
    {
        if (signupUnderWay)
        {
            return;
        }

        audHandle?.PlayClickClip();
        Username = UsernameInput?.Text ?? string.Empty;
        CK = GenerateCK(16);
        SignUp(Username, CK).Forget("Sign-up");
    }

    /// <summary>A new text of <paramref name="length"/> characters from A–Z and 0–9, drawn by a cryptographically secure generator.</summary>
    public string GenerateCK(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        var random = Engine.Random;
        var key = new StringBuilder(length);
        for (var i = 0; i < length; i++)
        {
            key.Append(ClientKeyAlphabet[random.SecureInt(ClientKeyAlphabet.Length)]);
        }

        return key.ToString();
    }

    /// <summary>Opens the tweet page with the score, the user name and the download page.</summary>
    public void ShareTwitterClick()
    {
        var message = "I just scored " + WholeText(PlayerX)
            + " points in Quillmoor! Beat me if you can, and don't forget to add me to your friends: "
            + (PlayerStats?.Username ?? string.Empty)
            + ". Download the game now: " + Engine.Settings.Get(GameSettings.DownloadPageURL) + " #Quillmoor";
        Engine.Urls.Open(TweetIntentURL + "?text=" + Networking.Encode(message));
    }

    /// <summary>Opens the Facebook share page for the download page.</summary>
    public void ShareFacebookClick() =>
        Engine.Urls.Open(FacebookShareURL + "?u=" + Engine.Settings.Get(GameSettings.DownloadPageURL));

    public void OnRewardedVideoLoaded(bool isPrecache) => Engine.Log.Debug("Video loaded");

    public void OnRewardedVideoFailedToLoad() => Engine.Log.Debug("Video failed");

    public void OnRewardedVideoShown() => Engine.Log.Debug("Video shown");

    public void OnRewardedVideoFinished(double amount, string name)
    {
        if (PlayerStats != null)
        {
            PlayerStats.IsRessurecting = true;
        }

        DeathScreen?.SetActive(false);
        ClickToContinueBtn?.GameObject.SetActive(true);
        Screen = GameScreen.Resurrecting;
    }

    public void OnRewardedVideoClosed(bool finished) => Engine.Log.Debug("Video closed");

    public void OnRewardedVideoExpired() => Engine.Log.Debug("Video expired");

    public void OnRewardedVideoClicked() => Engine.Log.Debug("Video clicked");

    private async Task SignUp(string username, string clientKey)
    {
        signupUnderWay = true;
        ShowSignupUnderWay(true);
        string answer;
        try
        {
            answer = await new Networking().CreateUser(username, 0, clientKey);
        }
        catch (Exception e)
        {
            // No answer to show: a refused connection, an error status or an unreadable answer.
            Engine.Log.Warning($"Sign-up got no answer: {e.Message}");
            answer = string.Empty;
        }
        finally
        {
            signupUnderWay = false;
            if (!IsDestroyed)
            {
                ShowSignupUnderWay(false);
            }
        }

        if (answer == "User created")
        {
            Engine.Prefs.SetString(StoredKeys.Username, username);
            try
            {
                new Datahandling().SetData(StoredKeys.ClientKey, clientKey);
                Engine.Prefs.Save();
            }
            catch (Exception e) when (e is StoredValueException or IOException or UnauthorizedAccessException)
            {
                // The account exists on the server: it is kept in memory and played with for this session.
                Engine.Log.Warning($"The new account cannot be saved; it lasts for this session only ({e.Message})");
            }

            if (!IsDestroyed)
            {
                Scenes.LoadScene(GameplayScene.Name);
            }

            return;
        }

        if (answer.Length == 0)
        {
            Engine.Log.Debug("Sign-up: the leaderboard server could not be reached");
        }

        if (!IsDestroyed && ErrorLabel != null)
        {
            ErrorLabel.Text = answer.Length == 0 ? ServerUnreachableText : answer;
        }
    }

    private void ShowSignupUnderWay(bool underWay)
    {
        if (SignupButton is null)
        {
            return;
        }

        SignupButton.Interactable = !underWay;
        SignupButton.Text = underWay ? SigningUpText : signupButtonText;
    }

    private void ChangeScene(string name)
    {
        audHandle?.PlayClickClip();
        if (!Scenes.IsRegistered(name))
        {
            Engine.Log.Info($"{name} is not there yet; the menu stays");
            return;
        }

        Scenes.LoadScene(name);
    }

    private float? ReadStartHighscore()
    {
        if (PlayerStats is null)
        {
            return null;
        }

        PlayerStats.LoadPlayerStats();
        if (PlayerStats.HighscoreLoaded)
        {
            return PlayerStats.Highscore;
        }

        // Logged once here, not in every frame of the death screen.
        Engine.Log.Warning("The stored highscore cannot be read; no run of this scene is called a new highscore");
        return null;
    }

    private float PlayerX => PlayerObject?.Transform.Position.X ?? 0f;


    /// <summary>A number shown whole: rounded down, in plain decimal digits of the current culture.</summary>
    private static string WholeText(float value) => ((long)MathF.Floor(value)).ToString(CultureInfo.CurrentCulture);
}
