using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Play.Screens;

/// <summary>
/// The tutorial of the first stage: a bubble over the strip asks for a drag, one over the play button asks for
/// play (and, while playing, for stop if it did not work). It follows the play cycle by itself.
/// </summary>
public sealed partial class UISpeechBubble
{
    private GameObject? m_LeftArrow;
    private GameObject? m_RightArrow;
    private Text? m_LeftMessage;
    private Text? m_RightMessage;
    private EventHandle? m_EventHandle;
    private Type m_Current;

    public GameObject? LeftArrow
    {
        get => m_LeftArrow;
        set => m_LeftArrow = value;
    }

    public GameObject? RightArrow
    {
        get => m_RightArrow;
        set => m_RightArrow = value;
    }

    public Text? LeftMessage
    {
        get => m_LeftMessage;
        set => m_LeftMessage = value;
    }

    public Text? RightMessage
    {
        get => m_RightMessage;
        set => m_RightMessage = value;
    }

    /// <summary>The bubble around the left message, shown with it; set by the template.</summary>
    public GameObject? LeftBubble { get; set; }

    /// <summary>The bubble around the right message, shown with it; set by the template.</summary>
    public GameObject? RightBubble { get; set; }

    /// <summary>What the bubble asks for now.</summary>
    public Type Current => m_Current;

    public void Show(Type type)
    {
        m_Current = type;
        m_LeftArrow?.SetActive(false);
        m_RightArrow?.SetActive(false);
        var left = type == Type.Drag;
        LeftBubble?.SetActive(left);
        RightBubble?.SetActive(!left);
        switch (type)
        {
            case Type.Drag:
                SetText(m_LeftMessage, "INGAME_TUTORIAL_DRAG");
                m_LeftArrow?.SetActive(true);
                break;
            case Type.Play:
                SetText(m_RightMessage, "INGAME_TUTORIAL_PLAY");
                m_RightArrow?.SetActive(true);
                break;
            case Type.Stop:
                SetText(m_RightMessage, "INGAME_TUTORIAL_STOP");
                m_RightArrow?.SetActive(true);
                break;
        }
    }

    [Handle(ReceiveEvent.Change)]
    public void OnChange(Type type) => Show(type);

    [Handle(InGame.Event.Play)]
    public void OnPlay() => Show(Type.Stop);

    [Handle(InGame.Event.Stop)]
    public void OnStop() => Show(Type.Play);

    [Handle(InGame.Event.Reset)]
    public void OnReset() => Show(Type.Drag);

    protected override Task OnCreated(Param? prm)
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        Show(prm?.Type ?? Type.Drag);
        return base.OnCreated(prm);
    }

    protected override Task OnClose()
    {
        DropSubscription();
        return base.OnClose();
    }

    protected override void OnDestroy() => DropSubscription();

    private static void SetText(Text? text, string key)
    {
        if (text is not null)
        {
            text.Value = TextMasterData.Get(key);
        }
    }

    private void DropSubscription()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }
}
