using Engine.UI;
using Tessel.Caller;

namespace App.Panels;

/// <summary>
/// Fills the label on its object from the text table and, when asked to, follows the player's language while the
/// out-game scene lives.
/// </summary>
public sealed class UIMultilingualSupport : Engine.Behaviour
{
    private string m_Key = string.Empty;
    private bool m_IsRealTimeUpdate;
    private EventHandle? m_EventHandle;
    private Text? m_TargetText;

    /// <summary>The text table key; empty leaves the label as the template wrote it.</summary>
    public string Key { get => m_Key; set => m_Key = value ?? string.Empty; }

    /// <summary>Follow language changes; only for labels that live inside the out-game scene, whose dispatcher it listens on.</summary>
    public bool IsRealTimeUpdate { get => m_IsRealTimeUpdate; set => m_IsRealTimeUpdate = value; }

    [Handle(UIMenuLanguage.Event.Changed)]
    public void OnChangeLanguage() => SetText();

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(m_Key))
        {
            return;
        }

        if (m_IsRealTimeUpdate && Game.OutGame is { } outGame)
        {
            m_EventHandle = outGame.EventCall.Bind(this);
        }

        m_TargetText = GetComponent<Text>();
        SetText();
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    private void SetText()
    {
        if (m_TargetText is not null)
        {
            m_TargetText.Value = TextMasterData.Get(m_Key);
        }
    }
}
