using System.Numerics;
using Engine.Headless;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Rendering;

/// <summary>A graphic that paints nowhere inside the mask above it costs no device call.</summary>
public sealed class MaskCullingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Transform m_Viewport;

    public MaskCullingTests()
    {
        var canvas = UITest.Canvas();
        // The mask spans -100..100 on both axes of the screen-centred canvas.
        var view = UITest.Box("Viewport", canvas.Transform, Vector2.Zero, new Vector2(200f, 200f));
        view.AddComponent<RectMask>();
        m_Viewport = view.Transform;
        m_Host.Graphics.RecordTexts = true;
    }

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData(0f, 0f, false, true)] // wholly inside
    [InlineData(110f, 0f, false, true)] // straddles the right edge
    [InlineData(130f, 0f, false, false)] // ten units right of the mask
    [InlineData(0f, -300f, false, false)] // a row far below, as in a scrolled list
    [InlineData(0f, 123f, false, false)] // three units above the top edge
    [InlineData(0f, 123f, true, true)] // the same, but its shadow falls into the mask
    public void A_masked_image_is_drawn_only_when_it_can_reach_into_the_mask(float x, float y, bool shadow, bool drawn)
    {
        var image = Image("Row", new Vector2(x, y), shadow);
        m_Host.Step();
        Assert.Equal(drawn ? CallsOf(image) : 0, m_Host.Graphics.DrawCalls);
    }

    [Fact]
    public void A_graphic_scrolled_out_and_back_in_is_drawn_again()
    {
        var image = Image("Row", Vector2.Zero, shadow: true);
        m_Host.Step();
        var calls = m_Host.Graphics.DrawCalls;
        Assert.Equal(CallsOf(image), calls);

        image.RectTransform.AnchoredPosition = new Vector2(0f, 400f);
        m_Host.Step();
        Assert.Equal(0, m_Host.Graphics.DrawCalls);

        image.RectTransform.AnchoredPosition = new Vector2(0f, 90f);
        m_Host.Step();
        Assert.Equal(calls, m_Host.Graphics.DrawCalls);
    }

    [Fact]
    public void The_children_of_a_culled_graphic_are_still_drawn_where_they_show()
    {
        var parent = Image("Row", new Vector2(0f, 300f), shadow: false);
        // A child hanging far below its parent, back inside the mask.
        var child = Image("Badge", Vector2.Zero, shadow: false);
        child.Transform.SetParent(parent.Transform, false);
        child.RectTransform.AnchoredPosition = new Vector2(0f, -300f);
        m_Host.Step();
        Assert.Equal(1, m_Host.Graphics.DrawCalls);
    }

    [Theory]
    [InlineData("a\nb\nc\nd\ne", true)] // five lines hang down from a box above the mask into it
    [InlineData("a", false)]
    public void A_label_outside_the_mask_is_drawn_while_its_text_runs_into_it(string value, bool drawn)
    {
        var label = DefaultControls.CreateText("Label", m_Viewport, value);
        label.RectTransform.SizeDelta = new Vector2(60f, 40f);
        label.RectTransform.AnchoredPosition = new Vector2(0f, 160f);
        label.Alignment = TextAnchor.UpperLeft;
        // The first frame lays the text out; the second knows where it runs.
        m_Host.Step(2);
        Assert.Equal(drawn, m_Host.Graphics.Texts.Count > 0);
    }

    [Fact]
    public void Nested_masks_cull_against_their_overlap()
    {
        // An inner mask reaching out to the right of the outer one: a graphic in the part outside both shows nowhere.
        var inner = UITest.Box("Inner", m_Viewport, new Vector2(150f, 0f), new Vector2(200f, 200f));
        inner.AddComponent<RectMask>();
        var hidden = Image("Hidden", Vector2.Zero, shadow: false);
        hidden.Transform.SetParent(inner.Transform, false);
        hidden.RectTransform.AnchoredPosition = new Vector2(60f, 0f);
        var shown = Image("Shown", Vector2.Zero, shadow: false);
        shown.Transform.SetParent(inner.Transform, false);
        shown.RectTransform.AnchoredPosition = new Vector2(-80f, 0f);
        m_Host.Step();
        Assert.Equal(1, m_Host.Graphics.DrawCalls);
    }

    private Image Image(string name, Vector2 position, bool shadow)
    {
        var go = UITest.Box(name, m_Viewport, position, new Vector2(40f, 40f));
        return go.AddComponent<Image>(i => i.Shadow = shadow);
    }

    /// <summary>A plain image is one fill; its shadow adds one more.</summary>
    private static int CallsOf(Image image) => image.Shadow ? 2 : 1;
}
