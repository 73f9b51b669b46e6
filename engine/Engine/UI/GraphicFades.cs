/*
 * Keeps a dense list of fading graphics, and each graphic stores its own index there in FadeSlot,
 * with -1 meaning idle. CrossFadeColor adds a graphic, Run steps it in the Animate phase, and it
 * leaves when its fade ends, its tint is set directly or it is destroyed.
 */
namespace Engine.UI;

/// <summary>Runs the tint cross-fades of graphics once per frame; only fading graphics are visited.</summary>
internal sealed class GraphicFades : IFrameSystem
{
    private readonly List<Graphic> m_Active = [];

    private GraphicFades()
    {
    }

    public static GraphicFades Current => EngineRuntime.Current.GetService(static rt =>
    {
        var f = new GraphicFades();
        rt.AddSystem(FramePhase.Animate, f);
        return f;
    });

    public int Count => m_Active.Count;

    public void Add(Graphic g)
    {
        // A listed graphic keeps its slot; CrossFadeColor has already overwritten its fade fields,
        // so the new fade simply takes over.
        if (g.FadeSlot >= 0)
        {
            return;
        }

        g.FadeSlot = m_Active.Count;
        m_Active.Add(g);
    }

    public void Remove(Graphic g)
    {
        var slot = g.FadeSlot;
        if (slot < 0 || slot >= m_Active.Count || !ReferenceEquals(m_Active[slot], g))
        {
            g.FadeSlot = -1;
            return;
        }

        // Swap-remove keeps removal constant time; the order fades run in does not matter.
        var last = m_Active.Count - 1;
        var moved = m_Active[last];
        m_Active[slot] = moved;
        moved.FadeSlot = slot;
        m_Active.RemoveAt(last);
        // Must come last: when g is the last entry, moved is g itself and was just given a slot
        // again.
        g.FadeSlot = -1;
    }

    public void Run(FramePhase phase)
    {
        // Walking backwards means a removal fills slot i with an entry already stepped this frame,
        // so none is skipped.
        for (var i = m_Active.Count - 1; i >= 0; i--)
        {
            if (i >= m_Active.Count)
            {
                continue;
            }

            var g = m_Active[i];
            if (g.IsDestroyed || !g.StepFade())
            {
                Remove(g);
            }
        }
    }
}
