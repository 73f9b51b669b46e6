/*
 * Keeps a row of filter tabs in step through a broadcast event instead of references between them.
 * A click only broadcasts Select with the tab's own value; each bound tab then compares that value
 * with its own in OnSelect and raises or lowers itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Published;

/// <summary>One filter tab of the published-stage browser; the selected tab stands 20 units taller.</summary>
public sealed class UIEveryoneStageSelectTab : Behaviour
{
    /// <summary>How much taller the selected tab stands.</summary>
    public const float SelectedRise = 20f;

    private Button? m_Button;
    private EventHandle? m_EventHandle;
    private EveryoneStageTab m_Tab;

    public enum Event
    {
        Select = 0,
    }

    /// <summary>The tab's own rectangle, taken on wake.</summary>
    public RectTransform? TabRect { get; private set; }

    public Button? Button { get => m_Button; set => m_Button = value; }

    public EveryoneStageTab Tab => m_Tab;

    public bool IsSelecting { get; private set; }

    /// <summary>
    /// Sets this tab alone and broadcasts nothing, so the caller must pass true for just one tab of
    /// the row.
    /// </summary>
    public void Initialize(EveryoneStageTab tab, bool isSelecting)
    {
        m_Tab = tab;
        SetSelected(isSelecting);
    }

    [Handle(Event.Select)]
    public void OnSelect(EveryoneStageTab tab) => SetSelected(tab == m_Tab);

    protected override void Awake()
    {
        // Without Game.OutGame at this point the tab is never bound, and later selections do not
        // reach it.
        if (Game.OutGame is { } outGame)
        {
            m_EventHandle = outGame.EventCall.Bind(this);
        }

        m_Button?.OnClick.AddListener(OnClick);
        TabRect = GameObject.RectTransform;
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    private void OnClick() => Game.OutGame?.EventCall.Broadcast(Event.Select, m_Tab);

    private void SetSelected(bool selected)
    {
        IsSelecting = selected;
        if (m_Button?.GameObject.RectTransform is { } rect)
        {
            // Only the top edge moves, so the tab grows upward from a fixed bottom.
            rect.OffsetMax = new Vector2(0f, selected ? SelectedRise : 0f);
        }
    }
}
