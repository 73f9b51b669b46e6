using Engine;
using Tessel.ServInject;

namespace App.Play.Board;

/// <summary>The orthographic view on the board; on screens taller than 16:9 it widens its view to keep the board whole.</summary>
public sealed partial class InGameCamera : ServiceComponent<IInGameCamera>, IInGameCamera
{
    public const string AssetPath = "InGame/InGameCamera";

    public const float DefaultScreenRatio = 1.777778f;

    /// <summary>The authored view: the board and the two screen strips at 16:9.</summary>
    public const float AuthoredSize = 6.62f;

    private Camera? m_Camera;
    private float m_AuthoredSize = AuthoredSize;
    private int m_FittedWidth;
    private int m_FittedHeight;

    public Camera Camera
    {
        get => m_Camera ?? throw new InvalidOperationException("InGameCamera on '" + HierarchyPath + "' has no camera");
        set => m_Camera = value;
    }

    public static InGameCamera Create(Transform parent)
    {
        InGameTemplates.Register();
        return EngineObject.Instantiate<InGameCamera>(Resources.LoadRequired<Template>(AssetPath), parent);
    }

    /// <summary>The view size for a screen of the given height-to-width ratio.</summary>
    public static float FitSize(float ratio, float authoredSize) =>
        ratio > DefaultScreenRatio ? (ratio * 3.7156f) + 0.0152196f : authoredSize;

    protected override void OnAwake()
    {
        m_Camera ??= GetComponent<Camera>();
        m_AuthoredSize = m_Camera?.OrthographicSize ?? AuthoredSize;
        Fit();
    }

    // A desktop window can be resized at any time, so the fit is kept up rather than made once.
    protected override void LateUpdate()
    {
        var rt = EngineRuntime.Current;
        if (rt.ScreenWidth != m_FittedWidth || rt.ScreenHeight != m_FittedHeight)
        {
            Fit();
        }
    }

    private void Fit()
    {
        var rt = EngineRuntime.Current;
        m_FittedWidth = rt.ScreenWidth;
        m_FittedHeight = rt.ScreenHeight;
        if (m_Camera is { } cam)
        {
            var ratio = m_FittedWidth > 0 ? (float)m_FittedHeight / m_FittedWidth : DefaultScreenRatio;
            cam.OrthographicSize = FitSize(ratio, m_AuthoredSize);
        }
    }
}
