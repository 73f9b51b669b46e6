using Engine.UI;

namespace Engine;

/// <summary>Draws the frame: each camera's renderers by sorting order, then every canvas above them.</summary>
public sealed class SceneRenderer : IFrameSystem
{
    private readonly List<Renderer> m_Sorted = [];
    private readonly List<Camera> m_Cameras = [];
    private readonly List<Canvas> m_Canvases = [];
    private readonly List<Rect> m_Clips = [];
    private readonly IGraphicsDevice m_Device;
    private readonly UIDrawContext m_Ui;

    public SceneRenderer(IGraphicsDevice device)
    {
        m_Device = device;
        m_Ui = new UIDrawContext(device);
    }

    /// <summary>The colour the screen is cleared to when no camera clears it.</summary>
    public Color ClearColor { get; set; } = new(0.53f, 0.8f, 0.95f);

    /// <summary>
    /// False leaves the device untouched: a headless game that nobody looks at pays for no shapes. What the pointer
    /// hits is the same either way, since the event system fits the canvases to the screen before it looks.
    /// </summary>
    public bool Drawing { get; set; } = true;

    public void Run(FramePhase phase)
    {
        if (!Drawing)
        {
            return;
        }

        m_Cameras.Clear();
        m_Cameras.AddRange(Camera.All);
        SortCameras();
        var first = m_Cameras.Count > 0 && m_Cameras[0].ClearBackground ? m_Cameras[0].BackgroundColor : ClearColor;
        m_Device.Clear(first);

        if (m_Cameras.Count > 0)
        {
            m_Sorted.Clear();
            m_Sorted.AddRange(Renderer.All);
            SortRenderers();
            foreach (var cam in m_Cameras)
            {
                var m = cam.WorldToScreenMatrix;
                var nearZ = cam.Transform.Position.Z;
                foreach (var r in m_Sorted)
                {
                    // A camera looks along +z: what stands behind it (a parked object at z -100) is not seen.
                    if (!r.IsActiveAndEnabled || r.Transform.Position.Z < nearZ)
                    {
                        continue;
                    }

                    try
                    {
                        r.Draw(m_Device, m);
                    }
                    catch (Exception ex)
                    {
                        r.LogCallbackException(ex, "Draw");
                    }
                }
            }
        }

        m_Canvases.Clear();
        Canvas.GetSorted(m_Canvases);
        foreach (var c in m_Canvases)
        {
            c.Fit();
            m_Ui.Alpha = 1f;
            m_Clips.Clear();
            DrawTree(c.Transform);
        }
    }

    private void DrawTree(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var alpha = m_Ui.Alpha;
        var comps = go.Components;
        // One pass finds both: every UI object of every canvas is visited every frame.
        CanvasGroup? group = null;
        RectMask? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (group is null && c is CanvasGroup g)
            {
                group = g;
            }
            else if (mask is null && c is RectMask r)
            {
                mask = r;
            }
        }

        if (group is not null && group.IsActiveAndEnabled)
        {
            m_Ui.Alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        if (m_Ui.Alpha > 0.001f)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.IsActiveAndEnabled && !OutsideClip(g))
                {
                    try
                    {
                        g.Draw(m_Ui);
                    }
                    catch (Exception ex)
                    {
                        g.LogCallbackException(ex, "Draw");
                    }
                }
            }

            var masked = mask is not null && mask.IsActiveAndEnabled && go.RectTransform is not null;
            if (masked)
            {
                var rect = go.RectTransform!.WorldRect;
                m_Device.PushScissor(rect);
                m_Clips.Add(m_Clips.Count > 0 ? rect.Intersect(m_Clips[^1]) : rect);
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                DrawTree(t.GetChild(i));
            }

            if (masked)
            {
                m_Device.PopScissor();
                m_Clips.RemoveAt(m_Clips.Count - 1);
            }
        }

        m_Ui.Alpha = alpha;
    }

    /// <summary>
    /// True when the graphic paints wholly outside the masks above it. Devices widen a scissor to whole pixels, so
    /// a graphic within a pixel of the mask's edge is still drawn.
    /// </summary>
    private bool OutsideClip(Graphic g)
    {
        if (m_Clips.Count == 0 || g.PaintBounds is not { } bounds)
        {
            return false;
        }

        var clip = m_Clips[^1];
        return !bounds.Overlaps(new Rect(clip.X - 1f, clip.Y - 1f, clip.Width + 2f, clip.Height + 2f));
    }

    private void SortCameras()
    {
        for (var i = 1; i < m_Cameras.Count; i++)
        {
            var c = m_Cameras[i];
            var j = i - 1;
            while (j >= 0 && m_Cameras[j].Depth > c.Depth)
            {
                m_Cameras[j + 1] = m_Cameras[j];
                j--;
            }

            m_Cameras[j + 1] = c;
        }
    }

    private void SortRenderers()
    {
        // Insertion sort: the order barely changes between frames, so this is close to linear and allocates nothing.
        for (var i = 1; i < m_Sorted.Count; i++)
        {
            var r = m_Sorted[i];
            var j = i - 1;
            while (j >= 0 && Compare(m_Sorted[j], r) > 0)
            {
                m_Sorted[j + 1] = m_Sorted[j];
                j--;
            }

            m_Sorted[j + 1] = r;
        }
    }

    private static int Compare(Renderer a, Renderer b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.Sequence.CompareTo(b.Sequence);
}
