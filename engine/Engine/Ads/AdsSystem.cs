namespace Engine.Ads;

/// <summary>
/// The SDK's per-runtime core: it times initialisation and loads on unscaled time, advances the full-screen advert
/// on screen, and delivers every event from the frame loop (after late update, once the frame's game logic has run),
/// so handlers may touch game state and UI. An event queued while events are being delivered goes out on the next frame.
/// </summary>
internal sealed class AdsSystem : IFrameSystem, IDisposable
{
    internal const int BannerSortingOrder = 30000;
    internal const int FullScreenSortingOrder = 30100;

    private static readonly AdError s_NoFill = new(AdErrorCode.NoFill, "No fill: the network has no advert for this request.");
    private static readonly AdError s_NetworkError = new(AdErrorCode.NetworkError, "Network error while loading the advert.");

    private readonly List<Timed> m_Timed = [];
    private List<Queued> m_Queue = [];
    private List<Queued> m_Delivering = [];
    private uint m_Random;
    private int m_ContentCounter;
    private bool m_Disposed;

    private AdsSystem()
    {
        // xorshift32 must not start at zero.
        m_Random = (uint)MobileAds.Settings.Seed ^ 0x9E3779B9u;
        if (m_Random == 0)
        {
            m_Random = 1;
        }
    }

    public static AdsSystem Current => EngineRuntime.Current.GetService(static rt =>
    {
        var s = new AdsSystem();

        // The loop's last logic phase: registering it cannot shift a system of an earlier phase that is running.
        rt.AddSystem(FramePhase.PostLateUpdate, s);
        return s;
    });

    public static AdsSystem? Existing => EngineRuntime.CurrentOrNull?.FindService<AdsSystem>();

    public bool IsDisposed => m_Disposed;

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen advert on screen, if any; only one can be.</summary>
    public FullScreenAd? Showing { get; set; }

    public void Initialize(Action<InitializationStatus>? onComplete) =>
        m_Timed.Add(new Timed(Time.UnscaledTime + MobileAds.Settings.InitializeDelay, Time.FrameCount + 1, null, 0, null, onComplete));

    /// <summary>Settles a load's outcome now, so later changes to the settings do not affect a load in flight.</summary>
    public AdError? DecideLoad(AdFormat format, string unitId, AdRequest request)
    {
        var s = MobileAds.Settings;

        // Drawn for every load, so turning no-fill or the hook on and off does not shift the failures that follow.
        var roll = NextUnit();
        var hooked = s.LoadHook?.Invoke(new AdLoadAttempt(format, unitId, request));
        if (hooked is not null)
        {
            return hooked;
        }

        if (s.NoFill)
        {
            return s_NoFill;
        }

        return roll < s.FailureRate ? s_NetworkError : null;
    }

    public void ScheduleLoad(AdBase ad, int token, AdError? outcome) =>
        m_Timed.Add(new Timed(Time.UnscaledTime + MobileAds.Settings.LoadDelay, Time.FrameCount + 1, ad, token, outcome, null));

    public void Raise(AdBase ad, AdEventKind kind, AdError? error = null, Reward? reward = null)
    {
        if (!m_Disposed)
        {
            m_Queue.Add(new Queued(ad, kind, error, reward, null));
        }
    }

    /// <summary>A running number that picks the look of the next advert, so successive adverts differ.</summary>
    public int NextContent() => m_ContentCounter++;

    public void Run(FramePhase phase)
    {
        if (m_Disposed)
        {
            return;
        }

        CompleteDue();
        Showing?.Tick(Time.UnscaledDeltaTime);
        Deliver();
    }

    private void CompleteDue()
    {
        var now = Time.UnscaledTime;
        var frame = Time.FrameCount;
        var w = 0;
        for (var r = 0; r < m_Timed.Count; r++)
        {
            var t = m_Timed[r];
            if (now < t.Due || frame < t.MinFrame)
            {
                m_Timed[w++] = t;
                continue;
            }

            if (t.Ad is null)
            {
                IsInitialized = true;
                m_Queue.Add(new Queued(null, AdEventKind.Initialized, null, null, t.Init));
            }
            else
            {
                t.Ad.CompleteLoad(t.Token, t.Outcome);
            }
        }

        m_Timed.RemoveRange(w, m_Timed.Count - w);
    }

    private void Deliver()
    {
        if (m_Queue.Count == 0)
        {
            return;
        }

        (m_Queue, m_Delivering) = (m_Delivering, m_Queue);
        foreach (var q in m_Delivering)
        {
            try
            {
                if (q.Ad is null)
                {
                    q.Init?.Invoke(MobileAds.CreateStatus());
                }
                else
                {
                    q.Ad.Deliver(q.Kind, q.Error, q.Reward);
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, "Advert event " + q.Kind);
            }
        }

        m_Delivering.Clear();
    }

    private float NextUnit()
    {
        var x = m_Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_Random = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    public void Dispose()
    {
        m_Disposed = true;
        m_Timed.Clear();
        m_Queue.Clear();
        Showing = null;
    }

    private readonly record struct Timed(float Due, int MinFrame, AdBase? Ad, int Token, AdError? Outcome, Action<InitializationStatus>? Init);

    private readonly record struct Queued(AdBase? Ad, AdEventKind Kind, AdError? Error, Reward? Reward, Action<InitializationStatus>? Init);
}
