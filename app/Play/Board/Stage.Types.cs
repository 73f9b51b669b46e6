namespace App.Play.Board;

/// <summary>One loaded board; the key the goal announces a clear by.</summary>
public sealed partial class Stage : Engine.Behaviour
{
    public enum Event
    {
        /// <summary>The character reached the goal.</summary>
        Clear = 0,
    }
}
