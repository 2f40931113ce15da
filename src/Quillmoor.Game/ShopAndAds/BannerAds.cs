using System.Collections;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Threading;

namespace Quillmoor.Game.ShopAndAds;

/// <summary>
/// Shows a banner advert at the bottom of the screen once the advertising service has one ready. Where
/// adverts exist it asks the service for banners (with the stored consent), receives the banner events
/// while its scene is open and starts polling at once; every failed, shown, clicked or expired banner
/// starts one more poll. The banner belongs to the scenes that carry this component: it is taken off
/// the screen when the scene closes.
/// </summary>
public sealed class BannerAds : Behaviour, IBannerListener
{
    /// <summary>Seconds between two asks whether a banner can be shown.</summary>
    public const float PollSeconds = 0.5f;

    private const int Banner = AdType.Banner;
    private static readonly WaitForSeconds Poll = Wait.Seconds(PollSeconds);

    /// <summary>The app key chosen at start (none on a platform without adverts).</summary>
    public string? AppKey { get; private set; }

    /// <summary>The stored consent read at start.</summary>
    public bool HasConsent { get; private set; }

    protected override void Start()
    {
        AppKey = AdvertSetup.ChooseAppKey(Engine.Platform, Engine.Settings);
        HasConsent = AdvertSetup.StoredConsent(Engine.Prefs);
        if (!Engine.Platform.HasAdverts)
        {
            return;
        }

        Engine.Ads.Initialize(AppKey, Banner, HasConsent);
        Engine.Ads.SetBannerListener(this);
        StartSequence(ShowBannerAds());
    }

    protected override void OnDestroy()
    {
        if (Engine.Ads.BannerListener == this)
        {
            Engine.Ads.SetBannerListener(null);
        }

        if (Engine.Platform.HasAdverts)
        {
            Engine.Ads.Hide(Banner);
        }
    }

    /// <summary>Asks every half second until a banner is ready and may be shown, then shows it and ends.</summary>
    public IEnumerator ShowBannerAds()
    {
        var ads = Engine.Ads;
        while (!(ads.IsLoaded(Banner) && ads.CanShow(Banner)))
        {
            yield return Poll;
        }

        ads.Show(Banner);
    }

    public void OnBannerLoaded(int height, bool isPrecache)
    {
    }

    public void OnBannerFailedToLoad() => StartSequence(ShowBannerAds());

    public void OnBannerShown() => StartSequence(ShowBannerAds());

    public void OnBannerClicked() => StartSequence(ShowBannerAds());

    public void OnBannerExpired() => StartSequence(ShowBannerAds());
}
