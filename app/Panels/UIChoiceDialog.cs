using Engine.UI;

namespace App.Panels;

/// <summary>What a choice dialog shows and the two answers it offers.</summary>
public interface IChoiceParam
{
    string Title { get; }

    string Message { get; }

    string YesButtonName { get; }

    string NoButtonName { get; }

    Action? OnClickYes { get; }

    Action? OnClickNo { get; }
}

/// <summary>
/// The part the message dialog and the advert prompt share: a title, a message, a yes and a no button with their
/// labels, all set by the template; when created it shows the parameter's texts and keeps its two actions, and a
/// click answers with the button's action. By default the answer runs the action first and then closes, and only
/// the buttons that have an action show.
/// </summary>
public abstract class UIChoiceDialog<TParam> : AppUI<TParam>
    where TParam : class, IChoiceParam
{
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

    protected override void Awake()
    {
        m_YesButton?.OnClick.AddListener(OnClickYes);
        m_NoButton?.OnClick.AddListener(OnClickNo);
    }

    protected override Task OnCreated(TParam? param)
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

        ShowButtons();
        return base.OnCreated(param);
    }

    /// <summary>Shows the yes button exactly when there is a yes action, the no button exactly when there is a no action.</summary>
    protected virtual void ShowButtons()
    {
        m_YesButton?.GameObject.SetActive(m_OnClickYes is not null);
        m_NoButton?.GameObject.SetActive(m_OnClickNo is not null);
    }

    /// <summary>
    /// Runs the button's action, then closes; the action runs while the dialog is still on the stack, so a dialog
    /// it opens is pushed above this one.
    /// </summary>
    protected virtual void Answer(Action? action)
    {
        action?.Invoke();
        Close();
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
}
