using Engine.UI;

namespace App.Profile;

/// <summary>The name entry that makes the player's profile: 2 to 10 UTF-16 code units, then the caller goes on.</summary>
public sealed partial class UIUserCreate : AppUI<UIUserCreate.Param>
{
    public const string AssetPath = "UI/OutGame/UIUserCreate";
    public const int MinNameLength = 2;
    public const int MaxNameLength = 10;

    private InputField? m_UserName;
    private Button? m_SaveButton;
    private Button? m_BackButton;
    private Param? m_Param;

    public InputField? UserName { get => m_UserName; set => m_UserName = value; }

    public Button? SaveButton { get => m_SaveButton; set => m_SaveButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    /// <summary>Whether a name may be saved; lengths are counted as the text is stored, in UTF-16 code units.</summary>
    public static bool IsValidName(string? name) => name is { Length: >= MinNameLength and <= MaxNameLength };

    public void OnClickSave()
    {
        var name = m_UserName?.Text ?? string.Empty;
        if (!IsValidName(name))
        {
            return;
        }

        // One profile per tap: a second click while the panel closes must not make a second id.
        m_SaveButton?.OnClick.RemoveListener(OnClickSave);
        DataAccess.User?.CreateUser(name);
        Close();
        m_Param?.OnCreate?.Invoke();
    }

    public void OnClickBack()
    {
        Close();
        m_Param?.OnBack?.Invoke();
    }

    protected override void Awake()
    {
        m_SaveButton?.OnClick.AddListener(OnClickSave);
        m_BackButton?.OnClick.AddListener(OnClickBack);
        m_UserName?.OnValueChanged.AddListener(OnValueChanged);
        if (m_SaveButton is not null)
        {
            m_SaveButton.Interactable = false;
        }
    }

    protected override Task OnCreated(Param? prm)
    {
        m_Param = prm;
        return base.OnCreated(prm);
    }

    protected override void Update()
    {
        if (PlayerScreens.IsEscapeFor(this) && !(m_UserName?.IsFocused ?? false))
        {
            OnClickBack();
        }
    }

    private void OnValueChanged(string text)
    {
        if (m_SaveButton is not null)
        {
            m_SaveButton.Interactable = IsValidName(text);
        }
    }

    /// <summary>What to do once the profile is made, and when the player backs out.</summary>
    public new sealed class Param
    {
        public Action? OnCreate { get; set; }

        public Action? OnBack { get; set; }
    }
}
