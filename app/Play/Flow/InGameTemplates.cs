using Engine;

namespace App.Play.Flow;

/// <summary>What a play needs before it starts: the game's templates, the board's object kinds and the character.</summary>
public static class InGameTemplates
{
    /// <summary>The game's templates and scenes, and the board's object kinds, all there when this returns.</summary>
    public static void Register()
    {
        GameTemplates.Register();
        StageObjectTemplates.Register();
    }

    /// <summary>The character, dressed by the in-game flow and placed at each board's start.</summary>
    public static Player CreatePlayer(Transform parent) => Player.Create(parent);
}
