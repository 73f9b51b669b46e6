using System.Globalization;
using Engine;
using Engine.UI;

namespace App.Editor;

/// <summary>
/// Submits a saved stage for publication: the author's name, a title to type, submit and back. The submission goes
/// out in the background; the player is thanked at once, whatever becomes of it.
/// </summary>
public sealed partial class UIStageEditApplyDialog : AppUI<UIStageEditApplyDialog.Param>
{
    public const string AssetPath = "UI/OutGame/UIStageEditApplyDialog";

    private Text? m_UserName;
    private InputField? m_TitleInputField;
    private Button? m_ApplyButton;
    private Button? m_BackButton;
    private int m_Index;
    private bool m_IsApplied;

    public Text? UserName { get => m_UserName; set => m_UserName = value; }

    public InputField? TitleInputField { get => m_TitleInputField; set => m_TitleInputField = value; }

    public Button? ApplyButton { get => m_ApplyButton; set => m_ApplyButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    /// <summary>The slot being submitted.</summary>
    public int Index => m_Index;

    public void OnClickApply()
    {
        if (m_IsApplied)
        {
            return;
        }

        var title = m_TitleInputField?.Text ?? string.Empty;
        if (title.Length == 0)
        {
            UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_STAGEEDIT_NO_TITLE_TITLE"), TextMasterData.Get("OUTGAME_STAGEEDIT_NO_TITLE_MESSAGE"), static () => { });
            return;
        }

        var stage = DataAccess.Local?.Find<EditStageData>()?.GetStageData(m_Index);
        var user = DataAccess.User;
        if (stage is null || user is null)
        {
            Debug.LogError("[UIStageEditApplyDialog] Slot " + m_Index.ToString(CultureInfo.InvariantCulture) + " holds no stage to submit.");
            Close();
            return;
        }

        m_IsApplied = true;
        if (Game.SendEditStage is { } sender)
        {
            // Not awaited: the answer only reaches the log.
            sender.Request(user.UserName, user.UserId, title, stage.ToJson());
        }
        else
        {
            Debug.LogError("[UIStageEditApplyDialog] No stage sender is running; the stage of slot " + m_Index.ToString(CultureInfo.InvariantCulture) + " was not sent.");
        }

        var message = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("OUTGAME_STAGEEDIT_CONFIRM_FORMAT"), user.UserName, title);
        UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_STAGEEDIT_CONFIRM_TITLE"), message, static () => { });
        Close();
    }

    protected override void Awake()
    {
        m_ApplyButton?.OnClick.AddListener(OnClickApply);
        m_BackButton?.OnClick.AddListener(Close);
    }

    protected override Task OnCreated(Param? prm)
    {
        m_Index = prm?.EditStageIndex ?? 0;
        m_IsApplied = false;
        if (m_UserName is not null)
        {
            m_UserName.Value = DataAccess.User?.UserName ?? string.Empty;
        }

        return base.OnCreated(prm);
    }

    /// <summary>The slot to submit.</summary>
    public new sealed class Param
    {
        public Param(int editStageIndex)
        {
            EditStageIndex = editStageIndex;
        }

#pragma warning disable CA1051 // The slot is a plain public field of the dialog's parameter.
        public int EditStageIndex;
#pragma warning restore CA1051
    }
}
