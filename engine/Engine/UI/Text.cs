using System.Numerics;

namespace Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label: font size, alignment, wrapping and colour. Lines are laid out again only when something changes.</summary>
public class Text : Graphic
{
    private readonly List<Line> m_Lines = [];
    private string m_Text = string.Empty;
    private float m_FontSize = 32f;
    private bool m_Wrap = true;

    // A word too long for the width was cut in two: a shrinking label gets smaller rather than split a word.
    private bool m_BrokeWord;
    private float m_LaidOutWidth = -1f;
    private Font? m_LaidOutFont;
    private float m_LaidOutSize;
    private float m_FittedHeight = -1f;
    private bool m_Dirty = true;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value
    {
        get => m_Text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(m_Text, value, StringComparison.Ordinal))
            {
                m_Text = value;
                m_Dirty = true;
            }
        }
    }

    public float FontSize
    {
        get => m_FontSize;
        set
        {
            if (m_FontSize != value)
            {
                m_FontSize = value;
                m_Dirty = true;
            }
        }
    }

    public bool Wrap
    {
        get => m_Wrap;
        set
        {
            if (m_Wrap != value)
            {
                m_Wrap = value;
                m_Dirty = true;
            }
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public Font? Font { get; set; }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Shrinks the text until it fits its rectangle: its lines in the height, and no word wider than the width.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The size the text was last drawn at: the font size, or smaller where shrinking made it fit.</summary>
    public float FittedSize { get; private set; }

    public Color? OutlineColor { get; set; }

    protected Font ActiveFont => Font ?? Fonts.Default;

    /// <summary>The laid-out lines (after wrapping), for tests and layout.</summary>
    public virtual int LineCount
    {
        get
        {
            EnsureLayout(RectTransform.Rect.Width, m_FontSize);
            return m_Lines.Count;
        }
    }

    public virtual string GetLine(int index)
    {
        EnsureLayout(RectTransform.Rect.Width, m_FontSize);
        return m_Lines[index].Text;
    }

    /// <summary>Height the text needs at its font size within its width.</summary>
    public virtual float PreferredHeight
    {
        get
        {
            EnsureLayout(RectTransform.Rect.Width, m_FontSize);
            return m_Lines.Count * ActiveFont.LineHeight(m_FontSize) * LineSpacing;
        }
    }

    /// <summary>Width of the widest paragraph at the font size, unwrapped.</summary>
    public virtual float PreferredWidth
    {
        get
        {
            var text = LayoutText.AsSpan();
            var font = ActiveFont;
            var widest = 0f;
            while (true)
            {
                var nl = text.IndexOf('\n');
                var line = nl < 0 ? text : text[..nl];
                widest = MathF.Max(widest, font.MeasureWidth(line, m_FontSize));
                if (nl < 0)
                {
                    return widest;
                }

                text = text[(nl + 1)..];
            }
        }
    }

    protected void MarkDirty() => m_Dirty = true;

    /// <summary>
    /// The rectangle widened by however far the last layout runs out of it (long words, more lines than fit), on
    /// every side since the alignment may centre it; unknown until the current text and width have been laid out.
    /// </summary>
    public override Rect? PaintBounds
    {
        get
        {
            var rect = RectTransform.Rect;
            if (m_Dirty || m_LaidOutWidth != rect.Width || !ReferenceEquals(m_LaidOutFont, ActiveFont))
            {
                return null;
            }

            var over = new Vector2(
                MathF.Max(0f, MaxLineWidth() - rect.Width),
                MathF.Max(0f, (m_Lines.Count * m_LaidOutFont.LineHeight(m_LaidOutSize) * LineSpacing) - rect.Height));
            // Glyphs reach past their advance and line box; an outline adds its offset.
            var pad = new Vector2((m_LaidOutSize * 0.5f) + 4f) + over;
            return WorldBoundsOf(Rect.MinMax(rect.Min - pad, rect.Max + pad));
        }
    }

    public override void Draw(UIDrawContext context)
    {
        if (m_Text.Length == 0)
        {
            return;
        }

        var rect = RectTransform.Rect;
        var font = ActiveFont;
        if (ShrinkToFit && rect.Height != m_FittedHeight)
        {
            m_FittedHeight = rect.Height;
            m_Dirty = true;
        }

        EnsureLayout(rect.Width, m_FontSize);

        // A layout kept from an earlier frame was made at the size it was fitted to; drawing it at the font size
        // would run a shrunk label over its box again, and fitting it anew each frame would lay it out each frame.
        var size = m_LaidOutSize;
        if (ShrinkToFit)
        {
            while (size > 8f && (m_BrokeWord || m_Lines.Count * font.LineHeight(size) * LineSpacing > rect.Height || MaxLineWidth() > rect.Width))
            {
                size -= 2f;
                m_Dirty = true;
                EnsureLayout(rect.Width, size);
            }
        }

        FittedSize = size;
        var m = Transform.LocalToWorldMatrix;
        var scale = PlaneScale(m);
        var lineH = font.LineHeight(size) * LineSpacing;
        var total = m_Lines.Count * lineH;
        var top = AlignedTop(rect, total);
        var color = Paint(context, Color);
        for (var i = 0; i < m_Lines.Count; i++)
        {
            var line = m_Lines[i];
            var x = AlignedLeft(rect, line.Width);
            var y = top - ((i + 1) * lineH) + ((lineH - font.LineHeight(size)) * 0.5f);
            var p = Vector2.Transform(new Vector2(x, y), m);
            if (OutlineColor is { } oc)
            {
                DrawOutline(context.Device, font, line.Text, p, size, scale, Paint(context, oc));
            }

            context.Device.DrawText(font, line.Text, p, size * scale, color);
        }
    }

    /// <summary>The top of a block of the given height, by the vertical part of the alignment.</summary>
    private protected float AlignedTop(Rect rect, float height) => ((int)Alignment / 3) switch
    {
        0 => rect.YMax,
        1 => rect.Center.Y + (height * 0.5f),
        _ => rect.YMin + height,
    };

    /// <summary>The left edge of a line of the given width, by the horizontal part of the alignment.</summary>
    private protected float AlignedLeft(Rect rect, float width) => ((int)Alignment % 3) switch
    {
        0 => rect.XMin,
        1 => rect.Center.X - (width * 0.5f),
        _ => rect.XMax - width,
    };

    /// <summary>The text drawn four times, two units (scaled) to each side, under where the fill goes.</summary>
    private protected static void DrawOutline(IGraphicsDevice device, Font font, string text, Vector2 p, float size, float scale, Color color)
    {
        var o = 2f * scale;
        device.DrawText(font, text, p + new Vector2(-o, 0), size * scale, color);
        device.DrawText(font, text, p + new Vector2(o, 0), size * scale, color);
        device.DrawText(font, text, p + new Vector2(0, -o), size * scale, color);
        device.DrawText(font, text, p + new Vector2(0, o), size * scale, color);
    }

    private float MaxLineWidth()
    {
        var w = 0f;
        foreach (var l in m_Lines)
        {
            w = MathF.Max(w, l.Width);
        }

        return w;
    }

    /// <summary>Lays the text out into lines no wider than the width (words for Latin and Cyrillic, characters for CJK).</summary>
    protected void EnsureLayout(float width, float size)
    {
        var font = ActiveFont;
        if (!m_Dirty && m_LaidOutWidth == width && ReferenceEquals(m_LaidOutFont, font))
        {
            return;
        }

        m_Dirty = false;
        m_LaidOutWidth = width;
        m_LaidOutFont = font;
        m_LaidOutSize = size;
        m_Lines.Clear();
        m_BrokeWord = false;
        var text = LayoutText;
        foreach (var paragraph in text.Split('\n'))
        {
            if (!m_Wrap || width <= 0f)
            {
                m_Lines.Add(new Line(paragraph, font.MeasureWidth(paragraph, size)));
                continue;
            }

            WrapParagraph(paragraph, width, size, font);
        }
    }

    /// <summary>The text as laid out; a rich-text label strips its tags here.</summary>
    protected virtual string LayoutText => m_Text;

    private void WrapParagraph(string p, float width, float size, Font font)
    {
        var start = 0;
        while (start < p.Length)
        {
            var end = start;
            var lastBreak = -1;
            while (end < p.Length)
            {
                var w = font.MeasureWidth(p.AsSpan(start, end - start + 1), size);
                if (w > width && end > start)
                {
                    break;
                }

                if (p[end] == ' ')
                {
                    lastBreak = end;
                }
                else if (IsCjk(p[end]) && end > start)
                {
                    lastBreak = end - 1;
                }

                end++;
            }

            if (end < p.Length && lastBreak >= start)
            {
                end = lastBreak + 1;
            }
            else if (end < p.Length && !IsCjk(p[end]) && !IsCjk(p[end - 1]) && p[end] != ' ')
            {
                m_BrokeWord = true;
            }

            var line = p[start..end].TrimEnd();
            m_Lines.Add(new Line(line, font.MeasureWidth(line, size)));
            start = end;
            while (start < p.Length && p[start] == ' ')
            {
                start++;
            }
        }

        if (p.Length == 0)
        {
            m_Lines.Add(new Line(string.Empty, 0f));
        }
    }

    private static bool IsCjk(char c) => c >= 0x2E80;

    private readonly record struct Line(string Text, float Width);
}
