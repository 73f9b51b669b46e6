/*
 * Checks how a rich text label splits tagged text into runs, and how it measures, wraps and draws
 * them. The constructor builds one label at size 64, and the tests set its value and read back the
 * plain text, runs and lines. The parsing tests read results without stepping the host, while
 * those about drawing, wrapping and steady layout run frames first.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RichTextTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly RichText m_Label;

    public RichTextTests()
    {
        var canvas = UITest.Canvas();
        var go = UITest.Box("Count", canvas.Transform, Vector2.Zero, new Vector2(500f, 100f));
        m_Label = go.AddComponent<RichText>(t => t.FontSize = 64f);
    }

    public void Dispose() => m_Host.Dispose();

    private static float Width(string s, float size) => Fonts.Default.MeasureWidth(s, size);

    [Fact]
    public void The_size_tag_is_stripped_and_its_run_drawn_at_its_size()
    {
        m_Label.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} <size=40pt>/ {1}</size>", 12, 100);
        // Must be on before the step, because the drawn texts are recorded during the frame.
        m_Host.Graphics.RecordTexts = true;
        m_Host.Step();

        Assert.Equal("12 / 100", m_Label.PlainText);
        Assert.Equal(2, m_Label.RunCount);
        // The space before the tag belongs to the first run, so the second run starts at the full
        // width of "12 ". The null colour means that no colour tag applies.
        Assert.Equal(new RichTextRun("12 ", 64f, null, 0, 0f), m_Label.GetRun(0));
        var second = m_Label.GetRun(1);
        Assert.Equal(("/ 100", 40f), (second.Text, second.Size));
        Assert.Equal(Width("12 ", 64f), second.X, 3);
        Assert.Equal(Width("12 ", 64f) + Width("/ 100", 40f), m_Label.PreferredWidth, 3);
        // The smaller run does not lower the line, whose height comes from the largest size in it.
        Assert.Equal(Fonts.Default.LineHeight(64f), m_Label.PreferredHeight, 3);
        Assert.Equal(["12 ", "/ 100"], m_Host.Graphics.Texts);
    }

    /// <summary>
    /// The label's own size of 64 is the base: 150% gives 96, +8 gives 72, -4 gives 60 and 0.5em
    /// gives 32. A bare number and a quoted px value are taken as they are, and the case of the tag
    /// does not matter.
    /// </summary>
    [Theory]
    [InlineData("<size=40>a</size>b", "ab", 40f)]
    [InlineData("<size=\"40px\">a</size>b", "ab", 40f)]
    [InlineData("<size=150%>a</size>b", "ab", 96f)]
    [InlineData("<size=+8>a</size>b", "ab", 72f)]
    [InlineData("<size=-4>a</size>b", "ab", 60f)]
    [InlineData("<size=0.5em>a</size>b", "ab", 32f)]
    [InlineData("<SIZE=20>a</SIZE>b", "ab", 20f)]
    public void Size_values_are_absolute_relative_or_scaled(string source, string plain, float firstSize)
    {
        m_Label.Value = source;
        Assert.Equal(plain, m_Label.PlainText);
        Assert.Equal(firstSize, m_Label.GetRun(0).Size, 3);
        Assert.Equal(64f, m_Label.GetRun(1).Size);
    }

    /// <summary>
    /// An unknown tag, a size that is not a number and a tag without its closing bracket stay
    /// visible. In the second case the rejected opening tag leaves "&lt;/size&gt;" with nothing to
    /// close, so that end tag is dropped. The b and i tags are recognised and removed.
    /// </summary>
    [Theory]
    [InlineData("a<foo>b", "a<foo>b")]
    [InlineData("a<size=big>b</size>", "a<size=big>b")]
    [InlineData("a</size>b", "ab")]
    [InlineData("<b>bold</b> <i>it</i>", "bold it")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("open <size=30", "open <size=30")]
    public void Unknown_or_broken_tags_stay_as_text_and_stray_end_tags_go(string source, string plain)
    {
        m_Label.Value = source;
        Assert.Equal(plain, m_Label.PlainText);
    }

    [Fact]
    public void Nested_tags_restore_the_outer_style_when_they_close()
    {
        // Size and colour nest independently: s keeps the outer red, b keeps the outer size 20, t
        // gets red back, and u gets 64 back while still red. After the last end tag v has no
        // colour of its own.
        m_Label.Value = "<color=#FF0000>r<size=20>s<color=blue>b</color>t</size>u</color>v";
        var runs = Enumerable.Range(0, m_Label.RunCount).Select(m_Label.GetRun).ToList();

        Assert.Equal(["r", "s", "b", "t", "u", "v"], runs.Select(r => r.Text));
        Assert.Equal([64f, 20f, 20f, 20f, 64f, 64f], runs.Select(r => r.Size));
        Assert.Equal([Color.Red, Color.Red, Color.Blue, Color.Red, Color.Red, (Color?)null], runs.Select(r => r.Color));
    }

    [Fact]
    public void Long_text_wraps_across_runs_and_a_line_is_as_tall_as_its_largest_run()
    {
        m_Label.FontSize = 20f;
        m_Label.RectTransform.SizeDelta = new Vector2(120f, 200f);
        m_Label.Value = "aaaa <size=40>bb</size> cccc dd";
        m_Host.Step();

        // "aaaa bb" is 99 wide at 20 and 40; one more letter would pass 120, so the line breaks at the space.
        Assert.Equal(2, m_Label.LineCount);
        Assert.Equal("aaaa bb", m_Label.GetLine(0));
        Assert.Equal("cccc dd", m_Label.GetLine(1));
        // The first line is as tall as "bb" at 40 and the second as tall as size 20. The space at
        // the break belongs to neither line.
        Assert.Equal(Fonts.Default.LineHeight(20f) + Fonts.Default.LineHeight(40f), m_Label.PreferredHeight, 3);
    }

    [Fact]
    public void A_steady_label_lays_out_once()
    {
        m_Label.Value = "{0} <size=40pt>/ {1}</size>";
        m_Host.Step(2);
        var first = m_Label.GetRun(1).Text;
        m_Host.Step(5);
        // Compares references, not contents: getting the same string object after five more frames
        // shows that the run was not built again.
        Assert.Same(first, m_Label.GetRun(1).Text);
    }
}
