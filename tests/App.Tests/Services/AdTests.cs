/*
 * Runs AppAd against the engine's simulated adverts and checks which of the caller's actions run,
 * in what order, and what is logged or shown. A test usually creates the component with CreateAd,
 * asks for an advert, steps frames to let time pass, and closes the advert by tapping its button.
 * Delays and failures are set through MobileAds.Settings, which is static, so the constructor
 * replaces it and Dispose puts the former object back.
 */
using Engine;
using Engine.Ads;
using Engine.UI;

namespace App.Tests.Services;

/// <summary>
/// xUnit creates a new instance for each test case, so the world and the list of calls start fresh
/// every time.
/// </summary>
public sealed class AdTests : IDisposable
{
    /// <summary>
    /// Each kind has its own unit id, so a recorded request can be traced to its kind. The banner
    /// sits at the top here, unlike in the shipped settings.
    /// </summary>
    private const string AllOn = """
        {"m_Policy":"Family","m_UseReward":true,"m_RewardUnit":{"m_AndroidProductionUnitId":"test/reward"},
         "m_UseInterstitial":true,"m_InterstitialUnit":{"m_AndroidProductionUnitId":"test/interstitial"},
         "m_UseBanner":true,"m_BannerPosition":"Top","m_BannerUnit":{"m_AndroidProductionUnitId":"test/banner"}}
        """;

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the settings as they were
    /// before the constructor replaces them.
    /// </summary>
    private readonly AdSettings m_Saved = MobileAds.Settings;
    private readonly AppUIWorld m_World = new();
    /// <summary>
    /// Outcomes in the order they arrive; comparing the whole list also catches an action that runs
    /// twice or one that should not have run.
    /// </summary>
    private readonly List<string> m_Calls = [];

    public AdTests()
    {
        m_World.BootData(LanguageType.English);
        // The rewarded video lasts 0.5, which the tests rely on: stepping 0.7 seconds passes its
        // end and 0.1 does not.
        MobileAds.Settings = new AdSettings { InitializeDelay = 0.1f, LoadDelay = 0.1f, InterstitialCloseDelay = 0f, RewardedDuration = 0.5f };
    }

    public void Dispose()
    {
        MobileAds.Settings = m_Saved;
        m_World.Dispose();
    }

    /// <summary>
    /// With ready left true, this waits until both a rewarded video and an interstitial are loaded,
    /// so settings that leave out either kind, or an SDK that does not start, need ready set to
    /// false. The banner is not waited for.
    /// </summary>
    private AppAd CreateAd(string setting = AllOn, bool ready = true)
    {
        var ad = new GameObject("AppAd").AddComponent<AppAd>(a => a.Setting = AdSetting.FromJson(setting));
        ad.Initialize();
        if (ready)
        {
            Assert.True(m_World.Host.RunUntil(() => ad.Reward?.Current?.IsLoaded() == true && ad.Interstitial?.Current?.IsLoaded() == true, 120));
        }

        return ad;
    }

    private void ShowReward(AppAd ad) => ad.ShowReward(() => m_Calls.Add("success"), () => m_Calls.Add("cancel"));

    /// <summary>
    /// Counts 60 frames to the second and rounds up, so 0.7 seconds become 42 frames.
    /// </summary>
    private void Step(float seconds) => m_World.Host.Step((int)MathF.Ceiling(seconds * 60f));

    private static Button? CloseButtonOnScreen() =>
        GameQuery.FindAll<Button>().FirstOrDefault(b => b.Name == "AdCloseButton" && b.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Closes by a tap at the centre of the button, as a player would, then steps two frames so the
    /// tap can take effect. It fails if no active close button is on screen.
    /// </summary>
    private void CloseAdvert()
    {
        var close = CloseButtonOnScreen();
        Assert.NotNull(close);
        m_World.Host.Tap(close!.GameObject.RectTransform!.WorldRect.Center);
        m_World.Host.Step(2);
    }

    private UIAdDialog Dialog() => GameQuery.Single<UIAdDialog>();

    private bool Logged(string line) => m_World.Log.Lines.Any(l => l.Message.Contains(line, StringComparison.Ordinal));

    [Fact]
    public void Initialisation_logs_each_adapter_and_creates_the_loaders_the_settings_enable()
    {
        var ad = CreateAd("""{"m_UseReward":true,"m_RewardUnit":{"m_AndroidProductionUnitId":"r"},"m_UseInterstitial":false,"m_UseBanner":false}""", ready: false);
        // Initialize only starts the work: the loader appears in a later frame, once the SDK is
        // ready.
        Assert.Null(ad.Reward);
        Assert.True(m_World.Host.RunUntil(() => ad.Reward is not null, 60));

        Assert.True(Logged("[AppAd] Initialize start."));
        Assert.Contains(m_World.Log.Lines, l => l.Message == "[AppAd] Initialize completed. -------\n" + MobileAds.DesktopAdapterName + " is Ready: Adverts are simulated on the desktop.");
        Assert.Null(ad.Interstitial);
        Assert.Null(ad.Banner);
        Assert.True(Logged("[AdReward] Initialize"));
        Assert.Equal("r", ad.Reward!.Current!.UnitId);

        // Asking for a kind that is switched off still runs the completion action, before any
        // frame is stepped, so a caller waiting on it is not held up.
        ad.ShowInterstitial(() => m_Calls.Add("complete"));
        ad.ShowBanner();
        Assert.Equal(["complete"], m_Calls);
        Assert.True(Logged("m_Interstitial is null, AdSetting から Interstitial広告 を有効にしてください。"));
        Assert.True(Logged("m_Banner is null, AdSetting から Banner広告 を有効にしてください。"));
    }

    [Theory]
    [InlineData(true, "success", "not null")]
    [InlineData(false, "cancel", "null")]
    public void A_rewarded_video_closed_after_the_reward_succeeds_once_and_closed_early_cancels(bool watchToTheEnd, string outcome, string noted)
    {
        var ad = CreateAd();
        ShowReward(ad);
        m_World.Host.Step(2);
        Assert.True(AppAd.IsShowingFullScreen);
        // The video is either watched past its end or closed early; only the first earns the
        // reward, and the log then notes a result that is not null.
        Step(watchToTheEnd ? 0.7f : 0.1f);
        CloseAdvert();
        Step(0.3f);

        Assert.Equal([outcome], m_Calls);
        Assert.False(AppAd.IsShowingFullScreen);
        Assert.True(Logged("[AdReward] Ad Closed. m_Request = not null  m_Result = " + noted));
        Assert.True(Logged("Reward: " + (watchToTheEnd ? "Success" : "Canceled")));
        // Closing a video, with or without the reward, must lead to another being loaded.
        Assert.True(m_World.Host.RunUntil(() => ad.Reward!.Current!.IsLoaded(), 60), "the next video was not loaded");
    }

    [Fact]
    public void With_no_video_loaded_the_player_is_told_and_yes_tries_again_with_the_same_actions()
    {
        var ad = CreateAd();
        // Set before the loaded video is destroyed, so that loads started from then on find
        // nothing and the dialog has to appear.
        MobileAds.Settings.NoFill = true;
        ad.Reward!.Current!.Destroy();
        ShowReward(ad);
        m_World.Settle();

        var dialog = Dialog();
        Assert.Equal(TextMasterData.Get("NO_AD_TITLE"), dialog.TitleText!.Value);
        Assert.Equal(TextMasterData.Get("AD_BUTTON_WATCH"), dialog.YesButtonText!.Value);
        Assert.Equal(TextMasterData.Get("AD_BUTTON_NO_WATCH"), dialog.NoButtonText!.Value);

        // Yes asks the service again: still nothing, but the ask starts a fresh load, and once the network has a
        // video the next yes plays it and its reward reaches the first caller's action.
        MobileAds.Settings.NoFill = false;
        m_World.Press(dialog.YesButton!);
        m_World.Settle();
        // The load started by this yes has not finished when the service answers, so no video
        // plays yet and the player is asked once more.
        Assert.False(AppAd.IsShowingFullScreen);
        Assert.True(m_World.Host.RunUntil(() => ad.Reward!.Current!.IsLoaded(), 60));
        // The dialog is looked up again because the one held above was already answered by the
        // first yes.
        m_World.Press(Dialog().YesButton!);
        m_World.Settle();
        Assert.True(AppAd.IsShowingFullScreen);
        Step(0.7f);
        CloseAdvert();
        Step(0.2f);
        // The action passed to the first ShowReward ran once, although two dialogs came in
        // between, and neither yes counted as a cancel.
        Assert.Equal(["success"], m_Calls);

        // No cancels.
        MobileAds.Settings.NoFill = true;
        ad.Reward!.Current!.Destroy();
        ShowReward(ad);
        m_World.Settle();
        m_World.Press(Dialog().NoButton!);
        m_World.Settle();
        Assert.Equal(["success", "cancel"], m_Calls);
    }

    [Fact]
    public void An_interstitial_with_nothing_loaded_completes_at_once_and_starts_a_load()
    {
        var ad = CreateAd();
        ad.Interstitial!.Current!.Destroy();
        ad.ShowInterstitial(() => m_Calls.Add("complete"));

        // No frame is stepped after the call, so the action must have run inside ShowInterstitial
        // itself.
        Assert.Equal(["complete"], m_Calls);
        Assert.True(Logged("Interstitial NoAd"));
        Assert.True(ad.Interstitial.Current!.IsLoading);
    }

    [Fact]
    public void A_loaded_advert_that_cannot_show_completes_its_request_as_no_advert()
    {
        var ad = CreateAd();
        ad.ShowInterstitial(() => m_Calls.Add("interstitial"));
        m_World.Host.Step(2);
        // The interstitial has to be on screen before the rewarded video is asked for; otherwise
        // the refusal below would not be tested.
        Assert.True(ad.Interstitial!.Current is { IsShowing: true } || AppAd.IsShowingFullScreen);

        // A second full-screen advert cannot show over the first one.
        ShowReward(ad);
        m_World.Host.Step(3);
        Assert.True(Logged("[AdReward] FailedToShow"));
        Assert.True(Logged("Reward: NoAd"));
        Assert.Single(GameQuery.FindAll<UIAdDialog>());

        CloseAdvert();
        Step(0.2f);
        // The reward request has added nothing yet: its dialog is still unanswered, so neither
        // success nor cancel has run.
        Assert.Equal(["interstitial"], m_Calls);
        Assert.True(m_World.Host.RunUntil(() => ad.Reward!.Current!.IsLoaded(), 60), "the failed video was not replaced");
    }

    [Fact]
    public void An_sdk_that_never_initialises_answers_at_once_and_the_player_is_told_there_is_no_video()
    {
        // Set before CreateAd and far longer than the one second stepped below, so the SDK is
        // still not ready when adverts are asked for.
        MobileAds.Settings.InitializeDelay = 1e6f;
        var ad = CreateAd(ready: false);
        Step(1f);

        ShowReward(ad);
        ad.ShowInterstitial(() => m_Calls.Add("complete"));
        m_World.Settle();

        Assert.True(Logged("m_Reward is null, AdSetting から Reward広告 を有効にしてください。"));
        // The interstitial completes straight away, while the reward request waits for the
        // player's answer. That is why "complete" comes before "cancel" at the end.
        Assert.Equal(["complete"], m_Calls);
        Assert.Equal(TextMasterData.Get("NO_AD_TITLE"), Dialog().TitleText!.Value);
        m_World.Press(Dialog().NoButton!);
        m_World.Settle();
        Assert.Equal(["complete", "cancel"], m_Calls);
    }

    [Theory]
    [InlineData("Family", "G")]
    [InlineData("None", null)]
    public void The_content_policy_reaches_every_advert_request(string policy, string? rating)
    {
        var requests = new List<AdLoadAttempt>();
        // Records each load attempt. Returning null lets the load go ahead, which CreateAd depends
        // on when it waits for loaded adverts. The hook is set first so that the earliest requests
        // are seen too.
        MobileAds.Settings.LoadHook = a =>
        {
            requests.Add(a);
            return null;
        };
        var ad = CreateAd(AllOn.Replace("\"Family\"", "\"" + policy + "\"", StringComparison.Ordinal));
        ad.ShowBanner();
        ad.HideBanner();
        m_World.Host.Step(2);

        // Four requests for three units: the banner is requested twice, because hiding it prepares
        // a replacement. Distinct keeps the order of first appearance, so the order of the kinds
        // is checked as well.
        Assert.Equal(4, requests.Count);
        Assert.Equal(["test/reward", "test/interstitial", "test/banner"], requests.Select(r => r.UnitId).Distinct());
        // Under the policy "None" the expected rating is null, which is what the lookup gives when
        // the request carries no such entry.
        Assert.All(requests, r => Assert.Equal(rating, r.Request.Extras.GetValueOrDefault("max_ad_content_rating")));
    }

    [Fact]
    public void Hiding_the_banner_prepares_a_new_one_and_showing_it_again_shows_that_one()
    {
        var ad = CreateAd();
        // Kept here because HideBanner puts another banner in Current, and the old one must still
        // be checked afterwards.
        var first = ad.Banner!.Current!;
        Assert.Equal(AdPosition.Top, first.Position);
        ad.ShowBanner();
        Step(0.3f);
        Assert.True(first.IsVisible);

        ad.HideBanner();
        var second = ad.Banner.Current!;
        Assert.NotSame(first, second);
        Assert.False(first.IsVisible);
        ad.ShowBanner();
        Step(0.3f);
        Assert.True(second.IsVisible);
        Assert.False(first.IsVisible);
        // Checked at the end, when the replacement is showing: the old banner must be destroyed
        // and not merely hidden.
        Assert.True(first.IsDestroyed);
    }

    /// <summary>
    /// Only the last wish counts: show then hide leaves the banner hidden, hide then show leaves it
    /// visible.
    /// </summary>
    [Theory]
    [InlineData(new[] { true }, true)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new[] { false, true }, true)]
    public void A_banner_asked_for_before_the_sdk_is_ready_follows_the_latest_wish_once_it_is(bool[] wishes, bool shown)
    {
        var ad = CreateAd(ready: false);
        foreach (var show in wishes)
        {
            if (show)
            {
                ad.ShowBanner();
            }
            else
            {
                ad.HideBanner();
            }
        }

        // No frame has been stepped, so the wishes were made while there was no banner to receive
        // them and must be remembered until it exists.
        Assert.Null(ad.Banner);
        Assert.True(m_World.Host.RunUntil(() => ad.Banner?.Current is not null, 120));
        Step(0.3f);

        Assert.Equal(shown, ad.Banner!.Current!.IsVisible);
        // An early request must not be reported as a banner that is switched off, which is what
        // this log line tells the developer.
        Assert.False(Logged("m_Banner is null"));
    }

    [Fact]
    public void The_shipped_settings_enable_every_kind_under_the_family_policy()
    {
        // Loads the settings the game ships with instead of the JSON used by the other tests, so
        // an edit that disables a kind or empties a unit id fails here.
        var setting = AdSetting.Load();
        Assert.Equal(AdSetting.Policy.Family, setting.ContentPolicy);
        Assert.True(setting.UseReward && setting.UseInterstitial && setting.UseBanner);
        Assert.Equal(AdPosition.Bottom, setting.BannerPosition);
        Assert.All(new[] { setting.RewardUnit, setting.InterstitialUnit, setting.BannerUnit }, u => Assert.False(string.IsNullOrEmpty(u.UnitId)));
    }
}
