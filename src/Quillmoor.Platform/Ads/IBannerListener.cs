namespace Quillmoor.Platform.Ads;

/// <summary>Receives banner events on the main thread.</summary>
public interface IBannerListener
{
    void OnBannerLoaded(int height, bool isPrecache);

    void OnBannerFailedToLoad();

    void OnBannerShown();

    void OnBannerClicked();

    void OnBannerExpired();
}
