using Tessel.Caller;

namespace App.Play.Flow;

/// <summary>The running play of stages, reached through <c>Game.InGame</c> while it exists.</summary>
public interface IInGame
{
    EventCall EventCall { get; }

    IInGameCamera? Camera { get; }

    IInGameUI? UI { get; }

    IStageController? StageController { get; }

    InGame.StageType Type { get; }

    StageListMasterData? CurrentStageMaster { get; }

    StageData? CurrentStageData { get; }

    EveryoneStageMasterData? CurrentEveryoneStageData { get; }

    void SetNextStageMaster(StageListMasterData master);
}
