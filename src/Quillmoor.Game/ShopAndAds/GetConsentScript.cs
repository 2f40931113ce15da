using Quillmoor.Game.Scenes;
using Quillmoor.Game.Storage;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.ShopAndAds;

/// <summary>
/// The first scene's work: sets the frame pacing for the whole app, asks once for consent to advertising,
/// hands the answer to the advertising service, initialises it for rewarded videos and opens the
/// gameplay scene. On every later start it does the same at once with the stored answer.
/// </summary>
public sealed class GetConsentScript : Behaviour
{
    public Button? YesButton;
    public Button? NoButton;
    public string? AppKey;
    public bool HasConsent;

    /// <summary>True once the answer is given to the advertising service and the gameplay scene is on its way.</summary>
    public bool Answered { get; private set; }

    protected override void Start()
    {
        ApplyFrameSettings();
        AppKey = AdvertSetup.ChooseAppKey(Engine.Platform, Engine.Settings);
        HasConsent = AdvertSetup.StoredConsent(Engine.Prefs);
        if (Engine.Prefs.GetString(StoredKeys.HasConsent).Length != 0)
        {
            PassOn(HasConsent);
            return;
        }

        YesButton?.AddClickHandler(YesButtonClick);
        NoButton?.AddClickHandler(NoButtonClick);
    }

    public void YesButtonClick() => Answer(true);

    public void NoButtonClick() => Answer(false);

    private void Answer(bool consent)
    {
        if (Answered)
        {
            return;
        }

        Engine.Prefs.SetString(StoredKeys.HasConsent, consent ? "true" : "false");
        Engine.Prefs.Save();
        PassOn(consent);
    }

    private void PassOn(bool consent)
    {
        Answered = true;
        Engine.Ads.UpdateConsent(consent);
        Engine.Ads.Initialize(AppKey, AdType.RewardedVideo, consent);
        Scenes.LoadScene(GameplayScene.Name);
    }

    // The whole app's rate is the TargetFrameRate setting (the player's --fps, else its default) and
    // vertical sync is off unless the player asked for it.
    private void ApplyFrameSettings()
    {
        var settings = Engine.Settings;
        var frames = Engine.FrameSettings;
        frames.TargetFrameRate = settings.GetInt(PlatformSettings.TargetFrameRate);
        frames.VSync = settings.IsGiven(PlatformSettings.VSync) && settings.GetBool(PlatformSettings.VSync);
    }
}
