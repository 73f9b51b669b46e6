using Engine;
using Tessel.Audio;
using Tessel.Caller;

namespace App.Play.Flow;

/// <summary>
/// Starts and ends the play of stages: it makes the in-game channel, the running play, the character and the main
/// in-game screen, hands the stage over, and tears it all down again when the player leaves.
/// </summary>
public sealed partial class InGameScene
{
    private EventCall? m_EventCall;
    private InGame? m_InGame;
    private bool m_IsLeaving;

    /// <summary>The running play, while the scene runs.</summary>
    public InGame? InGame => m_InGame;

    /// <summary>Whether skipping is offered: only official stages the player has not cleared yet.</summary>
    public static bool NeedSkip(Parameter param, int clearStageIndex) =>
        param is PreparedStageParam prepared && prepared.PlayStageMaster.Id > clearStageIndex;

    protected override async Task OnBoot()
    {
        var param = Param ?? throw new InvalidOperationException("the in-game scene needs a stage to play");
        InGameTemplates.Register();
        if (SoundManager.Bgm is not null)
        {
            BGM.Change(BGM.ID.InGame, 2f, false);
        }

        m_EventCall = new EventCall();
        m_EventCall.Bind(this);
        m_InGame = App.Play.Flow.InGame.Create(SceneRoot.Find(SceneName, WorldRootName));
        m_InGame.Initialize(m_EventCall, param.StageType);
        InGameTemplates.CreatePlayer(m_InGame.Transform);

        var needSkip = NeedSkip(param, DataAccess.User?.ClearStageIndex ?? 0);
        if (m_InGame.UI?.Stack is { } stack && Resources.Exists(UIInGame.AssetPath))
        {
            await stack.Push(UIInGame.AssetPath, new UIInGame.Param(needSkip));
        }

        switch (param)
        {
            case PreparedStageParam prepared:
                m_InGame.OnStart(prepared.PlayStageMaster);
                break;
            case EditStageParam edit:
                m_InGame.OnStart(edit.StageData);
                break;
            case EveryoneStageParam everyone:
                m_InGame.OnStart(everyone.EveryoneStageData);
                break;
        }
    }

    protected override async Task OnShutdown()
    {
        m_EventCall?.Dispose();
        if (m_InGame && m_InGame!.UI?.Stack is { } stack)
        {
            await stack.Pop();
        }

        await Resources.UnloadUnusedAssets();
        if (m_InGame)
        {
            Destroy(m_InGame!.GameObject);
        }

        m_InGame = null;
    }

    /// <summary>Back to the out-game screens, after an interstitial advert when one is due.</summary>
    [Handle(App.Play.Flow.InGame.Event.GoToOutGame)]
    public void OnGoToOutGame()
    {
        if (m_IsLeaving)
        {
            return;
        }

        m_IsLeaving = true;
        if (UserData.NeedInterstitial() && Game.Ad is { } ad)
        {
            ad.ShowInterstitial(Leave);
        }
        else
        {
            Leave();
        }
    }

    private static void Destroy(GameObject go) => EngineObject.Destroy(go);
}
