/*
 * Stands in for the platform's advertising service and appends calls as text to one shared list,
 * so a test can check both what the game asked for and in which order.
 */
using Quillmoor.Platform.Ads;

namespace Quillmoor.Game.Tests.Support;

/// <summary>An advertising service that writes down every call the game makes; every advert type counts as ready.</summary>
public sealed class RecordingAds : AdService
{
    public List<string> Calls { get; } = [];

    public List<string?> AppKeys { get; } = [];

    public override void Initialize(string? appKey, int adTypes, bool hasConsent)
    {
        IsInitialized = true;
        Consent = hasConsent;
        AppKeys.Add(appKey);
        Calls.Add($"Initialize {adTypes} {hasConsent}");
    }

    public override void UpdateConsent(bool hasConsent)
    {
        base.UpdateConsent(hasConsent);
        Calls.Add($"UpdateConsent {hasConsent}");
    }

    /// <summary>
    /// Readiness queries leave no entry in Calls, so polling them does not disturb the recorded
    /// sequence.
    /// </summary>
    public override bool IsLoaded(int adType) => true;

    public override bool CanShow(int adType) => true;

    public override bool Show(int adType)
    {
        Calls.Add($"Show {adType}");
        return true;
    }
}
