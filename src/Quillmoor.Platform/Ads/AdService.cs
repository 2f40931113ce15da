using Quillmoor.Platform.Input;

namespace Quillmoor.Platform.Ads;

/// <summary>
/// The advertising SDK as the game calls it. Advert types are <see cref="AdType"/> codes (they may be
/// combined as flags in <see cref="Initialize"/>). Events reach the listeners on the main thread.
/// </summary>
public abstract class AdService
{
    public IRewardedVideoListener? RewardedVideoListener { get; private set; }

    public IBannerListener? BannerListener { get; private set; }

    public bool IsInitialized { get; protected set; }

    public bool? Consent { get; protected set; }

    public abstract void Initialize(string? appKey, int adTypes, bool hasConsent);

    public virtual void UpdateConsent(bool hasConsent) => Consent = hasConsent;

    public abstract bool IsLoaded(int adType);

    public abstract bool CanShow(int adType);

    /// <summary>Starts showing an advert; false when none could be shown.</summary>
    public abstract bool Show(int adType);

    /// <summary>Takes a shown banner off the screen; other types are not hidden by the game.</summary>
    public virtual void Hide(int adType)
    {
    }

    /// <summary>Replaces the receiver of rewarded-video events.</summary>
    public void SetRewardedVideoListener(IRewardedVideoListener? listener) => RewardedVideoListener = listener;

    /// <summary>Replaces the receiver of banner events.</summary>
    public void SetBannerListener(IBannerListener? listener) => BannerListener = listener;

    /// <summary>
    /// True while an advert covers the whole window: the frame's input is then the advert's alone
    /// (<see cref="TakeOverlayInput"/>), and the scene sees none of it.
    /// </summary>
    public virtual bool CoversScreen => false;

    /// <summary>Called by the engine, after sampling, in each frame in which <see cref="CoversScreen"/> holds.</summary>
    public virtual void TakeOverlayInput(InputState input)
    {
    }

    /// <summary>Called by the engine once per frame, on the main thread, for services that play out over time.</summary>
    public virtual void Update(double gameTime)
    {
    }
}
