namespace Quillmoor.Platform.Ads;

/// <summary>The desktop's advertising: it accepts every call and never has an advert.</summary>
public sealed class NoAdvertsService : AdService
{
    public override void Initialize(string? appKey, int adTypes, bool hasConsent)
    {
        IsInitialized = true;
        Consent = hasConsent;
    }

    public override bool IsLoaded(int adType) => false;

    public override bool CanShow(int adType) => false;

    public override bool Show(int adType) => false;
}
