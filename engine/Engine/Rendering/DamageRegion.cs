namespace Engine;

/// <summary>
/// The parts of the screen that must be drawn again this frame, as a few whole-pixel rectangles that do not
/// overlap. Rectangles that meet are joined; past a handful the two whose union wastes least are joined, and once
/// most of the screen is damaged it is simply all of it, since redrawing many scraps costs more than one pass.
/// </summary>
public sealed class DamageRegion
{
    private readonly List<Rect> m_Rects = [];
    private Rect m_Screen;

    public DamageRegion(int maxRects = 8, float wholeScreenShare = 0.6f)
    {
        MaxRects = Math.Max(1, maxRects);
        WholeScreenShare = wholeScreenShare;
    }

    public int MaxRects { get; }

    /// <summary>Past this share of the screen the whole screen is redrawn.</summary>
    public float WholeScreenShare { get; }

    /// <summary>True when the whole screen is to be drawn again.</summary>
    public bool IsFull { get; private set; }

    public bool IsEmpty => !IsFull && m_Rects.Count == 0;

    /// <summary>The damaged rectangles in screen pixels (the screen itself when full).</summary>
    public IReadOnlyList<Rect> Rects => m_Rects;

    /// <summary>Pixels to be drawn again.</summary>
    public float Area
    {
        get
        {
            var sum = 0f;
            foreach (var r in m_Rects)
            {
                sum += r.Width * r.Height;
            }

            return sum;
        }
    }

    /// <summary>Starts an empty region over a screen of the given size.</summary>
    public void Reset(int width, int height)
    {
        m_Screen = new Rect(0f, 0f, Math.Max(0, width), Math.Max(0, height));
        m_Rects.Clear();
        IsFull = false;
    }

    public void AddFull()
    {
        m_Rects.Clear();
        if (m_Screen.Width > 0f && m_Screen.Height > 0f)
        {
            m_Rects.Add(m_Screen);
        }

        IsFull = true;
    }

    /// <summary>Adds a rectangle, widened to whole pixels and cut to the screen.</summary>
    public void Add(Rect r)
    {
        if (IsFull || !(r.Width > 0f) || !(r.Height > 0f))
        {
            return;
        }

        var x0 = MathF.Max(MathF.Floor(r.XMin), 0f);
        var y0 = MathF.Max(MathF.Floor(r.YMin), 0f);
        var x1 = MathF.Min(MathF.Ceiling(r.XMax), m_Screen.XMax);
        var y1 = MathF.Min(MathF.Ceiling(r.YMax), m_Screen.YMax);
        if (!(x1 > x0) || !(y1 > y0))
        {
            return;
        }

        Insert(new Rect(x0, y0, x1 - x0, y1 - y0));
        while (m_Rects.Count > MaxRects)
        {
            JoinCheapestPair();
        }

        if (Area >= WholeScreenShare * m_Screen.Width * m_Screen.Height)
        {
            AddFull();
        }
    }

    private void Insert(Rect r)
    {
        // Joining may make the union reach rectangles it did not touch before, so look again after each join.
        for (var i = m_Rects.Count - 1; i >= 0; i--)
        {
            if (m_Rects[i].Overlaps(r))
            {
                r = Union(r, m_Rects[i]);
                m_Rects.RemoveAt(i);
                i = m_Rects.Count;
            }
        }

        m_Rects.Add(r);
    }

    private void JoinCheapestPair()
    {
        var bestA = 0;
        var bestB = 1;
        var bestWaste = float.MaxValue;
        for (var a = 0; a < m_Rects.Count; a++)
        {
            for (var b = a + 1; b < m_Rects.Count; b++)
            {
                var u = Union(m_Rects[a], m_Rects[b]);
                var waste = (u.Width * u.Height) - (m_Rects[a].Width * m_Rects[a].Height) - (m_Rects[b].Width * m_Rects[b].Height);
                if (waste < bestWaste)
                {
                    bestWaste = waste;
                    bestA = a;
                    bestB = b;
                }
            }
        }

        var joined = Union(m_Rects[bestA], m_Rects[bestB]);
        m_Rects.RemoveAt(bestB);
        m_Rects.RemoveAt(bestA);
        Insert(joined);
    }

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(System.Numerics.Vector2.Min(a.Min, b.Min), System.Numerics.Vector2.Max(a.Max, b.Max));
}
