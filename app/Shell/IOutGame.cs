using Tessel.Caller;

namespace App.Shell;

/// <summary>The out-game scene's running object: its event dispatcher and its UI layer.</summary>
public interface IOutGame
{
    EventCall EventCall { get; }

    IOutGameUI? UI { get; }
}
