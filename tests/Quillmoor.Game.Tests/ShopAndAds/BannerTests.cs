using Quillmoor.Game.Scenes;
using Quillmoor.Game.ShopAndAds;
using Quillmoor.Game.Storage;
using Quillmoor.Game.Tests.Support;
using Quillmoor.Platform;
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Game.Tests.ShopAndAds;

/// <summary>The banner advert along the bottom of the gameplay and shop scenes, on the phones only.</summary>
public sealed class BannerTests
{
    [Fact]
    public void Under_emulated_android_a_banner_shows_in_the_game_after_the_consent_and_leaves_with_its_scenes()
    {
        using var game = new GameTestEngine(settings: s => s.With(PlatformSettings.Platform, "android"));
        game.LoadGameplay();
        game.Engine.Prefs.SetString(StoredKeys.HasConsent, "true");
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);
        game.Engine.Frame(0f);
        Assert.Equal(GameplayScene.Name, game.Engine.Scenes.ActiveSceneName);
        var ads = (SimulatedAdService)game.Engine.Ads;
        Assert.False(ads.BannerVisible);

        // The banner loads in two seconds of game time; the poll looks every half second.
        Assert.True(game.Engine.RunUntil(() => ads.BannerVisible, 200, GameTestEngine.Step));
        Assert.True(ads.Consent);
        Assert.Equal(game.Engine.Settings.Get(GameSettings.AndroidAppKeyOther), ads.AppKey);
        var banner = game.Scene.FindComponent<BannerAds>()!;
        Assert.Same(banner, ads.BannerListener);
        Assert.True(banner.HasConsent);

        // The help carries no banner; the shop does, at once, as one is loaded.
        game.Click(game.Screens.HELPMEButton!);
        game.Engine.Frame(0f);
        Assert.False(ads.BannerVisible);
        game.OpenShop();
        Assert.True(ads.BannerVisible);
    }

    [Fact]
    public void On_the_desktop_no_banner_is_asked_for_or_shown_even_by_a_service_that_has_one()
    {
        var ads = new RecordingAds();
        using var game = new GameTestEngine(ads: ads);
        game.Engine.Prefs.SetString(StoredKeys.HasConsent, "true");
        game.Engine.Scenes.LoadNow(GameScenes.StartScene);
        game.Engine.Frame(0f);
        game.Steps(300);
        game.OpenShop();
        game.Steps(300);

        Assert.Equal(ShopScene.Name, game.Engine.Scenes.ActiveSceneName);
        Assert.DoesNotContain(ads.Calls, c => c.StartsWith("Show", StringComparison.Ordinal) || c.StartsWith("Initialize 8", StringComparison.Ordinal));
        Assert.Null(ads.BannerListener);
    }
}
