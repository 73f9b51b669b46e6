using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Profile;

/// <summary>The profile: the chosen character, the name (editable, saved on close when changed) and the progress.</summary>
public sealed partial class UIUserInfo : AppUI<UIUserInfo.Param>
{
    public const string AssetPath = "UI/OutGame/UIUserInfo";
    public const string ClearStageCountFormat = "{0} <size=40pt>/ {1}</size>";

    private Image? m_CharacterIcon;
    private InputField? m_UserName;
    private Text? m_ClearStageCount;
    private Text? m_ClearEveryoneStageCount;
    private Button? m_CloseButton;
    private string m_CurrentUserName = string.Empty;
    private bool m_IsTellingUndrawable;

    public Image? CharacterIcon { get => m_CharacterIcon; set => m_CharacterIcon = value; }

    public InputField? UserName { get => m_UserName; set => m_UserName = value; }

    public Text? ClearStageCount { get => m_ClearStageCount; set => m_ClearStageCount = value; }

    public Text? ClearEveryoneStageCount { get => m_ClearEveryoneStageCount; set => m_ClearEveryoneStageCount = value; }

    public Button? CloseButton { get => m_CloseButton; set => m_CloseButton = value; }

    /// <summary>
    /// Saves an edited name, trimmed (the profile has no length rule), then closes. A name of blanks alone is refused:
    /// the stored name comes back into the field, the player is told, and the profile stays open.
    /// </summary>
    public void OnClickClose()
    {
        var text = (m_UserName?.Text ?? m_CurrentUserName).Trim();
        if (text.Length == 0 && m_CurrentUserName.Trim().Length > 0)
        {
            m_UserName?.SetTextWithoutNotify(m_CurrentUserName);
            if (Game.SystemUI is not null)
            {
                UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_USERCREATE_TITLE"), TextMasterData.Get("OUTGAME_USERNAME_BLANK_MESSAGE"), static () => { }, TextMasterData.Get("BUTTON_OK"));
            }

            return;
        }

        if (text.Length > 0 && !string.Equals(text, m_CurrentUserName, StringComparison.Ordinal))
        {
            DataAccess.User?.SaveUserName(text);
            m_CurrentUserName = text;
        }

        Close();
    }

    protected override void Awake()
    {
        m_CloseButton?.OnClick.AddListener(OnClickClose);
        m_UserName?.OnValueChanged.AddListener(OnNameChanged);
    }

    private void OnNameChanged(string text) =>
        UIUserCreate.RefuseUndrawable(m_UserName, ref m_IsTellingUndrawable, () => m_IsTellingUndrawable = false);

    protected override Task OnCreated(Param? prm)
    {
        var user = DataAccess.User;
        if (m_CharacterIcon is not null)
        {
            m_CharacterIcon.Sprite = CharacterSprite(user?.CharacterId ?? 0);
        }

        // A name stored before undrawable characters were refused is shown without them, never with "?" for each.
        m_CurrentUserName = UIUserCreate.KeepDrawable(user?.UserName ?? string.Empty);
        m_UserName?.SetTextWithoutNotify(m_CurrentUserName);
        SetCount(m_ClearStageCount, user?.ClearStageCount ?? 0, DataAccess.Count<StageListMasterData>());
        SetCount(m_ClearEveryoneStageCount, user?.ClearEveryoneStageCount ?? 0, DataAccess.Count<EveryoneStageMasterData>());
        return base.OnCreated(prm);
    }

    protected override void Update()
    {
        if (PlayerScreens.IsEscapeFor(this) && !(m_UserName?.IsFocused ?? false))
        {
            OnClickClose();
        }
    }

    /// <summary>The picture of a character row, or none for an unknown id.</summary>
    internal static Sprite? CharacterSprite(int characterId)
    {
        var row = DataAccess.Master?.Find<CharacterMasterData>(characterId);
        return row?.Icon is { Length: > 0 } icon && Resources.Exists(icon) ? Resources.Load<Sprite>(icon) : null;
    }

    private static void SetCount(Text? label, int cleared, int total)
    {
        if (label is not null)
        {
            label.Value = string.Format(CultureInfo.InvariantCulture, ClearStageCountFormat, cleared, total);
        }
    }

    /// <summary>The profile takes no parameters.</summary>
    public new sealed class Param
    {
    }
}
