namespace App.Play.Flow;

/// <summary>The state that builds the board; the keys it announces the new board by.</summary>
public sealed partial class InGameStateInit : Tessel.FSM.State
{
    public enum Event
    {
        /// <summary>Argument: the chosen character's id.</summary>
        ChangePlayer = 0,

        /// <summary>Argument: the stage-list row id.</summary>
        ChangeStage = 1,

        /// <summary>Argument: the edit slot index.</summary>
        ChangeEditStage = 2,

        /// <summary>Argument: the published stage's master row.</summary>
        ChangeEveryoneStage = 3,
    }

    /// <summary>Handed over at every transition into the state.</summary>
    public sealed class Parameter
    {
    }
}
