using Engine;

namespace App;

/// <summary>Where the in-game scene goes when the player leaves.</summary>
public sealed partial class InGameScene
{
    /// <summary>Raised when the player leaves the play of stages; the out-game scene takes over from here.</summary>
    public static event Action<InGameScene>? Left;

    private void Leave()
    {
        Debug.Log("[InGameScene] Leaving for the out-game screens");
        Left?.Invoke(this);
    }
}
