/*
 * Checks the free coins for a rewarded video: when the shop offers one, what a finished video pays
 * and how the 30-minute wait is stored, shown and ended. Most tests build an emulated Android
 * phone through Phone, with a clock read from a local variable, so changing that variable moves
 * time. They call the shop's finish handler directly, while the last test goes through the
 * simulated service and its overlay. What links the steps is the LastWatchedAd text in the prefs,
 * which holds the minute from which the next video is offered.
 */
using System.Globalization;
using System.Numerics;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Configuration;
using Quillmoor.Platform.Logging;
using Quillmoor.Platform.Ui;

namespace Quillmoor.Game.Tests.ShopAndAds;

/// <summary>Free coins for a rewarded video in the shop, and the 30 minutes between two, on an emulated phone.</summary>
public sealed class RewardedCoinsTests
{
    /// <summary>
    /// The 45 seconds are chosen to show the cut to whole minutes: 30 minutes later is 10:40:45,
    /// stored as 10:40, so only 29 min 15 s remain and the label says 29.
    /// </summary>
    private static readonly DateTime RewardTime = new(2026, 5, 1, 10, 10, 45);

    [Fact]
    public void A_first_visit_stores_a_moment_long_past_and_offers_the_video()
    {
        var now = RewardTime;
        using var game = Phone(() => now);
        game.LoadGameplay();
        // Loading the gameplay scene alone must not write the moment; the visit to the shop does.
        Assert.False(game.Engine.Prefs.HasKey(StoredKeys.LastWatchedAd));

        var shop = game.OpenShop();

        Assert.Equal("2000-01-01 10:10", game.Engine.Prefs.GetString(StoredKeys.LastWatchedAd));
        Assert.True(shop.FreeCoinsButton!.IsVisible);
        Assert.False(shop.WaitToWatchAdText!.IsVisible);
    }

    /// <summary>
    /// The reported amount and name do not count: from 7 coins, each of the three amounts leads to
    /// 57.
    /// </summary>
    [Theory]
    [InlineData(50.0)]
    [InlineData(0.0)]
    [InlineData(12345.6)]
    public void Every_finished_video_grants_exactly_50_coins_and_the_next_one_waits_30_minutes_to_the_minute(double amount)
    {
        var now = RewardTime;
        using var game = Phone(() => now);
        game.OpenShop();
        game.Store(("Coins", "7"));
        // The shop takes its values from the store when it opens, so it has to be opened again
        // after the coins were written.
        var shop = game.OpenShop();

        game.With(() => shop.OnRewardedVideoFinished(amount, "whatever"));

        Assert.Equal("57", game.Stored("Coins"));
        Assert.Equal("2026-05-01 10:40", game.Engine.Prefs.GetString(StoredKeys.LastWatchedAd));
        Assert.Equal(": 57", shop.CoinLabel!.Text);
        Assert.False(shop.FreeCoinsButton!.GameObject.ActiveSelf);
        Assert.True(shop.WaitToWatchAdText!.IsVisible);
        Assert.Equal("Please wait 29 minutes to watch another ad", shop.WaitToWatchAdText.Text);

        // The handler pays again at once, 57 + 50 = 107, although the wait has begun. The 30
        // minutes are kept by hiding the button, not by the handler.
        game.With(() => shop.OnRewardedVideoFinished(amount, "whatever"));
        Assert.Equal("107", game.Stored("Coins"));
    }

    /// <summary>
    /// The stored minute is 10:40, and it belongs to the offer: at 10:39:59 one second is left and
    /// shows as 00, at 10:40:00 the button is back.
    /// </summary>
    [Theory]
    [InlineData(10, 39, 59, false, "Please wait 00 minutes to watch another ad")]
    [InlineData(10, 40, 0, true, "")]
    [InlineData(13, 5, 0, true, "")]
    // A clock turned back two hours: the wait is 2 h 29 min, and only its minutes are told.
    [InlineData(8, 10, 45, false, "Please wait 29 minutes to watch another ad")]
    public void The_next_update_offers_the_video_again_from_the_stored_minute_on(int hour, int minute, int second, bool offered, string wait)
    {
        var now = RewardTime;
        using var game = Phone(() => now);
        var shop = game.OpenShop();
        game.With(() => shop.OnRewardedVideoFinished(50, "Coins"));

        // The game's clock reads this variable through the lambda, so the assignment moves the
        // game's time.
        now = new DateTime(2026, 5, 1, hour, minute, second);
        // Without an update nothing changes on the screen.
        game.Engine.Frame(0f);
        Assert.False(shop.FreeCoinsButton!.GameObject.ActiveSelf);
        // Opening the shop again compares the stored moment with the new time.
        shop = game.OpenShop();

        Assert.Equal(offered, shop.FreeCoinsButton!.IsVisible);
        Assert.Equal(!offered, shop.WaitToWatchAdText!.IsVisible);
        if (!offered)
        {
            Assert.Equal(wait, shop.WaitToWatchAdText.Text);
        }
    }

    /// <summary>
    /// Thai dates count Buddhist years (2569 for 2026), Persian ones the Persian calendar, and
    /// Finnish puts a dot between hours and minutes. A moment written in any of these ways would
    /// not match the one fixed format.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("fi-FI")]
    public void The_moment_is_stored_gregorian_with_a_colon_under_any_culture(string name)
    {
        var now = RewardTime;
        using var game = Phone(() => now);
        var shop = game.OpenShop();
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            // The culture really writes dates its own way.
            Assert.NotEqual("2026-05-01 10:40", new DateTime(2026, 5, 1, 10, 40, 0).ToString("yyyy-MM-dd HH:mm", CultureInfo.CurrentCulture));

            game.With(() => shop.OnRewardedVideoFinished(50, "Coins"));

            Assert.Equal("2026-05-01 10:40", game.Engine.Prefs.GetString(StoredKeys.LastWatchedAd));
            Assert.Equal("Please wait 29 minutes to watch another ad", shop.WaitToWatchAdText!.Text);
        }
        finally
        {
            // Restored even when an assertion fails, so that the culture does not leak into other
            // tests.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The format is strict: the wrong order, a dot for the colon or added seconds make the text
    /// unreadable, and the video is then offered as if the wait were long over.
    /// </summary>
    [Theory]
    [InlineData("10:40 2026-05-01")]
    [InlineData("2026-05-01 10.40")]
    [InlineData("2569-05-01 10:40:00")]
    [InlineData("")]
    public void An_unreadable_moment_counts_as_long_past_is_logged_once_and_the_shop_goes_on(string stored)
    {
        var now = RewardTime;
        using var game = Phone(() => now);
        game.OpenShop();
        game.Store(("Coins", "100"));
        game.Engine.Prefs.SetString(StoredKeys.LastWatchedAd, stored);
        var shop = game.OpenShop();

        Assert.True(shop.ValuesLoaded);
        Assert.Equal(": 25", shop.MaxStaminaCostText!.Text);
        Assert.True(shop.FreeCoinsButton!.IsVisible);
        Assert.True(game.Click(shop.MaxStaminaButton!));
        // The purchase and the reward both work after the bad text: 100 - 25 + 50 = 125. The
        // reward also replaces it with a readable moment.
        game.With(() => shop.OnRewardedVideoFinished(50, "Coins"));

        Assert.Equal("125", game.Stored("Coins"));
        Assert.Equal("2026-05-01 10:40", game.Engine.Prefs.GetString(StoredKeys.LastWatchedAd));
        // The visit, the purchase and the reward together may leave just one warning about the
        // key.
        Assert.Single(game.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains(StoredKeys.LastWatchedAd, StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_desktop_there_is_no_free_coins_button_and_no_wait_label()
    {
        var now = RewardTime;
        using var game = new GameTestEngine(localNow: () => now);
        game.OpenShop();
        // On a phone this moment would mean a wait, as the clock stands at 10:10:45; the desktop
        // must ignore it.
        game.Engine.Prefs.SetString(StoredKeys.LastWatchedAd, "2026-05-01 10:40");
        game.OpenShop();
        game.Engine.Frame(0f);

        Assert.Null(game.Scene.Find("FreeCoinsButton"));
        Assert.False(game.Shop.WaitToWatchAdText!.IsVisible);
    }

    [Fact]
    public void A_video_watched_through_the_overlay_rewards_and_one_closed_early_grants_nothing()
    {
        var now = RewardTime;
        using var game = Phone(() => now);
        var shop = game.OpenShop();
        var ads = (SimulatedAdService)game.Engine.Ads;
        // Nothing is ready yet: the button does nothing.
        Assert.True(game.Click(shop.FreeCoinsButton!));
        Assert.False(ads.IsVideoPlaying);

        // Videos load only after this call, and a refused consent does not stop them. The steps
        // that follow give the first one time to load.
        game.With(() => ads.Initialize("key", AdType.RewardedVideo, hasConsent: false));
        game.Steps(110);
        Assert.True(game.Click(shop.FreeCoinsButton!));
        Assert.True(ads.IsVideoPlaying);
        Assert.True(ads.CoversScreen);

        // A click meant for the overlay, where the back button lies under it, stays with the overlay.
        game.ClickAt(Centre(shop.BackButton!, game.Canvas));
        Assert.Equal(Quillmoor.Game.Scenes.ShopScene.Name, game.Engine.Scenes.ActiveSceneName);

        game.ClickAt(Centre(AdvertOverlay.CloseButton(game.Canvas)));
        Assert.False(ads.IsVideoPlaying);
        game.Steps(1);
        // Closing early leaves the coins at 0 and starts no wait, so the button stays on offer.
        Assert.Equal("0", game.Stored("Coins"));
        Assert.True(shop.FreeCoinsButton!.IsVisible);
        Assert.Contains("Video closed", game.Log.AllText, StringComparison.Ordinal);

        // The next video loads and, watched to its end, pays.
        game.Steps(110);
        Assert.True(game.Click(shop.FreeCoinsButton!));
        var left = ads.VideoSecondsLeft;
        game.Steps(50);
        // Checks that the countdown runs with the game's steps before the video is played to its
        // end.
        Assert.True(ads.VideoSecondsLeft < left);
        Assert.True(game.Engine.RunUntil(() => !ads.IsVideoPlaying, 200, GameTestEngine.Step));
        game.Engine.Frame(0f);

        Assert.Equal("50", game.Stored("Coins"));
        Assert.True(shop.WaitToWatchAdText!.IsVisible);
    }

    /// <summary>
    /// Takes a function and not a fixed time, so that a test can move the clock while the game
    /// runs.
    /// </summary>
    private static GameTestEngine Phone(Func<DateTime> now) =>
        new(settings: s => s.With(PlatformSettings.Platform, "android"), localNow: now);

    private static Vector2 Centre(Widget widget, Vector2 canvas) => Centre(widget.CanvasRect(canvas));

    /// <summary>
    /// X and Y are a corner, Z the width and W the height: (10, 20, 100, 40) has its centre at (60,
    /// 40).
    /// </summary>
    private static Vector2 Centre(Vector4 r) => new(r.X + (r.Z / 2f), r.Y + (r.W / 2f));
}
