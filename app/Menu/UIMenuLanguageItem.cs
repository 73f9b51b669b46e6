using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Menu;

/// <summary>One language button of the language panel; the current language wears the selected look.</summary>
public sealed class UIMenuLanguageItem : Behaviour
{
    private LanguageType m_Language;
    private Button? m_SelectButton;
    private Color m_SelectedSprite = UIStyle.Red;
    private Color m_CanSelectSprite = UIStyle.Blue;
    private EventHandle? m_EventHandle;

    public enum Event
    {
        ChangeLanguage = 0,
    }

    public LanguageType Language { get => m_Language; set => m_Language = value; }

    public Button? SelectButton { get => m_SelectButton; set => m_SelectButton = value; }

    /// <summary>The look of the current language (the house paints its buttons, so a colour stands for a sprite).</summary>
    public Color SelectedSprite { get => m_SelectedSprite; set => m_SelectedSprite = value; }

    /// <summary>The look of the other languages.</summary>
    public Color CanSelectSprite { get => m_CanSelectSprite; set => m_CanSelectSprite = value; }

    /// <summary>The image the look is painted on.</summary>
    public Image? Face { get; set; }

    public bool IsSelectedLook { get; private set; }

    [Handle(Event.ChangeLanguage)]
    public void OnChangeLanguage(LanguageType type) => SetLook(type == m_Language);

    protected override void Awake()
    {
        if (Game.OutGame is { } outGame)
        {
            m_EventHandle = outGame.EventCall.Bind(this);
        }

        m_SelectButton?.OnClick.AddListener(OnClick);
        SetLook(DataAccess.CurrentLanguage == m_Language);
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    private void OnClick() => Game.OutGame?.EventCall.Broadcast(Event.ChangeLanguage, m_Language);

    private void SetLook(bool selected)
    {
        IsSelectedLook = selected;
        var look = selected ? m_SelectedSprite : m_CanSelectSprite;
        if (Face is not null)
        {
            Face.Color = look;
            Face.OutlineColor = UIStyle.Outline(look);
        }

        if (m_SelectButton?.Image is { } side)
        {
            side.Color = UIStyle.Outline(look);
        }
    }
}
