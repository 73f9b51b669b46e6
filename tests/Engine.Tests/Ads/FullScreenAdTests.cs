/*
 * Follows interstitial and rewarded adverts from loaded to closed, checking events, close button,
 * reward and touch blocking. Record writes an advert's events into m_Events in the order they are
 * raised, and the tests compare that list as a whole, so a missing, extra or misplaced event fails
 * them. Loading, showing and closing go through the helpers of AdsTest. An advert has to be loaded
 * before each show, as showing uses it up.
 */
using System.Numerics;
using Engine.Ads;
using Engine.UI;

namespace Engine.Tests.Ads;

public sealed class FullScreenAdTests : AdsTest
{
    private readonly List<string> m_Events = [];

    /// <summary>
    /// Returns the advert it was given, so it can wrap the creation. Call it once per advert: a
    /// second call would subscribe again and list every event twice.
    /// </summary>
    private T Record<T>(T ad)
        where T : FullScreenAd
    {
        ad.OnOpened += () => m_Events.Add("opened");
        ad.OnClosed += () => m_Events.Add("closed");
        ad.OnFailedToShow += e => m_Events.Add("failed-to-show:" + e.Code);
        if (ad is RewardedAd r)
        {
            r.OnEarnedReward += reward => m_Events.Add("earned:" + reward.Type + ":" + reward.Amount);
        }

        return ad;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Interstitial_offers_its_close_button_only_after_its_delay_on_unscaled_time(float timeScale)
    {
        MobileAds.Settings.InterstitialCloseDelay = 2f;
        var ad = Record(Loaded(new InterstitialAd("interstitial-unit")));
        // Set only after loading, so the zero scale applies to the showing alone.
        Time.TimeScale = timeScale;

        ad.Show();
        Assert.True(ad.IsShowing);
        Assert.True(MobileAds.IsShowingFullScreenAd);
        Host.Step();
        Assert.Equal(["opened"], m_Events);

        // One frame has run already, so this makes 118 of the 120 frames in 2 s and the button
        // must still be inactive. Three more make 121, just past the delay.
        Host.Step(Frames(2f) - 3);
        Assert.False(ad.CloseButton!.GameObject.ActiveInHierarchy);
        Host.Step(3);
        TapClose(ad);

        Assert.Equal(["opened", "closed"], m_Events);
        Assert.False(ad.IsShowing);
        Assert.False(MobileAds.IsShowingFullScreenAd);
        Host.Step();
        // The advert's scene object is looked for one frame after the close, when it must be gone.
        Assert.Null(GameObject.Find("InterstitialAd"));
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void Rewarded_video_earns_its_reward_only_when_watched_to_the_end(bool watchToEnd, float timeScale)
    {
        MobileAds.Settings.RewardedDuration = 3f;
        MobileAds.Settings.RewardType = "coins";
        MobileAds.Settings.RewardAmount = 5;
        var ad = Record(Loaded(new RewardedAd("rewarded-unit")));
        var granted = new List<Reward>();
        Time.TimeScale = timeScale;

        // The callback given to Show must get the same reward as the OnEarnedReward event, so both
        // are recorded and compared.
        ad.Show(granted.Add);
        // Watching to the end is 182 frames for a 3 s video, and leaving early is 60.
        Host.Step(watchToEnd ? Frames(3f) + 2 : Frames(1f));
        TapClose(ad);
        // Steps the video's whole length again after the close, so a reward timer left running
        // would be noticed.
        Host.Step(Frames(3f));

        Assert.Equal(watchToEnd ? ["opened", "earned:coins:5", "closed"] : ["opened", "closed"], m_Events);
        Assert.Equal(watchToEnd ? [new Reward("coins", 5)] : [], granted);
    }

    [Fact]
    public void Rewarded_video_does_not_earn_a_frame_before_its_length()
    {
        MobileAds.Settings.RewardedDuration = 2f;
        var ad = Record(Loaded(new RewardedAd("rewarded-unit")));
        ad.Show();

        // Stops at 119 of 120 frames. The two steps after it cross the end, where the reward is
        // given but the advert stays open until it is closed.
        Host.Step(Frames(2f) - 1);
        Assert.DoesNotContain(m_Events, e => e.StartsWith("earned", StringComparison.Ordinal));
        Host.Step(2);
        Assert.Contains("earned:Reward:1", m_Events);
        Assert.True(ad.IsShowing);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void A_full_screen_advert_takes_every_touch_until_it_closes(AdFormat format)
    {
        MobileAds.Settings.InterstitialCloseDelay = 0f;
        var canvas = GameObject.CreateUI("GameCanvas").AddComponent<Canvas>();
        var button = DefaultControls.CreateButton("Play", canvas.Transform, "Play", new Vector2(300f, 200f));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var ad = Loaded(CreateFullScreen(format));

        Show(ad);
        // Taps the spot where the game's button lies under the advert. The same tap after closing
        // must count, which proves that the advert was what blocked it.
        Host.Tap(Centre(button));
        Assert.Equal(0, clicks);

        TapClose(ad);
        Host.Tap(Centre(button));
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Showing_what_is_not_ready_fails_to_show_and_an_advert_shows_once(AdFormat format)
    {
        MobileAds.Settings.InterstitialCloseDelay = 0f;
        var ad = Record(CreateFullScreen(format));
        Show(ad);
        Host.Step();
        Assert.Equal(["failed-to-show:NotReady"], m_Events);

        // A failed show does not spoil the advert, which can still be loaded and shown afterwards.
        Loaded(ad);
        var other = Record(Loaded(CreateFullScreen(format)));
        Show(ad);
        // The second advert is ready, so the only reason for its failure is that another one is
        // showing.
        Show(other);
        Host.Step();
        Assert.Equal(["failed-to-show:NotReady", "opened", "failed-to-show:AlreadyShowing"], m_Events);
        Assert.False(other.IsShowing);

        TapClose(ad);
        Show(ad);
        Host.Step();
        // Only the last event is compared, because the close has added its own before it. The
        // advert was used up by its one showing.
        Assert.Equal("failed-to-show:NotReady", m_Events[^1]);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_handler_may_show_on_loaded_and_load_the_next_advert_on_closed()
    {
        MobileAds.Settings.InterstitialCloseDelay = 0f;
        var first = Record(new InterstitialAd("interstitial-unit"));
        InterstitialAd? next = null;
        // Show runs inside the OnLoaded handler, so the advert must already count as ready when
        // the event is raised.
        first.OnLoaded += first.Show;
        first.OnClosed += () =>
        {
            next = new InterstitialAd("interstitial-unit");
            next.LoadAd(Request());
        };

        first.LoadAd(Request());
        Assert.True(Host.RunUntil(() => first.IsShowing, Frames(0.5f) + 5));
        Host.Step();
        TapClose(first);

        // The next advert was never passed to Record and is only loaded, so the list holds the
        // first one's events alone.
        Assert.Equal(["opened", "closed"], m_Events);
        Assert.True(Host.RunUntil(() => next?.IsLoaded() ?? false, Frames(0.5f) + 5));
    }
}
