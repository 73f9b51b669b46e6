using Engine.UI;

namespace App;

/// <summary>
/// Asks a player without a profile for a name (2 to 10 characters) and makes the profile; what the caller wanted to
/// do next runs once the name is saved and this panel has gone.
/// </summary>
public sealed class UIUserCreate : AppUI<UIUserCreate.Param>
{
    public const string AssetPath = "UI/OutGame/UIUserCreate";

    public const int MinNameLength = 2;
    public const int MaxNameLength = 10;

    private InputField? m_UserName;
    private Button? m_SaveButton;
    private Button? m_BackButton;
    private Param? m_Param;
    private bool m_Done;

    public InputField? UserName { get => m_UserName; set => m_UserName = value; }

    public Button? SaveButton { get => m_SaveButton; set => m_SaveButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    /// <summary>Counted in UTF-16 code units, as the name is stored.</summary>
    public static bool IsValidName(string? name) => name is { Length: >= MinNameLength and <= MaxNameLength };

    public void OnClickSave()
    {
        var name = m_UserName?.Text;
        if (m_Done || !IsValidName(name) || DataAccess.User is not { } user)
        {
            return;
        }

        m_Done = true;
        user.CreateUser(name!);
        Close();
        m_Param?.OnCreate?.Invoke();
    }

    public void OnClickBack()
    {
        if (m_Done)
        {
            return;
        }

        m_Done = true;
        Close();
        m_Param?.OnBack?.Invoke();
    }

    protected override void Awake()
    {
        m_SaveButton?.OnClick.AddListener(OnClickSave);
        m_BackButton?.OnClick.AddListener(OnClickBack);
        m_UserName?.OnValueChanged.AddListener(OnNameChanged);
        if (m_SaveButton is not null)
        {
            m_SaveButton.Interactable = false;
        }
    }

    protected override Task OnCreated(Param? prm)
    {
        m_Param = prm;
        m_Done = false;
        OnNameChanged(m_UserName?.Text ?? string.Empty);
        return base.OnCreated(prm);
    }

    private void OnNameChanged(string text)
    {
        if (m_SaveButton is not null)
        {
            m_SaveButton.Interactable = IsValidName(text);
        }
    }

    /// <summary>What to do once the profile is made, and when the player backs out.</summary>
    public new sealed class Param
    {
        public Param(Action? onCreate, Action? onBack)
        {
            OnCreate = onCreate;
            OnBack = onBack;
        }

        public Action? OnCreate { get; }

        public Action? OnBack { get; }
    }
}
