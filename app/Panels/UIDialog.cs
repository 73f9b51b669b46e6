using Tessel.ServInject;

namespace App.Panels;

/// <summary>
/// The game's message dialog on the system stack: a title, a message and a yes and a no button, each shown only
/// when it has an action. A click runs the button's action first and then closes the dialog.
/// </summary>
public sealed partial class UIDialog : UIChoiceDialog<UIDialog.Param>
{
    public const string AssetPath = "UI/UIDialog";

    /// <summary>A one-button dialog; without an action it shows no button at all and only code can close it.</summary>
    public static void OpenYesDialog(string title, string message, Action? onClickYes = null, string? yesButtonName = null) =>
        Push(new Param(title, message, yesButtonName, onClickYes, string.Empty, null));

    public static void OpenYesNoDialog(string title, string message, Action? onClickYes = null, Action? onClickNo = null, string? yesButtonName = null, string? noButtonName = null) =>
        Push(new Param(title, message, yesButtonName, onClickYes, noButtonName, onClickNo));

    /// <summary>
    /// A yes-no question whose yes cannot be undone (a deletion): the yes button is red and the no button, the safe
    /// answer, is green.
    /// </summary>
    public static void OpenDestructiveDialog(string title, string message, Action onClickYes, Action onClickNo, string? yesButtonName = null, string? noButtonName = null) =>
        Push(new Param(title, message, yesButtonName, onClickYes, noButtonName, onClickNo) { IsDestructive = true });

    /// <summary>Paints the answers: yes green and no red, or for a question whose yes destroys something, yes red and no green.</summary>
    protected override Task OnCreated(Param? param)
    {
        var destructive = param?.IsDestructive ?? false;
        if (YesButton is not null)
        {
            UIPieces.PaintButton(YesButton, destructive ? UIStyle.Red : UIStyle.Green);
        }

        if (NoButton is not null)
        {
            UIPieces.PaintButton(NoButton, destructive ? UIStyle.Green : UIStyle.Red);
        }

        return base.OnCreated(param);
    }

    private static void Push(Param param)
    {
        var system = ServInjector.Resolve<ISystemUI>()
            ?? throw new InvalidOperationException("no system UI to open the dialog \"" + param.Title + "\" on");
        system.Stack.Push(AssetPath, param);
    }

    /// <summary>What the dialog says and does; empty button names become the localised yes and no.</summary>
    public new sealed class Param : IChoiceParam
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

        /// <summary>Yes destroys something: it is painted red, and no, the safe answer, green.</summary>
        public bool IsDestructive { get; init; }
    }
}
