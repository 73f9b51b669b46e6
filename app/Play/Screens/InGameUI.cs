using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.ServInject;

namespace App.Play.Screens;

/// <summary>
/// The in-game interface root: a canvas over the board holding the touch surface, the selection ring and the
/// in-game panel stack. It is the <see cref="IInGameUI"/> service while it exists.
/// </summary>
public sealed partial class InGameUI : ServiceComponent<IInGameUI>, IInGameUI, IDisposable
{
    public const string AssetPath = "UI/InGame/InGameUI";

    private Camera? m_Camera;
    private Canvas? m_Canvas;
    private StageObjectControler? m_StageObjectControler;
    private DefaultUIStack? m_Stack;

    /// <summary>The camera the canvas is seen through; none for a canvas drawn straight onto the screen.</summary>
    public Camera? Camera
    {
        get => m_Camera;
        set => m_Camera = value;
    }

    public Canvas Canvas
    {
        get => m_Canvas ?? throw new InvalidOperationException("InGameUI on '" + HierarchyPath + "' has no canvas");
        set => m_Canvas = value;
    }

    public StageObjectControler StageObjectControler
    {
        get => m_StageObjectControler ?? throw new InvalidOperationException("InGameUI on '" + HierarchyPath + "' has no touch surface");
        set => m_StageObjectControler = value;
    }

    public DefaultUIStack Stack
    {
        get => m_Stack ?? throw new InvalidOperationException("InGameUI on '" + HierarchyPath + "' has no stack");
        set => m_Stack = value;
    }

    /// <summary>The canvas's rectangle in canvas units.</summary>
    public Rect CanvasRect => Canvas.RectTransform.Rect;

    public static InGameUI Create(Transform parent)
    {
        GameTemplates.Register();
        return EngineObject.Instantiate<InGameUI>(Resources.LoadRequired<Template>(AssetPath), parent);
    }

    /// <summary>Where a screen point lies in the canvas's own space (canvas units, origin at its centre).</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var p = Canvas.RectTransform.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    public void Dispose()
    {
        if (IsAlive(this))
        {
            Destroy(GameObject);
        }
    }

    protected override void OnAwake() => m_StageObjectControler?.Initialize();

    protected override void OnDestroyEvent() => m_StageObjectControler?.Dispose();
}
