using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a screen-space UI: its rectangle covers the screen divided by the scale factor, and everything
/// below it is drawn above the world, in hierarchy order, and hit by the pointer from the top.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly RuntimeLocal<List<Canvas>> s_All = new(static () => []);
    private float m_ScaleFactor = 1f;
    private int m_SortingOrder;

    public int SortingOrder
    {
        get => m_SortingOrder;
        set => EngineRuntime.SetUIValue(ref m_SortingOrder, value);
    }

    /// <summary>Screen pixels per canvas unit; set by a canvas scaler.</summary>
    public float ScaleFactor
    {
        get => m_ScaleFactor;
        set
        {
            m_ScaleFactor = value > 0f ? value : 1f;
            Fit();
        }
    }

    /// <summary>How many world units of a sprite make one canvas unit.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The running game's enabled canvases.</summary>
    internal static List<Canvas> All => s_All.Value;

    public RectTransform RectTransform => GameObject.RectTransform ?? throw new InvalidOperationException("Canvas '" + Name + "' needs a rect transform (GameObject.CreateUI)");

    protected override void Awake()
    {
        // A canvas is what the pointer is routed to, so its existence brings up the event system.
        _ = EventSystem.Current;
        Fit();
    }

    protected override void OnEnable()
    {
        All.Add(this);
        Fit();
    }

    protected override void OnDisable() => All.Remove(this);

    /// <summary>
    /// Sizes and places the canvas rectangle over the current screen. A canvas nested in another UI rectangle is
    /// laid out by it; one under a world object (a screen owned by the play it belongs to) still covers the screen.
    /// </summary>
    public void Fit()
    {
        var rt = GameObject.RectTransform;
        var runtime = EngineRuntime.CurrentOrNull;
        if (rt is null || runtime is null || Transform.Parent is RectTransform)
        {
            return;
        }

        var w = runtime.ScreenWidth;
        var h = runtime.ScreenHeight;
        var size = new Vector2(w / m_ScaleFactor, h / m_ScaleFactor);
        if (rt.SizeDelta != size || rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            rt.AnchorMin = new Vector2(0.5f, 0.5f);
            rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = size;
        }

        var pos = new Vector3(w * 0.5f, h * 0.5f, 0f);
        if (Transform.Parent is null)
        {
            if (rt.LocalPosition != pos)
            {
                rt.LocalPosition = pos;
            }
        }
        else if (rt.Position != pos)
        {
            rt.Position = pos;
        }

        var scale = new Vector3(m_ScaleFactor, m_ScaleFactor, 1f);
        if (rt.LocalScale != scale)
        {
            rt.LocalScale = scale;
        }
    }

    /// <summary>Canvases in drawing order: ascending sorting order, then enable order.</summary>
    internal static void GetSorted(List<Canvas> into)
    {
        into.AddRange(All);
        // Insertion sort keeps equal orders stable without allocating a comparer.
        for (var i = 1; i < into.Count; i++)
        {
            var c = into[i];
            var j = i - 1;
            while (j >= 0 && into[j].SortingOrder > c.SortingOrder)
            {
                into[j + 1] = into[j];
                j--;
            }

            into[j + 1] = c;
        }
    }
}
