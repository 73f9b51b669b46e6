using Engine;
using Tessel.ServInject;

namespace App.Panels;

/// <summary>The system-wide UI host, built from its template once at boot; dialogs and advert prompts go on its stack.</summary>
public sealed partial class SystemUI : ServiceComponent<ISystemUI>, ISystemUI, IDisposable
{
    public const string AssetPath = "System/SystemUI";

    /// <summary>Above every screen canvas, so the blocker, the fader and dialogs cover everything.</summary>
    public const int SortingOrder = 1000;

    private DefaultUIStack? m_Stack;

    /// <summary>The stack system-wide panels are pushed on; set by the template.</summary>
    public DefaultUIStack Stack
    {
        get => m_Stack ?? throw new InvalidOperationException("SystemUI on '" + HierarchyPath + "' has no stack");
        set => m_Stack = value;
    }

    /// <summary>Builds the host from "System/SystemUI"; its fader and input blocker are services from then on.</summary>
    public static SystemUI Create()
    {
        GameTemplates.Register();
        var template = Resources.LoadRequired<Template>(AssetPath);
        var go = EngineObject.Instantiate(template);
        return go.GetComponentInChildren<SystemUI>(true)
            ?? throw new InvalidOperationException("template '" + AssetPath + "' has no SystemUI");
    }

    public void Dispose()
    {
        if (IsAlive(this))
        {
            Destroy(GameObject);
        }
    }
}
