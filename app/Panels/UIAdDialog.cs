using Engine;

namespace App.Panels;

/// <summary>
/// Asks before a rewarded video, on the system stack: watch it (the reward follows when it was earned) or not. A
/// click closes the dialog and runs the button's action, in that order on the stack, so a dialog the action opens
/// stays open.
/// </summary>
public sealed partial class UIAdDialog : UIChoiceDialog<UIAdDialog.Param>
{
    public const string AssetPath = "UI/UIAdDialog";

    /// <summary>What the player is told when the game runs without an advert service at all.</summary>
    public const string NotAvailableKey = "AD_NOT_AVAILABLE";

    private bool m_IsAnswered;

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

    /// <summary>Both buttons show: <see cref="Open"/> gives each of them an action.</summary>
    protected override void ShowButtons()
    {
    }

    /// <summary>
    /// The advert prompt's own answer: it closes first and runs the action after, the other way round from the
    /// message dialog. The close is queued on the stack before the action runs: closing a panel closes every panel
    /// above it, so a dialog the action opens (the no-advert notice, a second prompt) must come after this one has
    /// gone. One answer per dialog; a second click during the closing animation does nothing.
    /// </summary>
    protected override void Answer(Action? action)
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
    public new sealed class Param : IChoiceParam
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
