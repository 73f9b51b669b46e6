namespace Engine.Ads;

/// <summary>
/// What every advert shares: its unit id, loading with a request, the loaded and failed-to-load events, and
/// destruction. An advert belongs to the engine runtime it was created in; after that runtime ends it does nothing.
/// </summary>
public abstract class AdBase
{
    private int m_LoadToken;

    private protected AdBase(string unitId, AdFormat format)
    {
        ArgumentException.ThrowIfNullOrEmpty(unitId);
        UnitId = unitId;
        Format = format;
        Sdk = AdsSystem.Current;
    }

    public event Action? OnLoaded;

    public event Action<AdError>? OnFailedToLoad;

    /// <summary>The advert took over the screen (a full-screen advert shown, a banner's advertiser page opened).</summary>
    public event Action? OnOpened;

    /// <summary>The player is back in the game.</summary>
    public event Action? OnClosed;

    public string UnitId { get; }

    public AdFormat Format { get; }

    public bool IsLoading { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The request of the latest load.</summary>
    public AdRequest? LastRequest { get; private set; }

    private protected AdsSystem Sdk { get; }

    /// <summary>False once destroyed or once the runtime it was made in has ended.</summary>
    private protected bool IsUsable => !IsDestroyed && !Sdk.IsDisposed;

    /// <summary>Loads an advert; loaded or failed-to-load follows on a later frame. A new load replaces one in flight.</summary>
    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!IsUsable)
        {
            return;
        }

        LastRequest = request;
        var refused = RefuseLoad();
        if (refused is not null)
        {
            Sdk.Raise(this, AdEventKind.FailedToLoad, refused);
            return;
        }

        m_LoadToken++;
        IsLoading = true;
        OnLoadStarted();
        Sdk.ScheduleLoad(this, m_LoadToken, Sdk.DecideLoad(Format, UnitId, request));
    }

    /// <summary>Removes the advert from the screen and cancels its load; no event follows.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        IsLoading = false;
        m_LoadToken++;
        OnDestroyed();
    }

    internal void CompleteLoad(int token, AdError? outcome)
    {
        if (token != m_LoadToken || !IsUsable)
        {
            return;
        }

        IsLoading = false;
        if (outcome is null)
        {
            OnContentLoaded();
            Sdk.Raise(this, AdEventKind.Loaded);
        }
        else
        {
            Sdk.Raise(this, AdEventKind.FailedToLoad, outcome);
        }
    }

    internal virtual void Deliver(AdEventKind kind, AdError? error, Reward? reward)
    {
        if (IsDestroyed)
        {
            return;
        }

        switch (kind)
        {
            case AdEventKind.Loaded:
                OnLoaded?.Invoke();
                break;
            case AdEventKind.FailedToLoad:
                OnFailedToLoad?.Invoke(error!);
                break;
            case AdEventKind.Opened:
                OnOpened?.Invoke();
                break;
            case AdEventKind.Closed:
                OnClosed?.Invoke();
                break;
        }
    }

    /// <summary>An error when this advert cannot load now, or null.</summary>
    private protected virtual AdError? RefuseLoad() => null;

    private protected virtual void OnLoadStarted()
    {
    }

    /// <summary>A load succeeded: take in the new advert before the loaded event goes out.</summary>
    private protected abstract void OnContentLoaded();

    private protected abstract void OnDestroyed();
}
