using Engine.UI;
using Tessel.Audio;

namespace App.Menu;

/// <summary>
/// Music and effect volumes: a slider is heard at once while it moves, saved only by the save button, and undone by
/// the back button.
/// </summary>
public sealed partial class UIMenuOption : AppUI<UIMenuOption.Param>
{
    public const string AssetPath = "UI/OutGame/UIMenuOption";

    private Slider? m_BgmSlider;
    private Slider? m_SeSlider;
    private Button? m_SaveButton;
    private Button? m_BackButton;

    public Slider? BgmSlider { get => m_BgmSlider; set => m_BgmSlider = value; }

    public Slider? SeSlider { get => m_SeSlider; set => m_SeSlider = value; }

    public Button? SaveButton { get => m_SaveButton; set => m_SaveButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    public void OnClickSave()
    {
        DataAccess.User?.SaveOption(m_BgmSlider?.Value ?? 0f, m_SeSlider?.Value ?? 0f);
        Close();
    }

    public void OnClickBack()
    {
        if (DataAccess.User is { } user)
        {
            SoundManager.SetParamValue(SoundManager.BgmParam, user.BgmVolume, 0f);
            SoundManager.SetParamValue(SoundManager.SeParam, user.SeVolume, 0f);
        }

        Close();
    }

    protected override void Awake()
    {
        m_SaveButton?.OnClick.AddListener(OnClickSave);
        m_BackButton?.OnClick.AddListener(OnClickBack);
    }

    protected override Task OnCreated(Param? prm)
    {
        var user = DataAccess.User;
        // Set before listening, so opening the panel does not touch the mixer.
        m_BgmSlider?.SetValueWithoutNotify(user?.BgmVolume ?? 1f);
        m_SeSlider?.SetValueWithoutNotify(user?.SeVolume ?? 1f);
        m_BgmSlider?.OnValueChanged.AddListener(static v => SoundManager.SetParamValue(SoundManager.BgmParam, v, 0f));
        m_SeSlider?.OnValueChanged.AddListener(static v => SoundManager.SetParamValue(SoundManager.SeParam, v, 0f));
        return base.OnCreated(prm);
    }

    protected override void Update()
    {
        if (PlayerScreens.IsEscapeFor(this))
        {
            OnClickBack();
        }
    }

    /// <summary>The panel takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
