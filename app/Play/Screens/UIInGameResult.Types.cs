namespace App.Play.Screens;

/// <summary>The result screen after a clear: its parameter and the keys of its buttons.</summary>
public sealed partial class UIInGameResult : AppUI<UIInGameResult.Param>
{
    public const string AssetPath = "UI/InGame/UIInGameResult";

    public const string EveryoneStageNumberFormat = "No. {0}";

    public enum Event
    {
        NextStage = 0,
        Retry = 1,
    }

    public new sealed class Param
    {
        public Param(int stageIndex, bool canNextStage, bool isGetNewCharacter, bool isEveryoneStage)
        {
            StageIndex = stageIndex;
            CanNextStage = canNextStage;
            IsGetNewCharacter = isGetNewCharacter;
            IsEveryoneStage = isEveryoneStage;
        }

        public int StageIndex { get; }

        public bool CanNextStage { get; }

        public bool IsGetNewCharacter { get; }

        public bool IsEveryoneStage { get; }

        /// <summary>Stars of this clear: one for the clear, one without a hint, one on the first try.</summary>
        public int Stars { get; init; } = 1;

        /// <summary>The best stars of the stage before this clear, when it keeps a record (official stages).</summary>
        public int PreviousBest { get; init; }

        /// <summary>The stage is one of the player's own, played from the edit list: its header names the slot.</summary>
        public bool IsEditStage { get; init; }
    }
}
