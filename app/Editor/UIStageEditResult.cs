using Engine.UI;

namespace App.Editor;

/// <summary>The dialog after the author clears the stage in the editor: save it into the slot, or go on editing.</summary>
public sealed partial class UIStageEditResult : AppUI<UIStageEditResult.Param>
{
    public const string AssetPath = "UI/StageEdit/UIStageEditResult";

    /// <summary>Keys on the in-game channel.</summary>
    public enum Event
    {
        Save = 0,
        Back = 1,
    }

    private Button? m_SaveButton;
    private Button? m_BackButton;
    private bool m_Answered;

    public Button? SaveButton { get => m_SaveButton; set => m_SaveButton = value; }

    public Button? BackButton { get => m_BackButton; set => m_BackButton = value; }

    // One answer per dialog: a second tap while it closes or the scene switches must not save or stop twice.
    public void OnClickSave() => Answer(Event.Save);

    public void OnClickBack() => Answer(Event.Back);

    protected override void Awake()
    {
        m_SaveButton?.OnClick.AddListener(OnClickSave);
        m_BackButton?.OnClick.AddListener(OnClickBack);
    }

    protected override Task OnCreated(Param? prm)
    {
        m_Answered = false;
        return base.OnCreated(prm);
    }

    private void Answer(Event answer)
    {
        if (m_Answered)
        {
            return;
        }

        m_Answered = true;
        Game.InGame?.EventCall.Broadcast(answer);
    }

    /// <summary>The dialog takes nothing.</summary>
    public new sealed class Param
    {
    }
}
