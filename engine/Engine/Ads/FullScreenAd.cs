using Engine.UI;

namespace Engine.Ads;

/// <summary>
/// An advert that covers the whole screen until the player closes it (interstitials and rewarded videos). One
/// loaded advert shows once; load again for the next. While it shows it takes every touch, and its timing runs on
/// unscaled time, so a paused game cannot stall it.
/// </summary>
public abstract class FullScreenAd : AdBase
{
    private readonly Action m_CloseAction;
    private GameObject? m_Panel;
    private bool m_Ready;
    private float m_Elapsed;
    private int m_ShownFrame;

    private protected FullScreenAd(string unitId, AdFormat format)
        : base(unitId, format)
    {
        m_CloseAction = Close;
    }

    public event Action<AdError>? OnFailedToShow;

    /// <summary>True while the screen is covered by this advert.</summary>
    public bool IsShowing => m_Panel is not null;

    /// <summary>The close button on screen, or null before it appears.</summary>
    internal Button? CloseButton { get; private set; }

    /// <summary>True when a loaded advert is waiting to be shown.</summary>
    public bool IsLoaded() => m_Ready && IsUsable;

    /// <summary>Covers the screen and raises opened; false (and failed-to-show) when nothing is loaded or another advert shows.</summary>
    private protected bool ShowPanel()
    {
        if (!IsUsable)
        {
            return false;
        }

        if (!m_Ready)
        {
            Sdk.Raise(this, AdEventKind.FailedToShow, new AdError(AdErrorCode.NotReady, "The advert has not loaded or was already shown."));
            return false;
        }

        if (Sdk.Showing is not null)
        {
            Sdk.Raise(this, AdEventKind.FailedToShow, new AdError(AdErrorCode.AlreadyShowing, "Another advert is on screen."));
            return false;
        }

        m_Ready = false;
        m_Elapsed = 0f;
        m_ShownFrame = Time.FrameCount;
        Sdk.Showing = this;
        m_Panel = AdLook.CreateLayer(Format + "Ad", AdsSystem.FullScreenSortingOrder);
        BuildPanel(m_Panel.Transform, Sdk.NextContent());
        Sdk.Raise(this, AdEventKind.Opened);
        return true;
    }

    /// <summary>Adds the close button, hidden until <see cref="RevealClose"/> when it must wait.</summary>
    private protected void CreateCloseButton(Transform layer, bool visible)
    {
        CloseButton = AdLook.CreateCloseButton(layer, m_CloseAction);
        CloseButton.GameObject.SetActive(visible);
    }

    private protected void RevealClose() => CloseButton?.GameObject.SetActive(true);

    private protected bool IsCloseVisible => CloseButton is not null && CloseButton.GameObject.ActiveSelf;

    internal void Tick(float unscaledDelta)
    {
        // The frame that showed the advert has already spent its time before the advert was there.
        if (m_Panel is null || Time.FrameCount == m_ShownFrame)
        {
            return;
        }

        m_Elapsed += unscaledDelta;
        OnTick(m_Elapsed);
    }

    /// <summary>What the close button does: back to the game, and the closed event.</summary>
    private void Close()
    {
        if (m_Panel is null || !IsUsable)
        {
            return;
        }

        RemovePanel();
        Sdk.Raise(this, AdEventKind.Closed);
    }

    private void RemovePanel()
    {
        EngineObject.Destroy(m_Panel);
        m_Panel = null;
        CloseButton = null;
        if (ReferenceEquals(Sdk.Showing, this))
        {
            Sdk.Showing = null;
        }
    }

    internal override void Deliver(AdEventKind kind, AdError? error, Reward? reward)
    {
        if (kind == AdEventKind.FailedToShow)
        {
            if (!IsDestroyed)
            {
                OnFailedToShow?.Invoke(error!);
            }

            return;
        }

        base.Deliver(kind, error, reward);
    }

    private protected override AdError? RefuseLoad() =>
        IsShowing ? new AdError(AdErrorCode.InvalidRequest, "The advert is on screen; load another one.") : null;

    private protected override void OnLoadStarted() => m_Ready = false;

    private protected override void OnContentLoaded() => m_Ready = true;

    private protected override void OnDestroyed()
    {
        m_Ready = false;
        if (m_Panel is not null)
        {
            RemovePanel();
        }
    }

    /// <summary>Builds the advert's screen on its layer.</summary>
    private protected abstract void BuildPanel(Transform layer, int content);

    /// <summary>Advances the advert's screen to the unscaled seconds it has been shown.</summary>
    private protected abstract void OnTick(float elapsed);
}
