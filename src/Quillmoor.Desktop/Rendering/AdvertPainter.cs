/*
 * Draws the simulated adverts as the last layer of a frame, after the world and the widgets, so
 * they cover both. Draw takes the window size in pixels, works out the canvas and its scale, and
 * hands them to DrawBanner and DrawVideo according to the advert service's state. Layout starts in
 * canvas units and is multiplied by the scale to give pixels; a Vector4 holds left, top, width and
 * height. The painter keeps no state between frames and only reads the service. Shapes go straight
 * to raylib, so DrawCalls does not record them.
 */
using System.Globalization;
using System.Numerics;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Ui;
using Raylib_cs;
using EngineColor = Quillmoor.Platform.Rendering.Color;

namespace Quillmoor.Desktop.Rendering;

/// <summary>
/// The simulated adverts of an emulated phone, drawn over the scene: the banner strip along the bottom
/// and, while a rewarded video plays, a full-window overlay with its caption, the seconds left and a
/// close button, all where <see cref="AdvertOverlay"/> says the clicks land.
/// </summary>
internal sealed class AdvertPainter(TextPainter text)
{
    /// <summary>
    /// Parsed once for the type and converted to raylib's colour at each draw.
    /// </summary>
    private static readonly EngineColor VideoBack = EngineColor.FromHex("#0E1020");
    private static readonly EngineColor VideoScreen = EngineColor.FromHex("#2B2F5A");
    private static readonly EngineColor VideoInk = EngineColor.FromHex("#F4F1EA");
    private static readonly EngineColor VideoQuiet = EngineColor.FromHex("#A9AFC6");
    private static readonly EngineColor CloseFace = EngineColor.FromHex("#3A3F66");
    private static readonly EngineColor ClosePressed = EngineColor.FromHex("#22264A");
    private static readonly EngineColor BannerBack = EngineColor.FromHex("#EDE7D9");
    private static readonly EngineColor BannerInk = EngineColor.FromHex("#3B3F55");
    private static readonly EngineColor BadgeBack = EngineColor.FromHex("#C27A1E");

    public void Draw(AdService ads, int screenWidth, int screenHeight)
    {
        // Any other advert service has nothing to paint here.
        if (ads is not SimulatedAdService simulated)
        {
            return;
        }

        var scale = UiSystem.ScaleFor(screenWidth, screenHeight);
        var canvas = UiSystem.CanvasSize(screenWidth, screenHeight);
        if (simulated.BannerVisible)
        {
            DrawBanner(AdvertOverlay.BannerStrip(canvas) * scale, scale);
        }

        // Comes after the banner, so the video's background covers the strip when both are
        // showing.
        if (simulated.IsVideoPlaying)
        {
            DrawVideo(simulated, canvas, scale, screenWidth, screenHeight);
        }
    }

    private void DrawBanner(Vector4 r, float scale)
    {
        Raylib.DrawRectangleRec(ToRectangle(r), BannerBack.ToRaylib());
        // A line along the strip's top edge, kept at least one pixel thick: at scale 0.4 it would
        // otherwise be 0.8.
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Z, MathF.Max(1f, 2f * scale)), BannerInk.Faded(0.35f).ToRaylib());
        // Inset 12 units at the top; taking 24 off the height leaves the same gap below.
        var badge = new Vector4(r.X + (14f * scale), r.Y + (12f * scale), 42f * scale, r.W - (24f * scale));
        Raylib.DrawRectangleRounded(ToRectangle(badge), 0.4f, 6, BadgeBack.ToRaylib());
        text.DrawBlock("Ad", badge, 17f * scale, TextAlign.Center, EngineColor.White, shadow: false);
        text.DrawBlock(AdvertOverlay.BannerCaption, r, 20f * scale, TextAlign.Center, BannerInk, shadow: false);
    }

    private void DrawVideo(SimulatedAdService ads, Vector2 canvas, float scale, int screenWidth, int screenHeight)
    {
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, VideoBack.ToRaylib());
        // The "video": a screen in the middle of the window, 16:9 as far as the window allows.
        var height = MathF.Min(canvas.Y * 0.62f, canvas.X * 0.7f * 9f / 16f);
        var width = height * 16f / 9f;
        var screen = new Vector4((canvas.X - width) / 2f, (canvas.Y - height) / 2f, width, height) * scale;
        Raylib.DrawRectangleRounded(ToRectangle(screen), 0.05f, 8, VideoScreen.ToRaylib());
        // Keeps the screen's left and width, so the text centres on it; the next line starts 62
        // units lower, clear of this 56-unit box.
        text.DrawBlock(AdvertOverlay.VideoCaption, screen with { Y = screen.Y + (screen.W * 0.3f), W = 56f * scale }, 44f * scale, TextAlign.Center, VideoInk, shadow: true);
        text.DrawBlock("Nothing is advertised: this stands for a rewarded video.", screen with { Y = screen.Y + (screen.W * 0.3f) + (62f * scale), W = 30f * scale }, 19f * scale, TextAlign.Center, VideoQuiet, shadow: false);

        // Rounded up, so 0.2 seconds left still reads 1 and 0 appears only when no time remains.
        var seconds = (int)Math.Ceiling(ads.VideoSecondsLeft);
        var countdown = "Reward in " + seconds.ToString(CultureInfo.CurrentCulture) + " s";
        text.DrawBlock(countdown, new Vector4(24f * scale, 24f * scale, 360f * scale, 40f * scale), 26f * scale, TextAlign.Left, VideoInk, shadow: false);
        text.DrawBlock("Close now and there is no reward", new Vector4(24f * scale, 62f * scale, 420f * scale, 28f * scale), 17f * scale, TextAlign.Left, VideoQuiet, shadow: false);

        var close = AdvertOverlay.CloseButton(canvas) * scale;
        // The circle takes its diameter from the button's width and sits at the middle of its
        // rectangle.
        var centre = new Vector2(close.X + (close.Z / 2f), close.Y + (close.W / 2f));
        Raylib.DrawCircleV(centre, close.Z / 2f, (ads.IsClosePressed ? ClosePressed : CloseFace).ToRaylib());
        // Each stroke reaches 0.2 of the width both across and down, about 0.28 along the
        // diagonal, so the cross stays inside the circle's radius of 0.5.
        var arm = close.Z * 0.2f;
        var thick = MathF.Max(2f, 4f * scale);
        Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, VideoInk.ToRaylib());
        Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, VideoInk.ToRaylib());
    }

    private static Rectangle ToRectangle(Vector4 r) => new(r.X, r.Y, r.Z, r.W);
}
