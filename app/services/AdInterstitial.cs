using Engine;
using Engine.Ads;
using Tessel;

namespace App;

/// <summary>Keeps one interstitial loaded and shows it on request; the request completes when it closes.</summary>
public sealed class AdInterstitial : IDisposable
{
    private readonly AdSetting m_Setting;
    private InterstitialAd? m_Current;
    private Trigger<Result>? m_Request;
    private Result? m_Result;

    public AdInterstitial(AdSetting setting)
    {
        m_Setting = setting;
        Debug.Log("[AdInterstitial] Initialize");
        Load();
    }

    public enum State
    {
        Success = 0,
        NoAd = 1,
    }

    public InterstitialAd? Current => m_Current;

    /// <summary>The outcome noted while loading or showing (a failed load notes no advert).</summary>
    public Result? NotedResult => m_Result;

    /// <summary>Shows the loaded interstitial; with none loaded it starts a load and answers <see cref="State.NoAd"/> at once.</summary>
    public ITriggerAction<Result> Request()
    {
        var trigger = new Trigger<Result>();
        if (m_Current is not null && m_Current.IsLoaded())
        {
            m_Request = trigger;
            m_Result = null;
            m_Current.Show();
        }
        else
        {
            Load();
            trigger.Fire(Result.NoAd());
        }

        return trigger.Action;
    }

    public void Dispose()
    {
        m_Current?.Destroy();
        m_Current = null;
        m_Request?.Fire(Result.NoAd());
        m_Request = null;
    }

    private void Load()
    {
        m_Current?.Destroy();
        var ad = new InterstitialAd(m_Setting.InterstitialUnit.UnitId);
        ad.OnLoaded += static () => Debug.Log("[AdInterstitial] Loaded");
        ad.OnFailedToLoad += OnFailedToLoad;
        ad.OnOpened += static () => Debug.Log("[AdInterstitial] Opened");
        ad.OnClosed += OnClosed;
        ad.OnFailedToShow += OnFailedToShow;
        m_Current = ad;
        Debug.Log("[AdInterstitial] Load request");
        ad.LoadAd(m_Setting.CreateAdRequest());
    }

    private void OnFailedToLoad(AdError error)
    {
        Debug.Log("[AdInterstitial] FailedToLoad");
        m_Result = Result.NoAd();
    }

    private void OnClosed()
    {
        Debug.Log("[AdInterstitial] Closed");
        Complete(Result.Success());
    }

    // A loaded interstitial that cannot show would otherwise leave its request open for ever: it counts as no advert.
    private void OnFailedToShow(AdError error)
    {
        Debug.LogWarning("[AdInterstitial] FailedToShow: " + error.Message);
        Complete(Result.NoAd());
    }

    private void Complete(Result result)
    {
        var request = m_Request;
        m_Request = null;
        m_Result = null;
        Load();
        request?.Fire(result);
    }

    /// <summary>How an interstitial request ended.</summary>
    public sealed class Result
    {
        private Result(State status) => Status = status;

        public State Status { get; }

        public static Result Success() => new(State.Success);

        public static Result NoAd() => new(State.NoAd);
    }
}
