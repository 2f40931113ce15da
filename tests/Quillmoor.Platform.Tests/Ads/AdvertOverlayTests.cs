/*
 * Drives simulated adverts on an engine set to the android platform, with input set by hand and
 * time moved only by the tests. For video tests, Phone builds the engine and attaches a listener
 * that records callbacks by name, then StartVideo loads and shows the video, which must happen
 * before anything can be clicked or withheld. Pointer helpers work in window pixels, one frame per
 * change, and a probe component counts the frames in which the scene sees input.
 */
using System.Numerics;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Input;
using Quillmoor.Platform.Scenes;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Platform.Tests.Ads;

/// <summary>The emulated phone's full-window video: its close button, and the input it keeps from the scene.</summary>
public sealed class AdvertOverlayTests
{
    [Fact]
    public void Closing_the_video_early_closes_it_unfinished_and_the_next_one_loads()
    {
        using var t = Phone(out var ads, out var events);
        StartVideo(t, ads);

        ClickAt(t, CloseCentre(t));
        t.Step(1);

        Assert.False(ads.IsVideoPlaying);
        // "closed False" with no "finished" before it marks a video that was broken off.
        Assert.Equal(["loaded", "shown", "closed False"], events);
        // No second Initialize is made: closing alone must lead to the next load.
        Assert.True(t.Engine.RunUntil(() => ads.IsLoaded(AdType.RewardedVideo), 200, t.FixedStep));
        Assert.Equal("loaded", events[^1]);
    }

    /// <summary>
    /// Each case puts one half of the click on the button and the other elsewhere; both halves on
    /// it are covered by the test above.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Only_a_press_and_a_release_both_on_the_close_button_close(bool downOnClose, bool upOnClose)
    {
        using var t = Phone(out var ads, out _);
        StartVideo(t, ads);
        var elsewhere = new Vector2(300f, 300f);

        Point(t, downOnClose ? CloseCentre(t) : elsewhere, down: true);
        Point(t, upOnClose ? CloseCentre(t) : elsewhere, down: false);

        Assert.True(ads.IsVideoPlaying);
    }

    [Fact]
    public void While_the_video_covers_the_window_the_scene_sees_no_key_touch_typing_or_click()
    {
        using var t = Phone(out var ads, out _);
        var seen = new InputProbe();
        // Large enough to lie under the pointer at (100, 100), so a release that reached the scene
        // would count as a click.
        var button = new Button { Anchor = Vector2.Zero, Pivot = Vector2.Zero, Size = new Vector2(960f, 540f) };
        var clicks = 0;
        t.Load(scene =>
        {
            var o = scene.CreateObject("Probe");
            o.AddComponent(seen);
            o.AddComponent(button);
        });
        button.AddClickHandler(() => clicks++);
        // The pointer goes down on the button before the video comes up and is let go under it.
        t.Input.Pointer = new Vector2(100f, 100f);
        t.Input.PointerDown = true;
        t.Step(1);
        StartVideo(t, ads);
        // Taken after the video is up, because the press before it was rightly seen by the probe.
        var before = seen.FramesWithInput;

        t.Input.Hold(Key.W);
        t.Input.AddTouch(900f, 500f);
        t.Input.Type("x");
        t.Step(1);
        // Letting go under the video must neither click the button nor leave it pressed.
        t.Input.PointerDown = false;
        t.Step(1);

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(before, seen.FramesWithInput);
        Assert.True(t.Engine.Input.IsWithheld);

        // The key and the touch are not let go in this test, so once the video ends the count must
        // rise without new input.
        Assert.True(t.Engine.RunUntil(() => !ads.IsVideoPlaying, 300, t.FixedStep));
        t.Step(1);
        Assert.True(seen.FramesWithInput > before);
    }

    [Fact]
    public void A_shown_banner_is_not_shown_again_until_it_is_hidden()
    {
        using var t = new TestEngine(Settings.Defaults(PlatformSettings.All).With(PlatformSettings.Platform, "android"));
        var ads = (SimulatedAdService)t.Engine.Ads;
        ads.Initialize("key", AdType.Banner, hasConsent: true);
        Assert.True(t.Engine.RunUntil(() => ads.IsLoaded(AdType.Banner), 200, t.FixedStep));
        // Only the banner was named in Initialize, so no video may load.
        Assert.False(ads.IsLoaded(AdType.RewardedVideo));

        Assert.True(ads.Show(AdType.Banner));
        Assert.True(ads.BannerVisible);
        Assert.False(ads.CanShow(AdType.Banner));
        Assert.False(ads.CoversScreen);

        ads.Hide(AdType.Banner);
        Assert.False(ads.BannerVisible);
        Assert.True(ads.CanShow(AdType.Banner));
    }

    /// <summary>
    /// The listener is attached before StartVideo initializes the adverts, so the first "loaded" is
    /// recorded. The returned list is the listener's own and keeps growing; the caller disposes the
    /// engine.
    /// </summary>
    private static TestEngine Phone(out SimulatedAdService ads, out List<string> events)
    {
        var t = new TestEngine(Settings.Defaults(PlatformSettings.All).With(PlatformSettings.Platform, "android"));
        ads = (SimulatedAdService)t.Engine.Ads;
        var listener = new Events();
        ads.SetRewardedVideoListener(listener);
        events = listener.Names;
        return t;
    }

    private static void StartVideo(TestEngine t, SimulatedAdService ads)
    {
        ads.Initialize("key", AdType.RewardedVideo, hasConsent: true);
        Assert.True(t.Engine.RunUntil(() => ads.IsLoaded(AdType.RewardedVideo), 200, t.FixedStep));
        Assert.True(ads.Show(AdType.RewardedVideo));
        t.Step(1);
        Assert.True(ads.CoversScreen);
    }

    private static Vector2 CloseCentre(TestEngine t)
    {
        // The rectangle is in canvas units, with Z and W as width and height; the pointer takes
        // pixels, so its centre is converted.
        var r = AdvertOverlay.CloseButton(UiSystem.CanvasSize(t.Input.ScreenWidth, t.Input.ScreenHeight));
        return UiSystem.ToPixels(new Vector2(r.X + (r.Z / 2f), r.Y + (r.W / 2f)), t.Input.ScreenWidth, t.Input.ScreenHeight);
    }

    private static void ClickAt(TestEngine t, Vector2 pixels)
    {
        Point(t, pixels, down: true);
        Point(t, pixels, down: false);
    }

    private static void Point(TestEngine t, Vector2 pixels, bool down)
    {
        t.Input.Pointer = pixels;
        t.Input.PointerDown = down;
        // A frame of zero length handles the change without moving time on. Press and release each
        // need their own, or the press would be overwritten unseen.
        t.Engine.Frame(0f);
    }

    private sealed class InputProbe : Behaviour
    {
        public int FramesWithInput { get; private set; }

        protected internal override void Update()
        {
            var input = Input;
            // One sign of input is enough to count the frame, so an unchanged count proves all of
            // these were empty.
            if (input.IsKeyDown(Key.W) || input.Touches.Count > 0 || input.Typed.Length > 0 || input.PointerDown || input.PointerPressed || input.PointerReleased)
            {
                FramesWithInput++;
            }
        }
    }

    /// <summary>
    /// Callbacks are stored in the order they arrive, which lets a test compare the whole sequence.
    /// </summary>
    private sealed class Events : IRewardedVideoListener
    {
        public List<string> Names { get; } = [];

        public void OnRewardedVideoLoaded(bool isPrecache) => Names.Add("loaded");

        public void OnRewardedVideoFailedToLoad() => Names.Add("failed");

        public void OnRewardedVideoShown() => Names.Add("shown");

        public void OnRewardedVideoFinished(double amount, string name) => Names.Add("finished");

        public void OnRewardedVideoClosed(bool finished) => Names.Add($"closed {finished}");

        public void OnRewardedVideoExpired() => Names.Add("expired");

        public void OnRewardedVideoClicked() => Names.Add("clicked");
    }
}
