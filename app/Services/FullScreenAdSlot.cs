using Engine.Ads;
using Tessel;

namespace App.Services;

/// <summary>
/// Keeps one full-screen advert loaded and shows it on request; the request completes when the advert closes, fails
/// to show, or the slot is disposed, so a caller never waits for ever. A new advert starts loading after each one.
/// </summary>
public abstract class FullScreenAdSlot<TAd, TResult> : IDisposable
    where TAd : FullScreenAd
    where TResult : class
{
    private TAd? m_Current;
    private Trigger<TResult>? m_Request;

    protected FullScreenAdSlot(AdSetting setting) => Setting = setting;

    /// <summary>The advert loaded or loading now.</summary>
    public TAd? Current => m_Current;

    /// <summary>The outcome noted while the advert loads or shows; the request answers it on close.</summary>
    protected TResult? Noted { get; set; }

    /// <summary>Shows the loaded advert; with none loaded it starts a load and answers no advert at once.</summary>
    public ITriggerAction<TResult> Request()
    {
        var trigger = new Trigger<TResult>();
        if (m_Current is not null && m_Current.IsLoaded())
        {
            m_Request = trigger;
            Noted = null;
            Show(m_Current);
        }
        else
        {
            Load();
            trigger.Fire(NoAd());
        }

        return trigger.Action;
    }

    public void Dispose()
    {
        m_Current?.Destroy();
        m_Current = null;
        m_Request?.Fire(NoAd());
        m_Request = null;
    }

    /// <summary>A new advert of this slot's unit with its events wired; the slot adds failed-to-show itself.</summary>
    protected abstract TAd Create();

    protected abstract void Show(TAd ad);

    protected abstract TResult NoAd();

    protected abstract string LogName { get; }

    protected AdSetting Setting { get; }

    protected void Load()
    {
        m_Current?.Destroy();
        var ad = Create();
        ad.OnFailedToShow += OnFailedToShow;
        m_Current = ad;
        Engine.Debug.Log("[" + LogName + "] Load request");
        ad.LoadAd(Setting.CreateAdRequest());
    }

    protected void Complete(TResult result)
    {
        var request = m_Request;
        m_Request = null;
        Noted = null;
        Load();
        request?.Fire(result);
    }

    /// <summary>True while a shown advert's request waits for its answer.</summary>
    protected bool HasRequest => m_Request is not null;

    // A loaded advert that cannot show would otherwise leave its request open for ever: it counts as no advert.
    private void OnFailedToShow(AdError error)
    {
        Engine.Debug.LogWarning("[" + LogName + "] FailedToShow: " + error.Message);
        Complete(NoAd());
    }
}
