/*
 * Gives the out-game scene its running object, made in two steps: Create instantiates the
 * template, then Initialize stores the dispatcher and creates the UI layer under it. Until
 * Initialize has run, EventCall throws, while UI is looked up anew on each read.
 */
using Engine;
using Tessel.Caller;
using Tessel.ServInject;

namespace App.Shell;

/// <summary>The out-game object: holds the out-game dispatcher and the UI layer under it, reachable as <see cref="IOutGame"/>.</summary>
public sealed partial class OutGame : ServiceComponent<IOutGame>, IOutGame
{
    public const string AssetPath = "OutGame/OutGame";

    private EventCall? m_EventCall;

    public EventCall EventCall => m_EventCall ?? throw new InvalidOperationException("OutGame is not initialized");

    public IOutGameUI? UI => ServInjector.Resolve<IOutGameUI>();

    public static OutGame Create()
    {
        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(AssetPath));
        return go.GetComponent<OutGame>() ?? throw new InvalidOperationException("template '" + AssetPath + "' has no OutGame");
    }

    public void Initialize(EventCall eventCall)
    {
        // Stored before the UI layer is created, so EventCall can already be read while that layer
        // is being set up.
        m_EventCall = eventCall;
        OutGameUI.Create(Transform);
    }
}
