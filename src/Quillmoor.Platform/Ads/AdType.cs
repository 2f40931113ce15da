namespace Quillmoor.Platform.Ads;

/// <summary>The advertising SDK's advert type codes.</summary>
public static class AdType
{
    public const int Banner = 8;
    public const int RewardedVideo = 128;
}
