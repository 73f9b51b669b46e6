namespace App.Stages;

/// <summary>Why a pasted stage code was refused, so a screen can say it in the player's language.</summary>
public enum StageCodeFault
{
    None = 0,

    /// <summary>Nothing was pasted.</summary>
    Empty,

    /// <summary>Longer than any real code; refused before anything is decoded.</summary>
    TooLong,

    /// <summary>Not a code of this game: wrong prefix or characters outside the code alphabet.</summary>
    NotACode,

    /// <summary>A code of a newer version of the game.</summary>
    UnknownVersion,

    /// <summary>Cut short or altered: the checksum does not match.</summary>
    Damaged,

    /// <summary>The checksum matched but the stage text inside does not read as a stage.</summary>
    NotAStage,

    /// <summary>The stage reads but breaks the editor's rules: unknown kinds, places off the board, a missing start or goal.</summary>
    NotAllowed,
}
