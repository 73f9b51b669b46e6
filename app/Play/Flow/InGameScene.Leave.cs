using Engine;

namespace App.Play.Flow;

/// <summary>Where the in-game scene goes when the player leaves.</summary>
public sealed partial class InGameScene
{
    // Each game hears its own scenes leave: a process-wide list would keep every game that ever listened (and
    // its whole tree) alive after the game has ended, and would let one game's scene reach another's listeners.
    private static readonly RuntimeLocal<LeftListeners> s_Left = new(static () => new LeftListeners());

    /// <summary>Raised when the player leaves the play of stages; the out-game scene takes over from here.</summary>
    public static event Action<InGameScene>? Left
    {
        add => s_Left.Value.Handlers += value;
        remove => s_Left.Value.Handlers -= value;
    }

    private void Leave()
    {
        Debug.Log("[InGameScene] Leaving for the out-game screens");
        s_Left.Value.Handlers?.Invoke(this);
    }

    private sealed class LeftListeners
    {
        public Action<InGameScene>? Handlers { get; set; }
    }
}
