using Engine;
using Engine.UI;

namespace App.Panels;

/// <summary>
/// Asks before a rewarded video, on the system stack: watch it (the reward follows when it was earned) or not. A
/// click closes the dialog and runs the button's action, in that order on the stack, so a dialog the action opens
/// stays open.
/// </summary>
public sealed partial class UIAdDialog : AppUI<UIAdDialog.Param>
{
    public const string AssetPath = "UI/UIAdDialog";

    /// <summary>What the player is told when the game runs without an advert service at all.</summary>
    public const string NotAvailableKey = "AD_NOT_AVAILABLE";

    private Text? m_TitleText;
    private Text? m_MessageText;
    private Button? m_YesButton;
    private Button? m_NoButton;
    private Text? m_YesButtonText;
    private Text? m_NoButtonText;
    private Action? m_OnClickYes;
    private Action? m_OnClickNo;
    private bool m_IsAnswered;

    public Text? TitleText
    {
        get => m_TitleText;
        set => m_TitleText = value;
    }

    public Text? MessageText
    {
        get => m_MessageText;
        set => m_MessageText = value;
    }

    public Button? YesButton
    {
        get => m_YesButton;
        set => m_YesButton = value;
    }

    public Button? NoButton
    {
        get => m_NoButton;
        set => m_NoButton = value;
    }

    public Text? YesButtonText
    {
        get => m_YesButtonText;
        set => m_YesButtonText = value;
    }

    public Text? NoButtonText
    {
        get => m_NoButtonText;
        set => m_NoButtonText = value;
    }

    /// <summary>
    /// Opens the dialog. Yes shows the rewarded video through the advert service; no runs
    /// <paramref name="onCanceled"/>. Empty button names become the localised "watch" and "not now". Without a
    /// system UI to ask on, the request counts as cancelled at once, so no caller waits for an answer that never comes.
    /// </summary>
    public static void Open(string title, string message, Action? onSuccess, Action? onCanceled, string? yesButtonName = null, string? noButtonName = null)
    {
        GameTemplates.Register();
        var system = Game.SystemUI;
        if (system is null)
        {
            Debug.LogError("[UIAdDialog] No system UI to ask \"" + title + "\" on; the request is cancelled.");
            onCanceled?.Invoke();
            return;
        }

        var param = new Param(title, message, () => ShowReward(onSuccess, onCanceled), () => onCanceled?.Invoke(), yesButtonName, noButtonName);
        system.Stack.Push(AssetPath, param);
    }

    // The service is looked up when the player says yes, not when the dialog opened: it may have come or gone since.
    private static void ShowReward(Action? onSuccess, Action? onCanceled)
    {
        if (Game.Ad is { } ad)
        {
            ad.ShowReward(onSuccess, onCanceled);
            return;
        }

        Debug.LogWarning("[UIAdDialog] No advert service; the reward cannot be earned.");
        UIDialog.OpenYesDialog(TextMasterData.Get("NO_AD_TITLE"), TextMasterData.Get(NotAvailableKey), () => onCanceled?.Invoke());
    }

    protected override void Awake()
    {
        m_YesButton?.OnClick.AddListener(OnClickYes);
        m_NoButton?.OnClick.AddListener(OnClickNo);
    }

    protected override Task OnCreated(Param? param)
    {
        if (param is not null)
        {
            SetText(m_TitleText, param.Title);
            SetText(m_MessageText, param.Message);
            SetText(m_YesButtonText, param.YesButtonName);
            SetText(m_NoButtonText, param.NoButtonName);
            m_OnClickYes = param.OnClickYes;
            m_OnClickNo = param.OnClickNo;
        }

        return base.OnCreated(param);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private void OnClickYes() => Answer(m_OnClickYes);

    private void OnClickNo() => Answer(m_OnClickNo);

    // The close is queued on the stack before the action runs: closing a panel closes every panel above it, so a
    // dialog the action opens (the no-advert notice, a second prompt) must come after this one has gone. One
    // answer per dialog; a second click during the closing animation does nothing.
    private void Answer(Action? action)
    {
        if (m_IsAnswered)
        {
            return;
        }

        m_IsAnswered = true;
        Close();
        action?.Invoke();
    }

    /// <summary>What the dialog says and does; empty button names become the localised watch and not-now texts.</summary>
    public new sealed class Param
    {
        public Param(string title, string message, Action? onClickYes, Action? onClickNo, string? yesButtonName, string? noButtonName)
        {
            Title = title;
            Message = message;
            OnClickYes = onClickYes;
            OnClickNo = onClickNo;
            YesButtonName = string.IsNullOrEmpty(yesButtonName) ? TextMasterData.Get("AD_BUTTON_WATCH") : yesButtonName;
            NoButtonName = string.IsNullOrEmpty(noButtonName) ? TextMasterData.Get("AD_BUTTON_NO_WATCH") : noButtonName;
        }

        public string Title { get; }

        public string Message { get; }

        public Action? OnClickYes { get; }

        public Action? OnClickNo { get; }

        public string YesButtonName { get; }

        public string NoButtonName { get; }
    }
}
