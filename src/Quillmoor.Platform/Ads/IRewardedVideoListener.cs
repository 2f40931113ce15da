namespace Quillmoor.Platform.Ads;

/// <summary>Receives rewarded-video events, on the main thread, in this order of a video's life.</summary>
public interface IRewardedVideoListener
{
    void OnRewardedVideoLoaded(bool isPrecache);

    void OnRewardedVideoFailedToLoad();

    void OnRewardedVideoShown();

    void OnRewardedVideoFinished(double amount, string name);

    void OnRewardedVideoClosed(bool finished);

    void OnRewardedVideoExpired();

    void OnRewardedVideoClicked();
}
