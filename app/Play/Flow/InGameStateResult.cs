using Engine;
using Engine.Tasks;
using Tessel.Audio;
using Tessel.Caller;
using Tessel.FSM;

namespace App.Play.Flow;

/// <summary>The board was cleared: the jingle, the record of the clear, and the result screen with the next step.</summary>
public sealed class InGameStateResult : State
{
    /// <summary>The official stage whose clear in order opens the review prompt.</summary>
    public const int ReviewStageIndex = 20;

    private EventHandle? m_EventHandle;
    private bool m_IsLeaving;
    private bool m_HasScreen;

    /// <summary>Handed over at every transition into the state.</summary>
    public sealed class Parameter
    {
    }

    /// <summary>What the result screen shows for a clear of the current stage, and records it.</summary>
    public static UIInGameResult.Param Record(IInGame inGame)
    {
        ArgumentNullException.ThrowIfNull(inGame);
        var user = DataAccess.User;
        var rows = DataAccess.Count<StageListMasterData>();
        var play = inGame as InGame;
        var stars = StageStars.Of((play?.HintCount ?? 0) > 0, play?.Tries ?? 1);
        switch (inGame.Type)
        {
            case InGame.StageType.Play:
            {
                var id = inGame.CurrentStageMaster?.Id ?? 0;
                user?.SaveClearStage(id);
                return new UIInGameResult.Param(id, id < rows, id % 5 == 0, false) { Stars = stars, PreviousBest = KeepStars(id, stars) };
            }

            case InGame.StageType.StagSelect:
            {
                var id = inGame.CurrentStageMaster?.Id ?? 0;
                user?.SaveClearStage(id);
                return new UIInGameResult.Param(id, id < rows, false, false) { Stars = stars, PreviousBest = KeepStars(id, stars) };
            }

            case InGame.StageType.Edit:
                return new UIInGameResult.Param(inGame.CurrentStageData?.Index ?? 0, false, false, false) { Stars = stars, IsEditStage = true };

            default:
            {
                var id = inGame.CurrentEveryoneStageData?.Id ?? 0;
                // Published rows are numbered from 1; a stage played from a shared code has no row and leaves no mark.
                if (id > 0 && user is not null)
                {
                    // Only a player's first clear counts towards the stage's number of players who cleared it.
                    var first = !user.IsClearedEveryoneStage(id);
                    user.SaveClearEveryoneStage(id);
                    if (first)
                    {
                        PublishedStageFeed.Current?.ReportClear(id);
                    }
                }

                return new UIInGameResult.Param(id, false, false, true) { Stars = stars };
            }
        }
    }

    // The stars of an official stage are kept in a record of their own; the best before this clear is shown beside them.
    private static int KeepStars(int stageId, int stars)
    {
        if (stageId < 1)
        {
            return 0;
        }

        var record = StageStars.Load();
        var before = record.Best(stageId);
        record.Record(stageId, stars);
        return before;
    }

    protected override void OnEnter()
    {
        Debug.Log("InGameState : Result");
        if (SoundManager.Se is not null)
        {
            SE.PlayJingle(SE.ID.StageClear);
        }

        var inGame = (InGame)Owner!;
        m_IsLeaving = false;
        m_EventHandle = inGame.EventCall.Bind(this);
        var param = Record(inGame);
        if (inGame.UI?.Stack is { } stack && Resources.Exists(UIInGameResult.AssetPath))
        {
            m_HasScreen = true;
            _ = stack.Push(UIInGameResult.AssetPath, param);
        }

        if (inGame.Type == InGame.StageType.Play && param.StageIndex == ReviewStageIndex)
        {
            ReviewUtility.Open();
        }
    }

    protected override void OnExit()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
        if (m_HasScreen && ((InGame)Owner!).UI?.Stack is { } stack)
        {
            stack.Pop().Forget("InGameStateResult");
        }

        m_HasScreen = false;
    }

    [Handle(UIInGameResult.Event.NextStage)]
    public void OnNextStage()
    {
        var inGame = (InGame)Owner!;
        if (inGame.CurrentStageMaster is { } row && DataAccess.Master?.Find<StageListMasterData>(row.Id + 1) is { } next)
        {
            inGame.SetNextStageMaster(next);
        }

        Leave();
    }

    [Handle(UIInGameResult.Event.Retry)]
    public void OnRetry() => Leave();

    // An interstitial that is due runs first; the next board is built only once it has closed.
    private void Leave()
    {
        if (m_IsLeaving)
        {
            return;
        }

        m_IsLeaving = true;
        if (UserData.NeedInterstitial() && Game.Ad is { } ad)
        {
            ad.ShowInterstitial(() => Transition((int)InGameStateId.Init, new InGameStateInit.Parameter()));
        }
        else
        {
            Transition((int)InGameStateId.Init, new InGameStateInit.Parameter());
        }
    }
}
