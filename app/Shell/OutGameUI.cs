/*
 * Holds the out-game canvas, camera and screen stack: Create instantiates the template found under
 * AssetPath and returns its component, and Dispose destroys the object again.
 */
using Engine;
using Engine.UI;
using Tessel.ServInject;

namespace App.Shell;

/// <summary>The out-game UI layer: a canvas with the stack every out-game screen is pushed on.</summary>
public sealed partial class OutGameUI : ServiceComponent<IOutGameUI>, IOutGameUI, IDisposable
{
    public const string AssetPath = "UI/OutGame/OutGameUI";

    private Camera? m_Camera;
    private Canvas? m_Canvas;
    private DefaultUIStack? m_Stack;

    public DefaultUIStack Stack
    {
        // Throws instead of returning null, so a missing stack is reported here with the object's
        // path.
        get => m_Stack ?? throw new InvalidOperationException("OutGameUI on '" + HierarchyPath + "' has no stack");
        set => m_Stack = value;
    }

    public Canvas? Canvas
    {
        get => m_Canvas;
        set => m_Canvas = value;
    }

    public Camera? Camera
    {
        get => m_Camera;
        set => m_Camera = value;
    }

    public RectTransform? CanvasRect { get; private set; }

    public static OutGameUI Create(Transform parent)
    {
        var go = EngineObject.Instantiate(Resources.LoadRequired<Template>(AssetPath), parent, false);
        return go.GetComponentInChildren<OutGameUI>(true) ?? throw new InvalidOperationException("template '" + AssetPath + "' has no OutGameUI");
    }

    public void Dispose()
    {
        // Skips an object that is already gone, so disposing after destruction does nothing.
        if (IsAlive(this))
        {
            Destroy(GameObject);
        }
    }

    /// <summary>
    /// Canvas has to be assigned before this runs; otherwise CanvasRect stays null.
    /// </summary>
    protected override void OnAwake() => CanvasRect = m_Canvas?.GameObject.RectTransform;
}
