namespace Engine.UI;

/// <summary>
/// The UI's once-a-frame work after late update: canvas scalers, then layout, then scroll views (which read the
/// laid-out content). Components register while they are enabled; nothing here allocates in a steady frame.
/// </summary>
internal sealed class UIUpdateSystem : IFrameSystem
{
    private readonly List<CanvasScaler> m_Scalers = [];
    private readonly List<ILayoutController> m_Layout = [];
    private readonly List<ILayoutController> m_Ordered = [];
    private readonly List<int> m_Keys = [];
    private readonly List<ScrollRect> m_Scrolls = [];
    private readonly List<ScrollRect> m_ScrollBatch = [];

    private UIUpdateSystem()
    {
    }

    public static UIUpdateSystem Current => EngineRuntime.Current.GetService(static rt =>
    {
        var s = new UIUpdateSystem();
        rt.AddSystem(FramePhase.PostLateUpdate, s, -100);
        return s;
    });

    /// <summary>The system if it exists (for unregistering, which must not bring one up during tear-down).</summary>
    public static UIUpdateSystem? Existing => EngineRuntime.CurrentOrNull?.FindService<UIUpdateSystem>();

    public void Register(CanvasScaler s) => AddOnce(m_Scalers, s);

    public void Unregister(CanvasScaler s) => m_Scalers.Remove(s);

    public void Register(ILayoutController c) => AddOnce(m_Layout, c);

    public void Unregister(ILayoutController c) => m_Layout.Remove(c);

    public void Register(ScrollRect s) => AddOnce(m_Scrolls, s);

    public void Unregister(ScrollRect s) => m_Scrolls.Remove(s);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    public void Run(FramePhase phase)
    {
        for (var i = 0; i < m_Scalers.Count; i++)
        {
            m_Scalers[i].Handle();
        }

        // A resized window changes the canvas rectangles that layout measures against.
        var canvases = Canvas.All;
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].Fit();
        }

        RunLayout();

        m_ScrollBatch.AddRange(m_Scrolls);
        for (var i = 0; i < m_ScrollBatch.Count; i++)
        {
            var s = m_ScrollBatch[i];
            if (s.IsActiveAndEnabled)
            {
                try
                {
                    s.UpdateScroll();
                }
                catch (Exception ex)
                {
                    s.LogCallbackException(ex, "UpdateScroll");
                }
            }
        }

        m_ScrollBatch.Clear();
    }

    private void RunLayout()
    {
        if (m_Layout.Count == 0)
        {
            return;
        }

        m_Ordered.Clear();
        m_Keys.Clear();
        for (var i = 0; i < m_Layout.Count; i++)
        {
            var c = m_Layout[i];
            var depth = 0;
            for (var t = c.RectTransform.Parent; t is not null; t = t.Parent)
            {
                depth++;
            }

            var key = (depth * 2) + c.Order;

            // Insertion by key keeps parents before children and fitters before groups, stably.
            var j = m_Keys.Count;
            while (j > 0 && m_Keys[j - 1] > key)
            {
                j--;
            }

            m_Keys.Insert(j, key);
            m_Ordered.Insert(j, c);
        }

        LayoutRebuilder.Rebuild(m_Ordered);
        m_Ordered.Clear();
    }
}
