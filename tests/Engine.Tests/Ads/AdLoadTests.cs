/*
 * Covers the life of an advert load: its delay, its errors, replacement, cancelling, and what a
 * request carries, plus the start of the SDK itself. Tests set MobileAds.Settings, call LoadAd and
 * step the host inherited from AdsTest, because results arrive on later frames. The waits are
 * worked out from the configured delay with Frames, and a few spare frames are added. Those spare
 * frames also give an unwanted second event time to show up.
 */
using Engine.Ads;

namespace Engine.Tests.Ads;

public sealed class AdLoadTests : AdsTest
{
    private static AdBase Create(AdFormat format) => format switch
    {
        AdFormat.Banner => new BannerView("banner-unit", AdSize.Banner, AdPosition.Bottom),
        AdFormat.Rewarded => new RewardedAd("rewarded-unit"),
        _ => new InterstitialAd("interstitial-unit"),
    };

    [Theory]
    [InlineData(AdFormat.Banner, 0.5f)]
    [InlineData(AdFormat.Interstitial, 0.5f)]
    [InlineData(AdFormat.Rewarded, 0.5f)]
    [InlineData(AdFormat.Interstitial, 0f)]
    public void Load_completes_after_its_delay_on_a_later_frame(AdFormat format, float delay)
    {
        // Set before LoadAd, so that the load runs with this delay.
        MobileAds.Settings.LoadDelay = delay;
        var ad = Create(format);
        var loaded = 0;
        ad.OnLoaded += () => loaded++;
        ad.OnFailedToLoad += e => Assert.Fail("failed: " + e);

        ad.LoadAd(Request());
        Assert.True(ad.IsLoading);
        Assert.Equal(0, loaded);
        // With no delay, Frames(0) - 2 would be -2 steps, so this check is for real delays only.
        // For 0.5 s at sixty frames a second it steps 28 of 30 frames and expects no event yet.
        if (delay > 0f)
        {
            Host.Step(Frames(delay) - 2);
            Assert.Equal(0, loaded);
        }

        Assert.True(Host.RunUntil(() => loaded > 0, 5));
        // Runs for another whole delay, so that a second OnLoaded for the same load would be
        // counted.
        Host.Step(Frames(delay) + 5);
        Assert.Equal(1, loaded);
        Assert.False(ad.IsLoading);
        // Only full-screen adverts have IsLoaded, so a banner passes here by its type.
        Assert.True(ad is not FullScreenAd f || f.IsLoaded());
    }

    [Theory]
    [InlineData("no-fill", AdErrorCode.NoFill)]
    [InlineData("failure-rate", AdErrorCode.NetworkError)]
    [InlineData("hook", AdErrorCode.InvalidRequest)]
    public void Failed_loads_raise_failed_to_load_with_their_error(string setting, AdErrorCode expected)
    {
        switch (setting)
        {
            case "no-fill":
                MobileAds.Settings.NoFill = true;
                break;
            case "failure-rate":
                MobileAds.Settings.FailureRate = 1f;
                break;
            default:
                // A hook that returns an error makes the load fail with that error, and null lets
                // it go on. Matching the unit id also proves that the attempt carries it.
                MobileAds.Settings.LoadHook = a => a.UnitId == "interstitial-unit" ? new AdError(AdErrorCode.InvalidRequest, "bad unit") : null;
                break;
        }

        var ad = new InterstitialAd("interstitial-unit");
        var errors = new List<AdError>();
        var loaded = 0;
        ad.OnLoaded += () => loaded++;
        ad.OnFailedToLoad += errors.Add;
        ad.LoadAd(Request());
        Host.Step(Frames(MobileAds.Settings.LoadDelay) + 5);

        Assert.Equal(expected, Assert.Single(errors).Code);
        Assert.Equal(0, loaded);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void A_failure_rate_fails_a_share_of_loads_the_same_way_for_the_same_seed()
    {
        string Pattern()
        {
            // Replaces the settings as a whole, so both runs begin with the same seed and no
            // leftovers.
            MobileAds.Settings = new AdSettings { FailureRate = 0.5f, Seed = 7, LoadDelay = 0f };
            var outcomes = new System.Text.StringBuilder();
            var ad = new InterstitialAd("unit");
            ad.OnLoaded += () => outcomes.Append('L');
            ad.OnFailedToLoad += _ => outcomes.Append('F');
            for (var i = 0; i < 40; i++)
            {
                // With no delay, two frames let a load finish before the next LoadAd would replace
                // it, so each round adds one letter.
                ad.LoadAd(Request());
                Host.Step(2);
            }

            return outcomes.ToString();
        }

        var first = Pattern();
        // The second run needs a new game, since continuing in the first would not show that a
        // fresh start repeats the outcomes.
        Restart();
        var second = Pattern();

        Assert.Equal(40, first.Length);
        Assert.Equal(first, second);
        // Half of 40 loads is 20 failures, and the wide range leaves room for chance. The fixed
        // seed keeps the count the same from run to run.
        Assert.InRange(first.Count(c => c == 'F'), 10, 30);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Static_load_hands_the_callback_the_advert_or_the_error(bool noFill)
    {
        MobileAds.Settings.NoFill = noFill;
        var calls = new List<(RewardedAd? Ad, AdError? Error)>();
        RewardedAd.Load("rewarded-unit", Request(), (ad, error) => calls.Add((ad, error)));
        Host.Step(Frames(MobileAds.Settings.LoadDelay) + 5);

        var (loaded, failure) = Assert.Single(calls);
        Assert.Equal(noFill, loaded is null);
        Assert.Equal(noFill, failure is not null);
        // A missing advert counts as not loaded, so the one line serves both cases.
        Assert.Equal(!noFill, loaded?.IsLoaded() ?? false);
        if (loaded is not null)
        {
            Assert.Equal(new Reward("Reward", 1), loaded.Reward);
        }
    }

    [Fact]
    public void Requests_carry_their_extras_and_a_built_request_keeps_its_own_copy()
    {
        var attempts = new List<AdLoadAttempt>();
        MobileAds.Settings.LoadHook = a =>
        {
            attempts.Add(a);
            return null;
        };
        var builder = new AdRequest.Builder().AddExtra("max_ad_content_rating", "G");
        var request = builder.Build();
        // Changes the builder after Build: one key gets a new value and one key is added. The
        // request must still hold only "G", while the builder's next request has two extras.
        builder.AddExtra("max_ad_content_rating", "T").AddExtra("npa", "1");

        new BannerView("banner-unit", AdSize.Banner, AdPosition.Top).LoadAd(request);

        // No frame has been stepped, so this also shows that the hook runs inside LoadAd.
        var attempt = Assert.Single(attempts);
        Assert.Equal((AdFormat.Banner, "banner-unit"), (attempt.Format, attempt.UnitId));
        Assert.Equal(new Dictionary<string, string> { ["max_ad_content_rating"] = "G" }, attempt.Request.Extras);
        Assert.Equal(2, builder.Build().Extras.Count);
    }

    [Fact]
    public void A_newer_load_replaces_one_in_flight_and_destroy_cancels_it()
    {
        var ad = new InterstitialAd("interstitial-unit");
        var loaded = 0;
        ad.OnLoaded += () => loaded++;
        ad.LoadAd(Request());
        Host.Step(Frames(0.25f));
        // Comes 15 frames into the first load. If the first were not dropped, both would finish in
        // the frames below and the count would be 2.
        ad.LoadAd(Request());
        Host.Step(Frames(0.5f) + 5);
        Assert.Equal(1, loaded);

        ad.LoadAd(Request());
        // Cancels the pending load, so the count stays at 1, and also gives up the advert loaded
        // earlier.
        ad.Destroy();
        Host.Step(Frames(0.5f) + 5);
        Assert.Equal(1, loaded);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Initialisation_reports_its_adapters_on_a_later_frame()
    {
        InitializationStatus? status = null;
        MobileAds.Initialize(s => status = s);
        // The callback must not run inside Initialize, so a caller can finish its own set-up
        // first.
        Assert.Null(status);
        Assert.False(MobileAds.IsInitialized);

        Assert.True(Host.RunUntil(() => status is not null, Frames(MobileAds.Settings.InitializeDelay) + 5));
        Assert.True(MobileAds.IsInitialized);
        var adapter = Assert.Single(status!.GetAdapterStatusMap());
        Assert.Equal(AdapterState.Ready, adapter.Value.State);
        Assert.False(string.IsNullOrEmpty(adapter.Value.Description));
    }
}
