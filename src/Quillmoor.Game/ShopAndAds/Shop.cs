using System.Globalization;
using Quillmoor.Game.Run;
using Quillmoor.Game.Scenes;
using Quillmoor.Game.Storage;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.ShopAndAds;

/// <summary>
/// The shop scene: spends stored coins on four lasting upgrades (maximum stamina, stamina regeneration,
/// stamina potion and rage potion duration) and, where adverts exist, grants 50 coins for a rewarded video
/// watched to its end, with 30 minutes between two. Every visit starts from the store. Receives the
/// rewarded-video events while its scene is open. Main thread only.
/// </summary>
public sealed class Shop : Behaviour, IRewardedVideoListener
{
    public const string NotEnoughCoinsText = "Error: Not enough coins to upgrade";

    /// <summary>Shown when the stored progress cannot be read: nothing is sold on values the shop does not know.</summary>
    public const string CannotLoadText = "Your progress cannot be read just now, so the shop sells nothing.";

    public const string MaxLevelText = "Max Level";

    /// <summary>Stored key of the moment from which the next free-coins video may be watched (plain text).</summary>

    /// <summary>The stored moment's fixed form: Gregorian, ":" between hour and minute, whatever the culture.</summary>
    public const string TimeStampFormat = "yyyy-MM-dd HH:mm";

    /// <summary>Written when no moment is stored: long past, so a video is offered at once.</summary>
    public const string LongPastTimeStamp = "2000-01-01 10:10";

    public const int RewardCoins = 50;

    public static readonly TimeSpan CoolDown = TimeSpan.FromMinutes(30);

    private const int RewardedVideo = AdType.RewardedVideo;

    public Label? CoinLabel;
    public Label? ErrorLabel;
    public Button? BackButton;
    public Label? MaxStaminaText;
    public Button? MaxStaminaButton;
    public Label? MaxStaminaCostText;
    public Label? StaminaRegenText;
    public Button? StaminaRegenButton;
    public Label? StaminaRegenCostText;
    public Label? StaminaPotionText;
    public Button? StaminaPotionButton;
    public Label? StaminaPotionCostText;
    public Label? RagePotionText;
    public Button? RagePotionButton;
    public Label? RagePotionCostText;
    public Button? FreeCoinsButton;
    public Label? WaitToWatchAdText;

    // Named as the game's design names these fields.
#pragma warning disable IDE1006
    private readonly int UpgradeMaxStaminaBaseCost = 25;
    private readonly int UpgradeStaminaRegenBaseCost = 50;
    private readonly int UpgradeStaminaPotionDurationBaseCost = 25;
    private readonly int UpgradeRagePotionDurationBaseCost = 50;
#pragma warning restore IDE1006
    private Datahandling? data;
    private AudioHandler? audHandle;
    private bool stampComplained;
    private bool loadComplained;

    // The stored values as last loaded.
    public int Coins { get; private set; }

    public int MaxStamina { get; private set; }

    public int StaminaRegen { get; private set; }

    public int StaminaPotionDuration { get; private set; }

    public int RagePotionDuration { get; private set; }

    public int UpgradeStaminaCost { get; private set; }

    public int UpgradeStaminaRegenCost { get; private set; }

    public int UpgradeStaminaPotionCost { get; private set; }

    public int UpgradeRagePotionCost { get; private set; }

    /// <summary>The moment from which the next free-coins video may be watched, local time to the minute.</summary>
    public DateTime LastWatchedAd { get; private set; }

    /// <summary>False when the last update could not read the stored values: then nothing is sold.</summary>
    public bool ValuesLoaded { get; private set; }

    protected override void Start()
    {
        Engine.Ads.SetRewardedVideoListener(this);
        if (!Engine.Platform.HasAdverts && FreeCoinsButton != null)
        {
            Destroy(FreeCoinsButton.GameObject);
            FreeCoinsButton = null;
        }

        data = new Datahandling();
        audHandle = GetComponent<AudioHandler>();
        BackButton?.BindClick(BackButtonClick);
        MaxStaminaButton?.BindClick(UpgradeMaxStamina);
        StaminaRegenButton?.BindClick(UpgradeStaminaRegen);
        StaminaPotionButton?.BindClick(UpgradeStaminaPotionDuration);
        RagePotionButton?.BindClick(UpgradeRagePotionDuration);
        FreeCoinsButton?.BindClick(FreeCoinsButtonClick);

        // An unreadable moment counts as absent: long past, so it cannot stop the shop.
        var prefs = Engine.Prefs;
        if (!prefs.HasKey(StoredKeys.LastWatchedAd) || TryParseTimeStamp(prefs.GetString(StoredKeys.LastWatchedAd)) is null)
        {
            if (prefs.HasKey(StoredKeys.LastWatchedAd))
            {
                ComplainAboutStamp();
            }

            prefs.SetString(StoredKeys.LastWatchedAd, LongPastTimeStamp);
        }

        UpdateEverything();
    }

    protected override void OnDestroy()
    {
        // The gameplay scene registers itself again when it starts; nobody hears videos in between.
        if (Engine.Ads.RewardedVideoListener == this)
        {
            Engine.Ads.SetRewardedVideoListener(null);
        }
    }

    /// <summary>Reloads the stored values, works out the prices and redraws the shop.</summary>
    public void UpdateEverything()
    {
        LastWatchedAd = ReadLastWatchedAd();
        if (!LoadPlayerData())
        {
            SellNothing();
            return;
        }

        UpdateCost();
        UpdateTexts();
    }

    public void UpgradeMaxStamina() => Purchase(UpgradeStaminaCost, StoredKeys.MaxStamina, MaxStamina + 10);

    public void UpgradeStaminaRegen() => Purchase(UpgradeStaminaRegenCost, StoredKeys.StaminaRegenSec, StaminaRegen + 1);

    public void UpgradeStaminaPotionDuration() => Purchase(UpgradeStaminaPotionCost, StoredKeys.StaminaDurationSec, StaminaPotionDuration + 1);

    public void UpgradeRagePotionDuration() => Purchase(UpgradeRagePotionCost, StoredKeys.RageModeDurationSec, RagePotionDuration + 1);

    public void BackButtonClick()
    {
        audHandle?.PlayClickClip();
        Scenes.LoadScene(GameplayScene.Name);
    }

    /// <summary>Asks for a rewarded video when one is ready and may be shown; otherwise nothing happens.</summary>
    public void FreeCoinsButtonClick()
    {
        var ads = Engine.Ads;
        if (ads.IsLoaded(RewardedVideo) && ads.CanShow(RewardedVideo))
        {
            ads.Show(RewardedVideo);
        }
    }

    /// <summary>The moment <paramref name="time"/> in the stored form; seconds are dropped, not rounded.</summary>
    public static string FormatTimeStamp(DateTime time) => time.ToString(TimeStampFormat, CultureInfo.InvariantCulture);

    public void OnRewardedVideoLoaded(bool isPrecache) => Engine.Log.Debug("Video loaded");

    public void OnRewardedVideoFailedToLoad() => Engine.Log.Debug("Video failed");

    public void OnRewardedVideoShown() => Engine.Log.Debug("Video shown");

    /// <summary>The reward: 50 coins whatever the event says, and the next video 30 minutes from now.</summary>
    public void OnRewardedVideoFinished(double amount, string name)
    {
        if (!ValuesLoaded || data is null)
        {
            // Adding to coins that could not be read would overwrite the real count.
            Engine.Log.Warning("A watched video's coins are not granted: the stored coins cannot be read");
            return;
        }

        data.SetDataUnsaved(StoredKeys.Coins, Number(Coins + RewardCoins));
        Engine.Prefs.SetString(StoredKeys.LastWatchedAd, FormatTimeStamp(Time.LocalNow + CoolDown));
        Save("The free coins");
        UpdateEverything();
    }

    public void OnRewardedVideoClosed(bool finished) => Engine.Log.Debug("Video closed");

    public void OnRewardedVideoExpired() => Engine.Log.Debug("Video expired");

    public void OnRewardedVideoClicked() => Engine.Log.Debug("Video clicked");

    private void Purchase(int price, string key, int level)
    {
        audHandle?.PlayUpgradeClip();
        if (!ValuesLoaded || data is null)
        {
            return;
        }

        if (Coins < price)
        {
            if (ErrorLabel != null)
            {
                ErrorLabel.Text = NotEnoughCoinsText;
            }

            return;
        }

        // Both values reach the disk in one save: a save that fails between them would otherwise keep the
        // spent coins without the upgrade they paid for.
        data.SetDataUnsaved(StoredKeys.Coins, Number(Coins - price));
        data.SetDataUnsaved(key, Number(level));
        Save("The purchase");
        UpdateEverything();
    }

    /// <summary>Saves the store; a failed save keeps the values in memory for the next save that succeeds.</summary>
    private void Save(string what)
    {
        try
        {
            Engine.Prefs.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"{what} cannot be saved now; it is kept and saved with the next save: {e.Message}");
        }
    }

    private DateTime ReadLastWatchedAd()
    {
        if (TryParseTimeStamp(Engine.Prefs.GetString(StoredKeys.LastWatchedAd)) is { } at)
        {
            return at;
        }

        ComplainAboutStamp();
        return DateTime.MinValue;
    }

    private static DateTime? TryParseTimeStamp(string text) =>
        DateTime.TryParseExact(text, TimeStampFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at) ? at : null;

    private void ComplainAboutStamp()
    {
        if (!stampComplained)
        {
            stampComplained = true;
            Engine.Log.Warning($"The stored '{StoredKeys.LastWatchedAd}' is not of the form {TimeStampFormat}; it counts as long past");
        }
    }

    /// <summary>Reads the five stored values; false, with the fields as they were, when one cannot be read.</summary>
    private bool LoadPlayerData()
    {
        try
        {
            var maxStamina = ReadStoredInt(StoredKeys.MaxStamina);
            var staminaRegen = ReadStoredInt(StoredKeys.StaminaRegenSec);
            var staminaPotion = ReadStoredInt(StoredKeys.StaminaDurationSec);
            var ragePotion = ReadStoredInt(StoredKeys.RageModeDurationSec);
            var coins = ReadStoredInt(StoredKeys.Coins);
            (MaxStamina, StaminaRegen, StaminaPotionDuration, RagePotionDuration, Coins) = (maxStamina, staminaRegen, staminaPotion, ragePotion, coins);
            ValuesLoaded = true;
            return true;
        }
        catch (Exception e) when (e is StoredValueException or FormatException or OverflowException)
        {
            if (!loadComplained)
            {
                loadComplained = true;
                Engine.Log.Warning("The shop cannot read the stored progress and sells nothing", e);
            }

            ValuesLoaded = false;
            return false;
        }
    }

    // Every stored number the shop reads comes through here, parsed as every reader of a whole number does.
    // A damaged value is not guessed at: the gameplay scene, which every visit passes through, has already
    // put back what the store's backup held.
    private int ReadStoredInt(string name) =>
        StoredNumber.TryParse(data!.GetData(name), out int value) ? value : throw new FormatException($"Stored value '{name}' is no whole number");

    private void UpdateCost()
    {
        UpgradeStaminaCost = UpgradeMaxStaminaBaseCost * (((MaxStamina - 150) / 10) + 1);
        UpgradeStaminaRegenCost = UpgradeStaminaRegenBaseCost * (StaminaRegen - 9);
        UpgradeStaminaPotionCost = UpgradeStaminaPotionDurationBaseCost * (StaminaPotionDuration - 9);
        UpgradeRagePotionCost = UpgradeRagePotionDurationBaseCost * (RagePotionDuration - 4);
    }

    private void UpdateTexts()
    {
        SetText(CoinLabel, ": " + Number(Coins));
        SetText(MaxStaminaText, "Max Stamina: " + Number(MaxStamina));
        SetText(StaminaRegenText, "Stamina Regeneration/S: " + Number(StaminaRegen));
        SetText(StaminaPotionText, "Stamina Potion Duration: " + Number(StaminaPotionDuration) + "s");
        SetText(RagePotionText, "Rage Potion Duration: " + Number(RagePotionDuration) + "s");
        ShowOffer(MaxStaminaButton, MaxStaminaCostText, UpgradeStaminaCost, MaxStamina >= 250);
        ShowOffer(StaminaRegenButton, StaminaRegenCostText, UpgradeStaminaRegenCost, StaminaRegen >= 20);
        ShowOffer(StaminaPotionButton, StaminaPotionCostText, UpgradeStaminaPotionCost, StaminaPotionDuration >= 15);
        ShowOffer(RagePotionButton, RagePotionCostText, UpgradeRagePotionCost, RagePotionDuration >= 10);
        UpdateFreeCoins();
    }

    private static void ShowOffer(Button? button, Label? cost, int price, bool atMaximum)
    {
        if (atMaximum)
        {
            button?.GameObject.SetActive(false);
            SetText(cost, MaxLevelText);
            return;
        }

        if (button != null)
        {
            button.Interactable = true;
        }

        SetText(cost, ": " + Number(price));
    }

    /// <summary>The free-coins button while a video may be watched, otherwise the minutes left to wait.</summary>
    private void UpdateFreeCoins()
    {
        if (!Engine.Platform.HasAdverts)
        {
            WaitToWatchAdText?.GameObject.SetActive(false);
            return;
        }

        var now = Time.LocalNow;
        if (LastWatchedAd > now)
        {
            FreeCoinsButton?.GameObject.SetActive(false);
            WaitToWatchAdText?.GameObject.SetActive(true);
            // Only the minutes of the wait: hours, as after a clock turned back, are not shown.
            SetText(WaitToWatchAdText, "Please wait " + (LastWatchedAd - now).Minutes.ToString("00", CultureInfo.CurrentCulture) + " minutes to watch another ad");
        }
        else
        {
            if (FreeCoinsButton != null)
            {
                FreeCoinsButton.GameObject.SetActive(true);
                FreeCoinsButton.Interactable = true;
            }

            WaitToWatchAdText?.GameObject.SetActive(false);
        }
    }

    private void SellNothing()
    {
        foreach (var button in new[] { MaxStaminaButton, StaminaRegenButton, StaminaPotionButton, RagePotionButton, FreeCoinsButton })
        {
            if (button != null)
            {
                button.Interactable = false;
            }
        }

        SetText(ErrorLabel, CannotLoadText);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.CurrentCulture);

}
