namespace App.Play.Flow;

/// <summary>The running play of stages: its kinds of stage and the keys it and the board talk by.</summary>
public sealed partial class InGame : Engine.Behaviour
{
    /// <summary>Where the stage being played comes from.</summary>
    public enum StageType
    {
        /// <summary>Official stages in order, started from the main screen.</summary>
        Play = 0,

        /// <summary>An official stage chosen in the stage list.</summary>
        StagSelect = 1,

        /// <summary>A stage from one of the player's edit slots.</summary>
        Edit = 2,

        /// <summary>A published player stage.</summary>
        Everyone = 3,
    }

    /// <summary>Keys on the in-game channel.</summary>
    public enum Event
    {
        Prepare = 0,
        Play = 1,
        Stop = 2,
        Reset = 3,
        GoToOutGame = 4,

        /// <summary>Argument: the number of hint markers to show.</summary>
        Hint = 5,
    }
}
