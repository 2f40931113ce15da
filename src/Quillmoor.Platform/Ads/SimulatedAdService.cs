using Quillmoor.Platform.Input;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Platform.Ads;

/// <summary>
/// Adverts without an advertising network, for emulating a phone on the desktop (and for tests): once
/// initialised, each advert type "loads" after <see cref="LoadSeconds"/> of game time; a shown rewarded
/// video "plays" for <see cref="VideoSeconds"/> over the whole window and then finishes and closes,
/// unless its close button (<see cref="AdvertOverlay.CloseButton"/>) is clicked first, which closes it
/// unfinished; a shown banner stays. Every event is raised from <see cref="Update"/>, so on the main
/// thread between frames' work.
/// </summary>
public sealed class SimulatedAdService : AdService
{
    private readonly Dictionary<int, double> loadedAt = [];
    private int initializedTypes;
    private double now;
    private double videoEndsAt = double.NaN;
    private bool videoShownPending;
    private bool bannerShownPending;
    private bool closedEarlyPending;
    private bool closePressed;

    /// <summary>Seconds of game time an advert takes to load (again, after a video was shown).</summary>
    public double LoadSeconds { get; init; } = 2;

    /// <summary>Seconds a rewarded video plays before it finishes.</summary>
    public double VideoSeconds { get; init; } = 3;

    /// <summary>The reward a finished video reports.</summary>
    public double RewardAmount { get; init; } = 50;

    public string RewardName { get; init; } = "Coins";

    /// <summary>App key given at initialisation (null when none).</summary>
    public string? AppKey { get; private set; }

    public bool BannerVisible { get; private set; }

    public bool IsVideoPlaying => !double.IsNaN(videoEndsAt);

    /// <summary>Game seconds until the playing video finishes; 0 when none plays.</summary>
    public double VideoSecondsLeft => IsVideoPlaying ? Math.Max(0, videoEndsAt - now) : 0;

    /// <summary>True while the pointer that went down on the close button is held.</summary>
    public bool IsClosePressed => closePressed;

    public override bool CoversScreen => IsVideoPlaying;

    public override void Initialize(string? appKey, int adTypes, bool hasConsent)
    {
        AppKey = appKey;
        Consent = hasConsent;
        IsInitialized = true;
        initializedTypes |= adTypes;
        foreach (var type in new[] { AdType.Banner, AdType.RewardedVideo })
        {
            if ((adTypes & type) != 0 && !loadedAt.ContainsKey(type))
            {
                loadedAt[type] = now + LoadSeconds;
            }
        }
    }

    public override bool IsLoaded(int adType) => IsInitialized && loadedAt.TryGetValue(adType, out var at) && now >= at;

    // A banner on screen is not shown again: its own shown event would otherwise ask for it at once, for ever.
    public override bool CanShow(int adType) => IsLoaded(adType) && adType switch
    {
        AdType.RewardedVideo => !IsVideoPlaying,
        AdType.Banner => !BannerVisible,
        _ => true,
    };

    public override void Hide(int adType)
    {
        if (adType == AdType.Banner)
        {
            BannerVisible = false;
            bannerShownPending = false;
        }
    }

    /// <summary>Stops the playing video before its end, as its close button does: closed, not finished, no reward.</summary>
    public void CloseVideo()
    {
        if (!IsVideoPlaying)
        {
            return;
        }

        videoEndsAt = double.NaN;
        closePressed = false;
        closedEarlyPending = true;
        LoadNextVideo();
    }

    /// <summary>A click on the close button closes the video: down on it, then up on it, as a button.</summary>
    public override void TakeOverlayInput(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var canvas = UiSystem.CanvasSize(input.ScreenWidth, input.ScreenHeight);
        var onClose = AdvertOverlay.Contains(AdvertOverlay.CloseButton(canvas), UiSystem.ToCanvas(input.Pointer, input.ScreenWidth, input.ScreenHeight));
        if (input.PointerPressed)
        {
            closePressed = onClose;
        }

        if (input.PointerReleased)
        {
            var click = closePressed && onClose;
            closePressed = false;
            if (click)
            {
                CloseVideo();
            }
        }
    }

    public override bool Show(int adType)
    {
        if (!CanShow(adType))
        {
            return false;
        }

        if (adType == AdType.RewardedVideo)
        {
            videoEndsAt = now + VideoSeconds;
            videoShownPending = true;
            loadedAt.Remove(adType);
        }
        else if (adType == AdType.Banner)
        {
            BannerVisible = true;
            bannerShownPending = true;
        }

        return true;
    }

    public override void Update(double gameTime)
    {
        var before = now;
        now = gameTime;
        foreach (var (type, at) in loadedAt)
        {
            if (before < at && now >= at)
            {
                if (type == AdType.RewardedVideo)
                {
                    RewardedVideoListener?.OnRewardedVideoLoaded(false);
                }
                else if (type == AdType.Banner)
                {
                    BannerListener?.OnBannerLoaded(AdvertOverlay.BannerHeight, false);
                }
            }
        }

        if (videoShownPending)
        {
            videoShownPending = false;
            RewardedVideoListener?.OnRewardedVideoShown();
        }

        if (bannerShownPending)
        {
            bannerShownPending = false;
            BannerListener?.OnBannerShown();
        }

        if (closedEarlyPending)
        {
            closedEarlyPending = false;
            RewardedVideoListener?.OnRewardedVideoClosed(false);
        }

        if (IsVideoPlaying && now >= videoEndsAt)
        {
            videoEndsAt = double.NaN;
            closePressed = false;
            LoadNextVideo();
            RewardedVideoListener?.OnRewardedVideoFinished(RewardAmount, RewardName);
            RewardedVideoListener?.OnRewardedVideoClosed(true);
        }
    }

    // The next video loads while the player takes the reward (or gets over the one closed).
    private void LoadNextVideo()
    {
        if ((initializedTypes & AdType.RewardedVideo) != 0)
        {
            loadedAt[AdType.RewardedVideo] = now + LoadSeconds;
        }
    }
}
