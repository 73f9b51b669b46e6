using Tessel.Contents;

namespace App.Play.Flow;

/// <summary>The scene content of stage play; its parameters say which stage to play.</summary>
public sealed partial class InGameScene : Content<InGameScene.Parameter>, ISceneContent
{
    public const string SceneName = "Scenes/InGame";

    /// <summary>The root of the in-game scene, under which the running play lives.</summary>
    public const string WorldRootName = "InGameWorld";

    public string GetSceneName() => SceneName;

    /// <summary>The kind of stage to play.</summary>
    public class Parameter
    {
        protected Parameter(InGame.StageType stageType)
        {
            StageType = stageType;
        }

        public InGame.StageType StageType { get; }
    }

    /// <summary>An official stage, played in order or chosen in the stage list.</summary>
    public sealed class PreparedStageParam : Parameter
    {
        public PreparedStageParam(StageListMasterData playStageMaster, bool isStageSelect)
            : base(isStageSelect ? InGame.StageType.StagSelect : InGame.StageType.Play)
        {
            PlayStageMaster = playStageMaster;
        }

        public StageListMasterData PlayStageMaster { get; }
    }

    /// <summary>A stage from one of the player's edit slots.</summary>
    public sealed class EditStageParam : Parameter
    {
        public EditStageParam(StageData stageData)
            : base(InGame.StageType.Edit)
        {
            StageData = stageData;
        }

        public StageData StageData { get; }
    }

    /// <summary>A published player stage.</summary>
    public sealed class EveryoneStageParam : Parameter
    {
        public EveryoneStageParam(EveryoneStageMasterData everyoneStageData)
            : base(InGame.StageType.Everyone)
        {
            EveryoneStageData = everyoneStageData;
        }

        public EveryoneStageMasterData EveryoneStageData { get; }
    }
}
