using System.Globalization;
using Engine;
using Engine.UI;
using Tessel;

namespace App.Editor;

/// <summary>
/// Submits a saved stage for publication: the author's name, a title to type, submit and back. The player is told
/// how the submission ended: thanked once the form has taken it, or told it failed, with the dialog and the typed
/// title still there to try again.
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
    private bool m_IsLeft;

    public Text? UserName { get => m_UserName; set => m_UserName = value; }

    public InputField? TitleInputField { get => m_TitleInputField; set => m_TitleInputField = value; }

    public Button? ApplyButton { get => m_ApplyButton; set => m_ApplyButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    /// <summary>The slot being submitted.</summary>
    public int Index => m_Index;

    /// <summary>Whether a submission is on its way; submit is off until it has ended.</summary>
    public bool IsSending => m_IsApplied;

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

        if (Game.SendEditStage is not { } sender)
        {
            Debug.LogError("[UIStageEditApplyDialog] No stage sender is running; the stage of slot " + m_Index.ToString(CultureInfo.InvariantCulture) + " was not sent.");
            TellFailed();
            return;
        }

        SetSending(true);
        var userName = user.UserName;
        var action = sender.Request(userName, user.UserId, title, stage.ToJson());
        action.OnComplete += _ => OnSent(action, userName, title);
    }

    private void OnSent(ITriggerAction<bool> action, string userName, string title)
    {
        // Cancelled: the sender went with the game's end, and there is nobody left to tell.
        if (action.Canceled)
        {
            return;
        }

        if (action.Error is not null || !action.Result)
        {
            SetSending(false);
            TellFailed();
            return;
        }

        if (Game.SystemUI is not null)
        {
            var message = string.Format(CultureInfo.InvariantCulture, TextMasterData.Get("OUTGAME_STAGEEDIT_CONFIRM_FORMAT"), userName, title);
            UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_STAGEEDIT_CONFIRM_TITLE"), message, static () => { });
        }

        if (!m_IsLeft && IsAlive(this))
        {
            m_IsLeft = true;
            Close();
        }
    }

    // The submission dialog stays open under the message, the typed title in it, so submit tries again.
    private static void TellFailed()
    {
        if (Game.SystemUI is null)
        {
            return;
        }

        UIDialog.OpenYesDialog(TextMasterData.Get("OUTGAME_STAGEEDIT_SEND_FAILED_TITLE"), TextMasterData.Get("OUTGAME_STAGEEDIT_SEND_FAILED_MESSAGE"), static () => { }, TextMasterData.Get("BUTTON_OK"));
    }

    private void SetSending(bool sending)
    {
        m_IsApplied = sending;
        if (IsAlive(m_ApplyButton))
        {
            m_ApplyButton!.Interactable = !sending;
        }
    }

    private void OnClickBack()
    {
        if (m_IsLeft)
        {
            return;
        }

        // A submission still on its way goes on; its outcome is told when it ends, though this dialog has gone.
        m_IsLeft = true;
        Close();
    }

    protected override void Awake()
    {
        m_ApplyButton?.OnClick.AddListener(OnClickApply);
        m_BackButton?.OnClick.AddListener(OnClickBack);
    }

    protected override Task OnCreated(Param? prm)
    {
        m_Index = prm?.EditStageIndex ?? 0;
        m_IsApplied = false;
        m_IsLeft = false;
        if (m_UserName is not null)
        {
            m_UserName.Value = UIUserCreate.KeepDrawable(DataAccess.User?.UserName ?? string.Empty);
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
