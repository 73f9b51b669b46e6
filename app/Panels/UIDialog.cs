using Engine.UI;
using Tessel.ServInject;

namespace App.Panels;

/// <summary>
/// The game's message dialog on the system stack: a title, a message and a yes and a no button, each shown only
/// when it has an action. A click runs the button's action first and then closes the dialog.
/// </summary>
public sealed partial class UIDialog : AppUI<UIDialog.Param>
{
    public const string AssetPath = "UI/UIDialog";

    private Text? m_TitleText;
    private Text? m_MessageText;
    private Button? m_YesButton;
    private Button? m_NoButton;
    private Text? m_YesButtonText;
    private Text? m_NoButtonText;
    private Action? m_OnClickYes;
    private Action? m_OnClickNo;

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

    /// <summary>A one-button dialog; without an action it shows no button at all and only code can close it.</summary>
    public static void OpenYesDialog(string title, string message, Action? onClickYes = null, string? yesButtonName = null) =>
        Push(new Param(title, message, yesButtonName, onClickYes, string.Empty, null));

    public static void OpenYesNoDialog(string title, string message, Action? onClickYes = null, Action? onClickNo = null, string? yesButtonName = null, string? noButtonName = null) =>
        Push(new Param(title, message, yesButtonName, onClickYes, noButtonName, onClickNo));

    private static void Push(Param param)
    {
        var system = ServInjector.Resolve<ISystemUI>()
            ?? throw new InvalidOperationException("no system UI to open the dialog \"" + param.Title + "\" on");
        system.Stack.Push(AssetPath, param);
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

        m_YesButton?.GameObject.SetActive(m_OnClickYes is not null);
        m_NoButton?.GameObject.SetActive(m_OnClickNo is not null);
        return base.OnCreated(param);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null)
        {
            text.Value = value;
        }
    }

    private void OnClickYes()
    {
        m_OnClickYes?.Invoke();
        Close();
    }

    private void OnClickNo()
    {
        m_OnClickNo?.Invoke();
        Close();
    }

    /// <summary>What the dialog says and does; empty button names become the localised yes and no.</summary>
    public new sealed class Param
    {
        public Param(string title, string message, string? yesButtonName, Action? onClickYes, string? noButtonName, Action? onClickNo)
        {
            Title = title;
            Message = message;
            YesButtonName = string.IsNullOrEmpty(yesButtonName) ? TextMasterData.Get("BUTTON_YES") : yesButtonName;
            NoButtonName = string.IsNullOrEmpty(noButtonName) ? TextMasterData.Get("BUTTON_NO") : noButtonName;
            OnClickYes = onClickYes;
            OnClickNo = onClickNo;
        }

        public string Title { get; private set; }

        public string Message { get; private set; }

        public string YesButtonName { get; private set; }

        public string NoButtonName { get; private set; }

        public Action? OnClickYes { get; private set; }

        public Action? OnClickNo { get; private set; }
    }
}
