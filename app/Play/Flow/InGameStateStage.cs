using Engine;
using Engine.Tasks;
using Tessel.Caller;
using Tessel.FSM;

namespace App.Play.Flow;

/// <summary>The player lays out and plays the board; a clear leads to the result, a paid skip to the next board.</summary>
public sealed class InGameStateStage : State
{
    private EventHandle? m_EventHandle;
    private bool m_IsTutorial;

    /// <summary>Handed over at every transition into the state.</summary>
    public sealed class Parameter
    {
    }

    protected override void OnEnter()
    {
        Debug.Log("InGameState : Stage");
        var inGame = (InGame)Owner!;
        m_EventHandle = inGame.EventCall.Bind(this);
        m_IsTutorial = inGame.Type == InGame.StageType.Play && inGame.CurrentStageMaster?.Id == 1;
        if (m_IsTutorial && inGame.UI?.Stack is { } stack && Resources.Exists(UISpeechBubble.AssetPath))
        {
            OpenTutorial(stack).Forget("InGameStateStage");
        }
        else
        {
            m_IsTutorial = false;
        }
    }

    protected override void OnExit()
    {
        if (m_IsTutorial && ((InGame)Owner!).UI?.Stack is { } stack)
        {
            stack.Pop().Forget("InGameStateStage");
        }

        m_IsTutorial = false;
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    [Handle(Stage.Event.Clear)]
    public void OnClear() => Transition((int)InGameStateId.Result, new InGameStateResult.Parameter());

    /// <summary>The player watched the advert for a skip: the stage counts as cleared and skipped.</summary>
    [Handle(UIInGame.Event.Skip)]
    public void OnSkip()
    {
        var inGame = (InGame)Owner!;
        if (inGame.CurrentStageMaster is not { } row)
        {
            return;
        }

        var id = row.Id;
        if (DataAccess.User is { } user)
        {
            user.SaveClearStage(id);
            user.SkipStage(id);
        }

        if (id < DataAccess.Count<StageListMasterData>() && DataAccess.Master?.Find<StageListMasterData>(id + 1) is { } next)
        {
            inGame.SetNextStageMaster(next);
            Transition((int)InGameStateId.Init, new InGameStateInit.Parameter());
        }
        else
        {
            inGame.EventCall.Broadcast(InGame.Event.GoToOutGame);
        }
    }

    private static async Task OpenTutorial(DefaultUIStack stack) =>
        await stack.Push(UISpeechBubble.AssetPath, new UISpeechBubble.Param(UISpeechBubble.Type.Drag));
}
