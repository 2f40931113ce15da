/*
 * Checks which advert service the engine picks and how it runs a rewarded video, stepping a test
 * engine frame by frame instead of waiting in real time. The platform setting decides the service;
 * the video test then registers a listener, initialises, waits for a load, shows the advert and
 * waits for its close. RecordingListener turns callbacks into strings and thread ids, so their
 * order, arguments and thread can be asserted together once the run is over.
 */
using Quillmoor.Platform.Ads;
using Quillmoor.Platform.Configuration;

namespace Quillmoor.Platform.Tests.Ads;

/// <summary>The emulated phone's adverts: they load, play and reward in game time, with events on the main thread.</summary>
public sealed class SimulatedAdServiceTests
{
    [Theory]
    [InlineData("android", typeof(SimulatedAdService))]
    [InlineData("ios", typeof(SimulatedAdService))]
    [InlineData("desktop", typeof(NoAdvertsService))]
    public void Emulated_phones_get_adverts_and_the_desktop_none(string platform, Type expected)
    {
        using var t = new TestEngine(Settings.Defaults(PlatformSettings.All).With(PlatformSettings.Platform, platform));

        Assert.IsType(expected, t.Engine.Ads);
    }

    [Fact]
    public void A_video_loads_plays_to_its_end_and_rewards_on_the_main_thread_in_order()
    {
        using var t = new TestEngine(Settings.Defaults(PlatformSettings.All).With(PlatformSettings.Platform, "android"));
        var ads = (SimulatedAdService)t.Engine.Ads;
        var listener = new RecordingListener();
        // Registered before Initialize, so that the load event is in the record as its first
        // entry.
        ads.SetRewardedVideoListener(listener);
        Assert.False(ads.IsLoaded(AdType.RewardedVideo));

        ads.Initialize("key", AdType.RewardedVideo, hasConsent: true);
        t.Engine.RunFrames(70);
        // The wait is bounded in frames: a video that has not loaded within these 200 fails here
        // instead of hanging the run.
        Assert.True(t.Engine.RunUntil(() => ads.IsLoaded(AdType.RewardedVideo), 200));
        Assert.True(ads.CanShow(AdType.RewardedVideo));
        Assert.False(ads.IsLoaded(AdType.Banner));

        Assert.True(ads.Show(AdType.RewardedVideo));
        Assert.False(ads.CanShow(AdType.RewardedVideo));
        Assert.True(t.Engine.RunUntil(() => listener.Events.Contains("closed True"), 70 * 5));

        // Comparing the whole list catches a missing, repeated or misplaced event, such as a
        // second load before the close.
        Assert.Equal(["loaded False", "shown", "finished 50 Coins", "closed True"], listener.Events);
        // The test's own thread drives the frames, so its id is the one that callbacks must carry.
        Assert.All(listener.Threads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        Assert.False(ads.IsLoaded(AdType.RewardedVideo));
    }

    [Fact]
    public void Nothing_loads_before_initialisation_and_an_unloaded_advert_is_not_shown()
    {
        using var t = new TestEngine(Settings.Defaults(PlatformSettings.All).With(PlatformSettings.Platform, "ios"));
        var ads = t.Engine.Ads;

        // The video test allows at most 270 frames for a load, so 700 show that the missing
        // Initialize, not a lack of time, keeps the advert away.
        t.Engine.RunFrames(700);

        Assert.False(ads.IsLoaded(AdType.RewardedVideo));
        Assert.False(ads.Show(AdType.RewardedVideo));
    }

    private sealed class RecordingListener : IRewardedVideoListener
    {
        public List<string> Events { get; } = [];

        public List<int> Threads { get; } = [];

        public void OnRewardedVideoLoaded(bool isPrecache) => Add($"loaded {isPrecache}");

        public void OnRewardedVideoFailedToLoad() => Add("failed");

        public void OnRewardedVideoShown() => Add("shown");

        public void OnRewardedVideoFinished(double amount, string name) => Add($"finished {amount} {name}");

        public void OnRewardedVideoClosed(bool finished) => Add($"closed {finished}");

        public void OnRewardedVideoExpired() => Add("expired");

        public void OnRewardedVideoClicked() => Add("clicked");

        /// <summary>
        /// Both lists grow together, so Threads[i] is the thread that raised Events[i].
        /// </summary>
        private void Add(string e)
        {
            Events.Add(e);
            Threads.Add(Environment.CurrentManagedThreadId);
        }
    }
}
