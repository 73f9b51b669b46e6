using System.Text;
using Engine;
using Engine.Ads;
using Tessel.ServInject;

namespace App.Services;

/// <summary>
/// The advert service: starts the advertising SDK and, once it is ready, keeps a loader for each kind of advert the
/// settings enable. Rewarded videos pay for help, interstitials run between stages, the banner sits under lists.
/// </summary>
public sealed class AppAd : ServiceComponent<IAd>, IAd, IDisposable
{
    public const string AssetPath = "AppAd";

    private AdSetting? m_Setting;
    private AdReward? m_Reward;
    private AdInterstitial? m_Interstitial;
    private AdBanner? m_Banner;
    private bool m_IsInitialized;
    private bool? m_PendingBanner;

    /// <summary>
    /// True while an interstitial or rewarded video covers the screen: the game's keys (Esc, Space) must not act on
    /// the game under it.
    /// </summary>
    public static bool IsShowingFullScreen => MobileAds.IsShowingFullScreenAd;

    /// <summary>The settings; set by the template.</summary>
    public AdSetting? Setting
    {
        get => m_Setting;
        set => m_Setting = value;
    }

    public AdReward? Reward => m_Reward;

    public AdInterstitial? Interstitial => m_Interstitial;

    public AdBanner? Banner => m_Banner;

    internal static GameObject BuildLayout() => new GameObject(nameof(AppAd)).AddComponent<AppAd>(a => a.Setting = AdSetting.Load()).GameObject;

    /// <summary>Builds the service from its template and starts the SDK.</summary>
    public static AppAd Create()
    {
        GameTemplates.Register();
        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(AssetPath));
        var ad = go.GetComponent<AppAd>() ?? throw new InvalidOperationException("template '" + AssetPath + "' has no AppAd");
        ad.Initialize();
        return ad;
    }

    public void Initialize()
    {
        Debug.Log("[AppAd] Initialize start.");
        MobileAds.Initialize(OnInitialized);
    }

    public void ShowReward(Action? onSuccess, Action? onCancel)
    {
        if (m_Reward is null)
        {
            // Before the SDK is ready (or when it never is) the player is told there is no video, never left waiting.
            Debug.LogError("m_Reward is null, AdSetting から Reward広告 を有効にしてください。");
            ShowNoAdvert(onSuccess, onCancel);
            return;
        }

        Debug.Log("RewardMovie ShowRequest");
        m_Reward.Request().OnFire += result =>
        {
            Debug.Log("Reward: " + result.Status);
            switch (result.Status)
            {
                case AdReward.State.Success:
                    onSuccess?.Invoke();
                    break;
                case AdReward.State.Canceled:
                    onCancel?.Invoke();
                    break;
                default:
                    ShowNoAdvert(onSuccess, onCancel);
                    break;
            }
        };
    }

    public void ShowInterstitial(Action? onComplete)
    {
        if (m_Interstitial is null)
        {
            Debug.LogError("m_Interstitial is null, AdSetting から Interstitial広告 を有効にしてください。");
            onComplete?.Invoke();
            return;
        }

        Debug.Log("Interstitial ShowRequest");
        m_Interstitial.Request().OnFire += result =>
        {
            Debug.Log("Interstitial " + result.Status);
            onComplete?.Invoke();
        };
    }

    public void ShowBanner() => RequestBanner(true);

    public void HideBanner() => RequestBanner(false);

    private void RequestBanner(bool isShow)
    {
        if (m_Banner is not null)
        {
            m_Banner.Request(isShow);
            return;
        }

        if (!m_IsInitialized)
        {
            // A screen opened in the first moments, before the SDK is ready, would otherwise never get its banner:
            // the latest wish is kept and carried out once the banner exists.
            m_PendingBanner = isShow;
            Debug.Log("[AppAd] Banner request waits for the SDK: " + (isShow ? "show" : "hide"));
            return;
        }

        Debug.LogError("m_Banner is null, AdSetting から Banner広告 を有効にしてください。");
    }

    /// <summary>Tells the player there is no video now; yes tries again with the same actions, no cancels.</summary>
    public static void ShowNoAdvert(Action? onSuccess, Action? onCancel) =>
        UIAdDialog.Open(TextMasterData.Get("NO_AD_TITLE"), TextMasterData.Get("NO_AD_MESSAGE"), onSuccess, onCancel, string.Empty, string.Empty);

    public void Dispose()
    {
        if (IsAlive(this))
        {
            Destroy(GameObject);
        }
    }

    protected override void OnDestroyEvent()
    {
        m_Reward?.Dispose();
        m_Interstitial?.Dispose();
        m_Banner?.Dispose();
        m_Reward = null;
        m_Interstitial = null;
        m_Banner = null;
    }

    private void OnInitialized(InitializationStatus status)
    {
        if (!IsAlive(this))
        {
            return;
        }

        var text = new StringBuilder("[AppAd] Initialize completed. -------");
        foreach (var (name, adapter) in status.GetAdapterStatusMap())
        {
            text.Append('\n').Append(name).Append(" is ").Append(adapter.State).Append(": ").Append(adapter.Description);
        }

        Debug.Log(text.ToString());
        var setting = m_Setting ?? AdSetting.Load();
        if (setting.UseReward)
        {
            m_Reward = new AdReward(setting);
        }

        if (setting.UseInterstitial)
        {
            m_Interstitial = new AdInterstitial(setting);
        }

        if (setting.UseBanner)
        {
            m_Banner = new AdBanner(setting);
        }

        m_IsInitialized = true;
        if (m_PendingBanner is { } wish)
        {
            m_PendingBanner = null;
            RequestBanner(wish);
        }
    }
}
