/*
 * Turns tagged text into drawn runs in stages, each cached against its own inputs. Parse splits
 * the source into plain text and style spans, EnsureRichLayout breaks the plain text into lines
 * and runs at one width and scale, and Draw walks those lines from the top down. The line, run and
 * height getters share one stored layout with drawing, so each calls EnsureRichLayout before it
 * reads m_Lines or m_Runs. With ShrinkToFit, drawing first searches for a scale by laying out
 * repeatedly. Stored positions and heights include that scale, while run sizes do not.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.UI;

/// <summary>One piece of a laid-out rich-text line drawn at one size and colour.</summary>
/// <param name="Text">The characters of the piece, tags removed.</param>
/// <param name="Size">The font size it is drawn at (before any shrink to fit).</param>
/// <param name="Color">Its own colour, or null for the label's colour.</param>
/// <param name="Line">The laid-out line it belongs to.</param>
/// <param name="X">Its distance from the start of the line.</param>
public readonly record struct RichTextRun(string Text, float Size, Color? Color, int Line, float X);

/// <summary>
/// A text label that reads size and colour tags: <c>&lt;size=40pt&gt;</c> (also plain numbers, px, em, % and
/// +/- steps from the label's size) and <c>&lt;color=#RRGGBB&gt;</c> (or #RGB, #RRGGBBAA and a few names), each closed
/// by its end tag and nestable; bold and italic tags are dropped, since the font has no such faces. Anything else in
/// angle brackets is shown as written. Runs of one size share a baseline, and a line is as tall as its largest run.
/// </summary>
public sealed class RichText : Text
{
    /// <summary>How far below the baseline a glyph box reaches, as a share of the size; used to line up mixed sizes.</summary>
    private const float DescentRatio = 0.2f;

    /// <summary>
    /// In text order, without gaps or overlaps, indexed into m_Plain rather than the tagged source.
    /// SizeAt relies on this order.
    /// </summary>
    private readonly List<Span> m_Spans = [];
    /// <summary>
    /// Sizes to go back to at each end tag. It is separate from the colour stack, so size and
    /// colour tags may overlap without being strictly nested.
    /// </summary>
    private readonly List<float> m_SizeStack = [];
    private readonly List<Color> m_ColorStack = [];
    private readonly List<RichTextRun> m_Runs = [];
    private readonly List<LineInfo> m_Lines = [];
    private string? m_ParsedSource;
    private float m_ParsedBaseSize;
    private string m_Plain = string.Empty;

    private string? m_LaidSource;
    private float m_LaidBaseSize;
    /// <summary>
    /// NaN equals nothing, so the first width check cannot match, whatever width is asked for.
    /// </summary>
    private float m_LaidWidth = float.NaN;
    private float m_LaidScale;
    private bool m_LaidWrap;
    private float m_LaidSpacing;
    private Font? m_LaidFont;
    /// <summary>
    /// The scale the last fit search settled on. It is kept apart from m_LaidScale because the
    /// getters lay out at scale 1 in between.
    /// </summary>
    private float m_DrawScale = 1f;
    private string? m_FitSource;
    private float m_FitBaseSize;
    private Vector2 m_FitBox;
    private bool m_FitWrap;
    private float m_FitSpacing;
    private Font? m_FitFont;

    private string? m_WidthSource;
    private float m_WidthBaseSize;
    private Font? m_WidthFont;
    private float m_PreferredWidth;

    /// <summary>The text with its tags taken out.</summary>
    public string PlainText
    {
        get
        {
            Parse();
            return m_Plain;
        }
    }

    protected override string LayoutText => PlainText;

    /// <summary>The runs of the layout at the label's width, for tests and tools.</summary>
    public int RunCount
    {
        get
        {
            // Measured at scale 1, so shrinking does not show here. This may replace the scaled
            // layout left by Draw, which lays out again when it next runs.
            EnsureRichLayout(RectTransform.Rect.Width, 1f);
            return m_Runs.Count;
        }
    }

    public RichTextRun GetRun(int index)
    {
        EnsureRichLayout(RectTransform.Rect.Width, 1f);
        return m_Runs[index];
    }

    public override int LineCount
    {
        get
        {
            EnsureRichLayout(RectTransform.Rect.Width, 1f);
            return m_Lines.Count;
        }
    }

    /// <summary>
    /// The line comes without its newline or the spaces trimmed at its end. The index must be below
    /// LineCount.
    /// </summary>
    public override string GetLine(int index)
    {
        EnsureRichLayout(RectTransform.Rect.Width, 1f);
        var l = m_Lines[index];
        return m_Plain[l.Start..l.End];
    }

    /// <summary>
    /// Depends on the rectangle's current width through wrapping, so the width has to be settled
    /// before this is read; the layout pass does widths first for that reason.
    /// </summary>
    public override float PreferredHeight
    {
        get
        {
            EnsureRichLayout(RectTransform.Rect.Width, 1f);
            return TotalHeight();
        }
    }

    public override float PreferredWidth
    {
        get
        {
            Parse();
            var font = ActiveFont;
            // Strings are compared by reference, which costs nothing per frame; an equal string in
            // another instance only causes a new measurement.
            if (ReferenceEquals(m_WidthSource, Value) && m_WidthBaseSize == FontSize && ReferenceEquals(m_WidthFont, font))
            {
                return m_PreferredWidth;
            }

            // Wrapping plays no part: the result is the widest stretch between newlines at scale
            // 1, so "ab\nabcd" asks for the width of "abcd".
            var widest = 0f;
            var w = 0f;
            for (var i = 0; i < m_Plain.Length; i++)
            {
                if (m_Plain[i] == '\n')
                {
                    widest = MathF.Max(widest, w);
                    w = 0f;
                    continue;
                }

                w += CharWidth(i, font, 1f, out var len);
                // The loop adds one itself, so a two-char surrogate pair needs one more step here.
                i += len - 1;
            }

            m_PreferredWidth = MathF.Max(widest, w);
            m_WidthSource = Value;
            m_WidthBaseSize = FontSize;
            m_WidthFont = font;
            return m_PreferredWidth;
        }
    }

    /// <summary>Runs of other sizes follow their own layout, which the plain label's bounds do not know.</summary>
    public override Rect? PaintBounds => null;

    public override void Draw(UIDrawContext context)
    {
        if (Value.Length == 0)
        {
            return;
        }

        var rect = RectTransform.Rect;
        if (ShrinkToFit)
        {
            FitScale(rect);
        }
        else
        {
            EnsureRichLayout(rect.Width, 1f);
        }

        var font = ActiveFont;
        // Run offsets and line heights were measured with this scale already in them; only the
        // run's font size still has to be multiplied by it.
        var k = m_LaidScale;
        var m = Transform.LocalToWorldMatrix;
        var scale = PlaneScale(m);
        var total = TotalHeight();
        var top = AlignedTop(rect, total);
        var baseColor = Paint(context, Color);
        var outline = OutlineColor is { } oc ? Paint(context, oc) : default;
        var y = top;
        var run = 0;
        for (var li = 0; li < m_Lines.Count; li++)
        {
            var line = m_Lines[li];
            // Y grows upwards, so each line's bottom edge is found by stepping down by its height.
            y -= line.Height;
            var x = AlignedLeft(rect, line.Width);
            // Runs are stored in line order, so one cursor carried across the lines visits each
            // run once and is not reset per line.
            for (; run < m_Runs.Count && m_Runs[run].Line == li; run++)
            {
                var r = m_Runs[run];
                var size = r.Size * k;
                var lh = font.LineHeight(size);
                // Moves from the shared baseline down to this run's own box bottom, undoing the
                // sum AddLine used. With line heights of 48 for size 40 and 24 for size 20, the
                // line's baseline is 12: the large run starts at y + 12 - 8 - 4 = y, the small one
                // at y + 12 - 4 - 2 = y + 6.
                var boxBottom = y + line.Baseline - (DescentRatio * size) - ((lh - size) * 0.5f);
                var p = Vector2.Transform(new Vector2(x + r.X, boxBottom), m);
                var color = r.Color is { } rc ? Paint(context, rc) : baseColor;
                if (OutlineColor is not null)
                {
                    DrawOutline(context.Device, font, r.Text, p, size, scale, outline);
                }

                context.Device.DrawText(font, r.Text, p, size * scale, color);
            }
        }
    }

    /// <summary>Finds the largest scale (in 2-unit steps of the base size, down to 8) at which the text fits the box.</summary>
    private void FitScale(Rect rect)
    {
        var font = ActiveFont;
        if (ReferenceEquals(m_FitSource, Value) && m_FitBaseSize == FontSize && m_FitBox == rect.Size && m_FitWrap == Wrap
            && m_FitSpacing == LineSpacing && ReferenceEquals(m_FitFont, font))
        {
            // The scale is known, but a getter may have replaced the layout at scale 1 since, so
            // it is still ensured here.
            EnsureRichLayout(rect.Width, m_DrawScale);
            return;
        }

        var k = 1f;
        EnsureRichLayout(rect.Width, k);
        // At a base size of 20 the scale goes 1, 0.9, 0.8 and so on to 0.4, which is 20, 18, 16
        // down to 8 units. The limit applies to the base size only; a run tagged smaller shrinks
        // in proportion and can end below 8. A label of 8 or less is not shrunk.
        while (!Fits(rect) && FontSize * k > 8f)
        {
            k = MathF.Max(8f / FontSize, k - (2f / FontSize));
            EnsureRichLayout(rect.Width, k);
        }

        m_DrawScale = k;
        m_FitSource = Value;
        m_FitBaseSize = FontSize;
        m_FitBox = rect.Size;
        m_FitWrap = Wrap;
        m_FitSpacing = LineSpacing;
        m_FitFont = font;
    }

    private bool Fits(Rect rect)
    {
        if (TotalHeight() > rect.Height)
        {
            return false;
        }

        // With wrapping on, lines were already broken at this width, so only the height decides.
        if (!Wrap)
        {
            foreach (var l in m_Lines)
            {
                if (l.Width > rect.Width)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private float TotalHeight()
    {
        var h = 0f;
        foreach (var l in m_Lines)
        {
            h += l.Height;
        }

        return h;
    }

    /// <summary>Splits the source into plain text and style spans; runs again only when the text or base size changes.</summary>
    private void Parse()
    {
        var source = Value;
        // The base size is part of the key because em, percent and stepped sizes are stored in the
        // spans as absolute values.
        if (ReferenceEquals(source, m_ParsedSource) && m_ParsedBaseSize == FontSize)
        {
            return;
        }

        m_ParsedSource = source;
        m_ParsedBaseSize = FontSize;
        m_Spans.Clear();
        m_SizeStack.Clear();
        m_ColorStack.Clear();
        var plain = new System.Text.StringBuilder(source.Length);
        var size = FontSize;
        Color? color = null;
        var spanStart = 0;
        var i = 0;
        while (i < source.Length)
        {
            var c = source[i];
            // A bracket that opens no known tag is copied as one character and the scan resumes
            // right after it. In "a < b <b>c" the first bracket pairs with the only '>', is
            // rejected and kept, and the real tag is still found later.
            var close = c == '<' ? source.IndexOf('>', i + 1) : -1;
            if (close > i)
            {
                var oldSize = size;
                var oldColor = color;
                if (TryApplyTag(source.AsSpan(i + 1, close - i - 1), ref size, ref color))
                {
                    // A span ends only where the style really changes and text has gathered, so
                    // repeated or empty tags add no spans.
                    if ((size != oldSize || color != oldColor) && plain.Length > spanStart)
                    {
                        m_Spans.Add(new Span(spanStart, plain.Length - spanStart, oldSize, oldColor));
                        spanStart = plain.Length;
                    }

                    i = close + 1;
                    continue;
                }
            }

            plain.Append(c);
            i++;
        }

        if (plain.Length > spanStart)
        {
            m_Spans.Add(new Span(spanStart, plain.Length - spanStart, size, color));
        }

        m_Plain = plain.ToString();
    }

    /// <summary>Applies a known tag to the current style; false for anything that is not a tag we read.</summary>
    private bool TryApplyTag(ReadOnlySpan<char> tag, ref float size, ref Color? color)
    {
        var t = tag.Trim();
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase) || t.Equals("/b", StringComparison.OrdinalIgnoreCase)
            || t.Equals("i", StringComparison.OrdinalIgnoreCase) || t.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            // An end tag with nothing open changes nothing but is still taken out of the text.
            if (m_SizeStack.Count > 0)
            {
                size = m_SizeStack[^1];
                m_SizeStack.RemoveAt(m_SizeStack.Count - 1);
            }

            return true;
        }

        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (m_ColorStack.Count > 0)
            {
                var prev = m_ColorStack[^1];
                m_ColorStack.RemoveAt(m_ColorStack.Count - 1);
                color = prev.A < 0f ? null : prev;
            }

            return true;
        }

        var eq = t.IndexOf('=');
        // Without a name before an equals sign this is no tag, and the caller shows the bracket as
        // written.
        if (eq <= 0)
        {
            return false;
        }

        var name = t[..eq].Trim();
        var value = t[(eq + 1)..].Trim().Trim('"').Trim('\'');
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseSize(value, size, FontSize, out var s))
            {
                return false;
            }

            // Pushed only after the value has parsed, so a rejected tag leaves both the stack and
            // the current size untouched.
            m_SizeStack.Add(size);
            size = s;
            return true;
        }

        if (name.Equals("color", StringComparison.OrdinalIgnoreCase) || name.Equals("colour", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryParseColor(value, out var c))
            {
                return false;
            }

            // A negative alpha marks "the label's own colour" on the stack.
            m_ColorStack.Add(color ?? new Color(0f, 0f, 0f, -1f));
            color = c;
            return true;
        }

        return false;
    }

    /// <summary>Reads a size tag's value: absolute (40, 40pt, 40px), relative (+8, -4), or scaled (1.5em, 150%).</summary>
    internal static bool TryParseSize(ReadOnlySpan<char> value, float current, float baseSize, out float size)
    {
        size = current;
        if (value.IsEmpty)
        {
            return false;
        }

        // Noted before the unit is cut off. The sign stays in the value too, so the parsed number
        // is already negative for "-4".
        var relative = value[0] is '+' or '-' ? value[0] : '\0';
        var unit = 0;
        if (value.EndsWith("pt", StringComparison.OrdinalIgnoreCase) || value.EndsWith("px", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
        }
        else if (value.EndsWith("em", StringComparison.OrdinalIgnoreCase))
        {
            value = value[..^2];
            unit = 1;
        }
        else if (value.EndsWith('%'))
        {
            value = value[..^1];
            unit = 2;
        }

        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n))
        {
            return false;
        }

        // Steps, em and percent all count from the label's size, not the enclosing tag's. For a
        // label of 20, "+8" gives 28, "-4" gives 16, and "1.5em" and "150%" both give 30. A sign
        // makes a value relative only when it has no em or percent.
        size = unit switch
        {
            1 => baseSize * n,
            2 => baseSize * n / 100f,
            _ => relative != '\0' ? baseSize + n : n,
        };
        // Zero or negative results are refused, so "-30" on a label of 20 leaves the tag visible
        // in the text.
        return size > 0f;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.StartsWith('#'))
        {
            return Color.TryParseHtml(value.ToString(), out color);
        }

        color = value.ToString().ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Gray,
            "orange" => new Color(1f, 0.5f, 0f),
            "purple" => new Color(0.63f, 0.13f, 0.94f),
            _ => new Color(0f, 0f, 0f, -1f),
        };
        // The fallback's negative alpha marks an unknown name, which makes the caller show the tag
        // as written.
        return color.A >= 0f;
    }

    /// <summary>
    /// Spans are ordered and gapless, so the first one ending past the index contains it. An index
    /// at the end of the text gets the label's size. The result does not include the shrink scale.
    /// </summary>
    private float SizeAt(int index)
    {
        foreach (var s in m_Spans)
        {
            if (index < s.Start + s.Length)
            {
                return s.Size;
            }
        }

        return FontSize;
    }

    /// <summary>
    /// Measures a surrogate pair as one character. Callers must advance by the returned length, or
    /// they would measure half of a pair.
    /// </summary>
    private float CharWidth(int i, Font font, float k, out int length)
    {
        length = char.IsHighSurrogate(m_Plain[i]) && i + 1 < m_Plain.Length && char.IsLowSurrogate(m_Plain[i + 1]) ? 2 : 1;
        return font.MeasureWidth(m_Plain.AsSpan(i, length), SizeAt(i) * k);
    }

    /// <summary>Lays the plain text out into lines and runs at a width and a shrink scale; cached until an input changes.</summary>
    private void EnsureRichLayout(float width, float k)
    {
        Parse();
        var font = ActiveFont;
        // There is one stored layout, so asking for another width or scale overwrites the last;
        // every input that affects line breaks or heights has to be in this check.
        if (ReferenceEquals(m_LaidSource, Value) && m_LaidBaseSize == FontSize && m_LaidWidth == width && m_LaidScale == k
            && m_LaidWrap == Wrap && m_LaidSpacing == LineSpacing && ReferenceEquals(m_LaidFont, font))
        {
            return;
        }

        m_LaidSource = Value;
        m_LaidBaseSize = FontSize;
        m_LaidWidth = width;
        m_LaidScale = k;
        m_LaidWrap = Wrap;
        m_LaidSpacing = LineSpacing;
        m_LaidFont = font;
        m_Lines.Clear();
        m_Runs.Clear();

        var start = 0;
        // The bound includes the end of the text, so "a\n" yields a second, empty line and an
        // empty text still yields one line.
        while (start <= m_Plain.Length)
        {
            var nl = m_Plain.IndexOf('\n', start);
            var end = nl < 0 ? m_Plain.Length : nl;
            LayParagraph(start, end, width, k, font);
            if (nl < 0)
            {
                break;
            }

            start = nl + 1;
        }
    }

    private void LayParagraph(int start, int end, float width, float k, Font font)
    {
        if (start == end)
        {
            AddLine(start, start, k, font);
            return;
        }

        var lineStart = start;
        while (lineStart < end)
        {
            var w = 0f;
            var i = lineStart;
            var lastBreak = -1;
            while (i < end)
            {
                var cw = CharWidth(i, font, k, out var len);
                // A line takes at least one character even if that is wider than the box, which
                // keeps the outer loop moving. A width of zero or less turns wrapping off.
                if (Wrap && width > 0f && w + cw > width && i > lineStart)
                {
                    break;
                }

                if (m_Plain[i] == ' ')
                {
                    lastBreak = i + 1;
                }
                else if (m_Plain[i] >= 0x2E80 && i > lineStart)
                {
                    // Characters from 0x2E80 up allow a break right before them, with no space
                    // needed.
                    lastBreak = i;
                }

                w += cw;
                i += len;
            }

            // Goes back to the last allowed break when text remains, or splits the word if there
            // was none. With 10-unit characters and a width of 80, "hello world" overflows at
            // index 8 and returns to 6, giving "hello" and "world".
            if (i < end && lastBreak > lineStart)
            {
                i = lastBreak;
            }

            var lineEnd = i;
            // Trailing spaces are left out of the line's width, so they do not shift centred or
            // right-aligned text.
            while (lineEnd > lineStart && m_Plain[lineEnd - 1] == ' ')
            {
                lineEnd--;
            }

            AddLine(lineStart, lineEnd, k, font);
            lineStart = i;
            // Spaces at the break are skipped, so the next line starts at a visible character;
            // those that open a paragraph are kept.
            while (lineStart < end && m_Plain[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private void AddLine(int start, int end, float k, Font font)
    {
        var index = m_Lines.Count;
        var x = 0f;
        var maxLh = 0f;
        var baseline = 0f;
        var pos = start;
        while (pos < end)
        {
            var spanEnd = end;
            var size = FontSize;
            Color? color = null;
            foreach (var s in m_Spans)
            {
                if (pos >= s.Start && pos < s.Start + s.Length)
                {
                    // A span may run on past the line, so the run is cut at whichever ends first
                    // and the rest goes into the next line's runs.
                    spanEnd = Math.Min(end, s.Start + s.Length);
                    size = s.Size;
                    color = s.Color;
                    break;
                }
            }

            var text = m_Plain[pos..spanEnd];
            var scaled = size * k;
            // The size is stored without the scale, but x has been summed from scaled widths.
            m_Runs.Add(new RichTextRun(text, size, color, index, x));
            x += font.MeasureWidth(text, scaled);
            var lh = font.LineHeight(scaled);
            maxLh = MathF.Max(maxLh, lh);
            // Distance from the line's bottom up to the baseline: half the spare line height plus
            // the descent. The largest value wins, so no run's box reaches below the line.
            baseline = MathF.Max(baseline, ((lh - scaled) * 0.5f) + (DescentRatio * scaled));
            pos = spanEnd;
        }

        if (start == end)
        {
            // A line without characters has no run to measure, so it takes the size in force at
            // its position; a blank line inside a size tag is as tall as that size.
            var scaled = SizeAt(start) * k;
            maxLh = font.LineHeight(scaled);
            baseline = ((maxLh - scaled) * 0.5f) + (DescentRatio * scaled);
        }

        var height = maxLh * LineSpacing;
        // Extra spacing is split evenly above and below. With a line height of 24 and LineSpacing
        // 1.5, the height is 36 and the baseline moves up by 6.
        m_Lines.Add(new LineInfo(start, end, x, height, baseline + ((height - maxLh) * 0.5f)));
    }

    private readonly record struct Span(int Start, int Length, float Size, Color? Color);

    /// <summary>
    /// Start and End index the plain text, End exclusive; Width, Height and Baseline include the
    /// layout's scale.
    /// </summary>
    private readonly record struct LineInfo(int Start, int End, float Width, float Height, float Baseline);
}
