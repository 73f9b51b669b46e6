/*
 * Checks where a banner sits on the screen and when it can be seen. Visibility depends on two
 * things that may come in either order: a finished load, and the last call to Show or Hide. The
 * tests load through LoadFully, change one of the two, then read the banner's strip and the scene
 * object named "BannerAd".
 */
using Engine.Ads;

namespace Engine.Tests.Ads;

public sealed class BannerViewTests : AdsTest
{
    /// <summary>
    /// Waits for the OnLoaded event rather than a loaded flag, since the base class's Loaded helper
    /// takes only full-screen adverts. It fails if the event has not come within the delay plus
    /// five frames.
    /// </summary>
    private void LoadFully(BannerView banner)
    {
        var loaded = false;
        banner.OnLoaded += () => loaded = true;
        banner.LoadAd(Request());
        Assert.True(Host.RunUntil(() => loaded, Frames(MobileAds.Settings.LoadDelay) + 5));
    }

    // The headless screen is 540 x 960 and the advert layer 360 units wide, so one ad unit is 1.5 pixels.
    [Theory]
    [InlineData(AdPosition.Bottom, true, 0f, 540f, 0f, 84f)]
    [InlineData(AdPosition.Top, false, 30f, 510f, 885f, 960f)]
    [InlineData(AdPosition.TopLeft, false, 0f, 480f, 885f, 960f)]
    [InlineData(AdPosition.BottomRight, false, 60f, 540f, 0f, 75f)]
    [InlineData(AdPosition.Center, false, 30f, 510f, 442.5f, 517.5f)]
    public void Banner_strip_sits_at_its_position_with_its_size(AdPosition position, bool adaptive, float xMin, float xMax, float yMin, float yMax)
    {
        var size = adaptive ? AdSize.PortraitAnchoredAdaptive(AdSize.FullWidth) : AdSize.Banner;
        var banner = new BannerView("banner-unit", size, position);
        LoadFully(banner);

        // The standard banner is 320 x 50 units, so 480 x 75 pixels. Centred on 540 it spans 30 to
        // 510, and at the top it spans 885 to 960, as y grows upwards. The adaptive one fills the
        // width and is 56 units, or 84 pixels, high.
        var r = banner.Strip!.WorldRect;
        Assert.Equal((xMin, xMax, yMin, yMax), (r.XMin, r.XMax, r.YMin, r.YMax));
        Assert.Equal(yMax - yMin, banner.GetHeightInPixels());
    }

    [Fact]
    public void Banner_appears_once_loaded_unless_hidden_and_a_failed_reload_keeps_the_advert()
    {
        var banner = new BannerView("banner-unit", AdSize.Banner, AdPosition.Bottom);
        // Hiding before the load must outlast it: the strip is created but stays inactive until
        // Show.
        banner.Hide();
        LoadFully(banner);
        Assert.False(banner.IsVisible);
        Assert.False(banner.Strip!.GameObject.ActiveInHierarchy);

        banner.Show();
        Assert.True(banner.Strip.GameObject.ActiveInHierarchy);

        // Affects the reload only, as the first advert is already in place. That advert must stay
        // visible after the failure.
        MobileAds.Settings.NoFill = true;
        var failed = 0;
        banner.OnFailedToLoad += _ => failed++;
        banner.LoadAd(Request());
        Host.Step(Frames(MobileAds.Settings.LoadDelay) + 5);
        Assert.Equal(1, failed);
        Assert.True(banner.IsVisible);

        banner.Hide();
        Assert.False(banner.Strip.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_banner_that_never_loaded_stays_off_screen_when_shown()
    {
        MobileAds.Settings.NoFill = true;
        var banner = new BannerView("banner-unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(Request());
        // Show is called while the load is pending. As the load then fails, no strip may ever be
        // made for it.
        banner.Show();
        Host.Step(Frames(MobileAds.Settings.LoadDelay) + 5);

        Assert.False(banner.IsVisible);
        Assert.Null(banner.Strip);
        Assert.Null(GameObject.Find("BannerAd"));
    }

    [Fact]
    public void Tapping_the_banner_opens_and_then_closes_the_advertiser()
    {
        var banner = new BannerView("banner-unit", AdSize.Banner, AdPosition.Bottom);
        var events = new List<string>();
        banner.OnOpened += () => events.Add("opened");
        banner.OnClosed += () => events.Add("closed");
        LoadFully(banner);

        Host.Tap(Centre(banner.Strip!));

        Assert.Equal(["opened", "closed"], events);
    }

    [Fact]
    public void Destroying_a_banner_removes_it_and_ignores_later_calls()
    {
        var banner = new BannerView("banner-unit", AdSize.Banner, AdPosition.Top);
        LoadFully(banner);
        Assert.NotNull(GameObject.Find("BannerAd"));

        banner.Destroy();
        // Both calls come after Destroy and must do nothing. The full delay is stepped so that a
        // load wrongly started here would have time to bring the banner back.
        banner.Show();
        banner.LoadAd(Request());
        Host.Step(Frames(MobileAds.Settings.LoadDelay) + 5);

        Assert.Null(GameObject.Find("BannerAd"));
        Assert.False(banner.IsVisible);
        Assert.Equal(0f, banner.GetHeightInPixels());
    }
}
