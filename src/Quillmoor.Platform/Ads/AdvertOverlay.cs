using System.Numerics;

namespace Quillmoor.Platform.Ads;

/// <summary>
/// Where the simulated adverts sit on the reference canvas (540 units high, origin top-left), shared by
/// the host that draws them and the service that takes the clicks on them, so both agree to the unit.
/// </summary>
public static class AdvertOverlay
{
    /// <summary>Height of the banner strip along the bottom edge, canvas units: the height the banner reports.</summary>
    public const int BannerHeight = 50;

    /// <summary>Side of the video's square close button, canvas units.</summary>
    public const float CloseSide = 56f;

    /// <summary>Gap between the close button and the window's top and right edges, canvas units.</summary>
    public const float CloseMargin = 20f;

    public const string VideoCaption = "Simulated advert";

    public const string BannerCaption = "Simulated banner advert";

    /// <summary>The close button of a playing video: x, y of its top-left corner, width, height.</summary>
    public static Vector4 CloseButton(Vector2 canvasSize) =>
        new(canvasSize.X - CloseMargin - CloseSide, CloseMargin, CloseSide, CloseSide);

    /// <summary>The banner strip, as wide as the window.</summary>
    public static Vector4 BannerStrip(Vector2 canvasSize) =>
        new(0f, canvasSize.Y - BannerHeight, canvasSize.X, BannerHeight);

    public static bool Contains(Vector4 rect, Vector2 point) =>
        point.X >= rect.X && point.X < rect.X + rect.Z && point.Y >= rect.Y && point.Y < rect.Y + rect.W;
}
