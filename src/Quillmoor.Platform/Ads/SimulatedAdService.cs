namespace Quillmoor.Platform.Ads;

/// <summary>
/// Adverts without an advertising network, for emulating a phone on the desktop (and for tests): once
/// initialised, each advert type "loads" after <see cref="LoadSeconds"/> of game time; a shown rewarded
/// video "plays" for <see cref="VideoSeconds"/> and then finishes and closes; a shown banner stays.
/// Every event is raised from <see cref="Update"/>, so on the main thread between frames' work.
/// </summary>
public sealed class SimulatedAdService : AdService
{
    private readonly Dictionary<int, double> loadedAt = [];
    private int initializedTypes;
    private double now;
    private double videoEndsAt = double.NaN;
    private bool videoShownPending;
    private bool bannerShownPending;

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

    public override bool CanShow(int adType) => IsLoaded(adType) && !(adType == AdType.RewardedVideo && IsVideoPlaying);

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
                    BannerListener?.OnBannerLoaded(50, false);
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

        if (IsVideoPlaying && now >= videoEndsAt)
        {
            videoEndsAt = double.NaN;
            // The next video loads while the player takes the reward.
            if ((initializedTypes & AdType.RewardedVideo) != 0)
            {
                loadedAt[AdType.RewardedVideo] = now + LoadSeconds;
            }

            RewardedVideoListener?.OnRewardedVideoFinished(RewardAmount, RewardName);
            RewardedVideoListener?.OnRewardedVideoClosed(true);
        }
    }
}
