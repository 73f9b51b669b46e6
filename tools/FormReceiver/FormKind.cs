namespace Plinkora.Tools.FormReceiver;

/// <summary>Which of the game's two hosted forms a submission came through.</summary>
public enum FormKind
{
    Stage,
    Support,
}
