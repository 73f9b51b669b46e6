using Engine.UI;
using Tessel.Caller;

namespace App.Menu;

/// <summary>The language choice: a tap saves the language at once and tells every listener to read its texts again.</summary>
public sealed partial class UIMenuLanguage : AppUI<UIMenuLanguage.Param>
{
    public const string AssetPath = "UI/OutGame/UIMenuLanguage";

    private Button? m_BackButton;
    private EventHandle? m_EventHandle;

    public enum Event
    {
        Changed = 0,
    }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    [Handle(UIMenuLanguageItem.Event.ChangeLanguage)]
    public void OnChangeLanguage(LanguageType type)
    {
        DataAccess.User?.SaveLanguage(type);
        Game.OutGame?.EventCall.Broadcast(Event.Changed);
    }

    protected override void Awake()
    {
        if (Game.OutGame is { } outGame)
        {
            m_EventHandle = outGame.EventCall.Bind(this);
        }

        m_BackButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    protected override void Update() => PlayerScreens.CloseOnEscape(this);

    /// <summary>The panel takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
