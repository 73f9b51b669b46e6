using Engine;

namespace Tessel.UI;

/// <summary>One opened panel: its object, its control, and the panel that was in front when it opened.</summary>
public sealed class UIInstance
{
    public UIInstance(GameObject obj, IControl control, UIInstance? parent)
    {
        Object = obj;
        Control = control;
        Parent = parent;
    }

    public GameObject Object { get; }

    public IControl Control { get; }

    /// <summary>The panel to bring back when this one closes; null for a bottom panel.</summary>
    public UIInstance? Parent { get; }
}
