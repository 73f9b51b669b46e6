/*
 * Checks where layout groups, a grid and a content fitter put and size their children. A test
 * builds a panel on the canvas with UITest.Box, adds the layout components and children, and steps
 * the host so that the layout runs. It then compares rectangles, in most cases through
 * FromTopLeft, which turns world rectangles into offsets from the panel's upper-left corner. Sizes
 * and positions must be read after the step, since the children start with the sizes given to
 * them.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly Canvas m_Canvas;

    public LayoutTests() => m_Canvas = UITest.Canvas();

    public void Dispose() => m_Host.Dispose();

    private static RectTransform Child(Transform parent, Vector2 size)
    {
        var go = GameObject.CreateUI("c", parent);
        go.RectTransform!.SizeDelta = size;
        return go.RectTransform;
    }

    /// <summary>A child's rectangle relative to its parent's upper-left corner, y measured downwards.</summary>
    private static Rect FromTopLeft(RectTransform child)
    {
        var parent = ((RectTransform)child.Parent!).WorldRect;
        var r = child.WorldRect;
        // World y grows upwards, so the top edge is YMax, and the parent's top minus the child's
        // top gives a distance downwards.
        return new Rect(r.XMin - parent.XMin, parent.YMax - r.YMax, r.Width, r.Height);
    }

    [Fact]
    public void A_vertical_group_stacks_from_the_top_with_padding_and_spacing_and_fills_the_width()
    {
        var panel = UITest.Box("panel", m_Canvas.Transform, Vector2.Zero, new Vector2(300f, 500f));
        panel.AddComponent<VerticalLayoutGroup>(g =>
        {
            // The values are left, right, top and bottom. The panel is 300 wide, so 300 - 10 - 20
            // leaves 270 for each child, whatever width it asked for.
            g.Padding = new RectOffset(10f, 20f, 5f, 0f);
            g.Spacing = 4f;
        });
        var a = Child(panel.Transform, new Vector2(50f, 50f));
        var b = Child(panel.Transform, new Vector2(50f, 80f));
        // An inactive child must take up neither height nor spacing. If it counted, its 1000 units
        // would push c far below the expected place.
        var hidden = Child(panel.Transform, new Vector2(50f, 1000f));
        hidden.GameObject.SetActive(false);
        var c = Child(panel.Transform, new Vector2(50f, 30f));
        m_Host.Step();

        // Heights are kept and widths filled. The tops run from 5 for a, to 5 + 50 + 4 = 59 for b,
        // to 59 + 80 + 4 = 143 for c.
        Assert.Equal(new Rect(10f, 5f, 270f, 50f), FromTopLeft(a));
        Assert.Equal(new Rect(10f, 59f, 270f, 80f), FromTopLeft(b));
        Assert.Equal(new Rect(10f, 143f, 270f, 30f), FromTopLeft(c));
        // Axis 1 is the vertical one. The sum is 173, with two gaps for three active children.
        Assert.Equal(5f + 50f + 4f + 80f + 4f + 30f, panel.GetComponent<VerticalLayoutGroup>()!.GetPreferredSize(1));
    }

    /// <summary>
    /// A 100 by 100 child in a 300 by 400 group leaves 200 and 300 units free. The upper left uses
    /// none of that, the centre half of it (100, 150) and the lower right all of it.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 100f, 150f)]
    [InlineData(TextAnchor.LowerRight, 200f, 300f)]
    public void Child_alignment_places_children_that_do_not_fill_the_group(TextAnchor alignment, float x, float y)
    {
        var panel = UITest.Box("panel", m_Canvas.Transform, Vector2.Zero, new Vector2(300f, 400f));
        panel.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.ChildAlignment = alignment;
            // Both width settings have to be off. Otherwise the child would be widened to fill the
            // group, as in the stacking test, and no horizontal room would be left to align in.
            g.ChildControlWidth = false;
            g.ChildForceExpandWidth = false;
        });
        var a = Child(panel.Transform, new Vector2(100f, 100f));
        m_Host.Step();

        Assert.Equal(new Rect(x, y, 100f, 100f), FromTopLeft(a));
    }

    [Fact]
    public void A_grid_fills_rows_of_as_many_cells_as_fit_and_a_fitter_sizes_it_to_its_rows()
    {
        // Three cells and two gaps need 3 * 100 + 2 * 10 = 320, which fits in 330, while a fourth
        // would need 430. The height of 10 is just a start, which the fitter replaces.
        var panel = UITest.Box("grid", m_Canvas.Transform, Vector2.Zero, new Vector2(330f, 10f));
        panel.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(100f, 50f);
            g.Spacing = new Vector2(10f, 20f);
            g.Padding = new RectOffset(0f, 0f, 8f, 8f);
        });
        panel.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var cells = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            // The 7 by 7 size must not show in the result, because the grid gives its children the
            // cell size.
            cells.Add(Child(panel.Transform, new Vector2(7f, 7f)));
        }

        m_Host.Step();

        // Five cells in rows of three make two rows, so the height is 136 with the gap and the
        // padding.
        Assert.Equal(8f + 50f + 20f + 50f + 8f, panel.RectTransform!.Size.Y);
        // Index 2 is the third column, at 2 * (100 + 10) = 220. Index 3 starts the second row, at
        // 8 + 50 + 20 = 78.
        Assert.Equal(new Rect(220f, 8f, 100f, 50f), FromTopLeft(cells[2]));
        Assert.Equal(new Rect(0f, 78f, 100f, 50f), FromTopLeft(cells[3]));
    }

    [Fact]
    public void Nested_groups_measure_their_children_and_texts_their_lines()
    {
        var column = UITest.Box("column", m_Canvas.Transform, Vector2.Zero, new Vector2(200f, 10f));
        // The column takes its children's heights from what they prefer, and the fitter then takes
        // the column's own height from their sum.
        column.AddComponent<VerticalLayoutGroup>(g => g.ChildControlHeight = true);
        column.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);

        var row = GameObject.CreateUI("row", column.Transform);
        // The row leaves its child's height alone, so the child's 70 units become the height the
        // row prefers and passes up to the column.
        row.AddComponent<HorizontalLayoutGroup>(g => g.ChildControlHeight = false);
        Child(row.Transform, new Vector2(40f, 70f));
        var fixedHeight = GameObject.CreateUI("fixed", column.Transform);
        fixedHeight.AddComponent<LayoutElement>(e => e.PreferredHeight = 25f);
        var label = GameObject.CreateUI("label", column.Transform);
        var text = label.AddComponent<Text>(t =>
        {
            t.FontSize = 20f;
            t.Value = "one two three four five six";
        });
        m_Host.Step();

        // The label wraps at the column's 200 units, which the width pass set before heights were measured.
        Assert.Equal(200f, text.RectTransform.Size.X);
        var textHeight = text.LineCount * Fonts.Default.LineHeight(20f);
        Assert.True(text.LineCount > 1);
        Assert.Equal(70f + 25f + textHeight, column.RectTransform!.Size.Y, 3);
    }

    [Fact]
    public void A_child_whose_minimum_exceeds_the_group_keeps_its_minimum()
    {
        // Collects what is logged while the layout runs, so the test can require that a minimum
        // wider than the group causes no message. The sink is registered globally, so the finally
        // block has to remove it even when an assertion fails.
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            var panel = UITest.Box("panel", m_Canvas.Transform, Vector2.Zero, new Vector2(100f, 300f));
            panel.AddComponent<VerticalLayoutGroup>();
            var wide = Child(panel.Transform, new Vector2(10f, 10f));
            wide.GameObject.AddComponent<LayoutElement>(e => e.MinWidth = 150f);
            m_Host.Step();

            // The group is only 100 wide, yet the minimum of 150 wins over filling the width.
            Assert.Equal(150f, wide.Size.X);
            Assert.Empty(log.Lines);
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }

    [Fact]
    public void Ignored_children_keep_their_own_place()
    {
        var panel = UITest.Box("panel", m_Canvas.Transform, Vector2.Zero, new Vector2(300f, 300f));
        panel.AddComponent<VerticalLayoutGroup>();
        var badge = Child(panel.Transform, new Vector2(20f, 20f));
        badge.AnchoredPosition = new Vector2(33f, 44f);
        // The badge comes first among the children. That a still starts at 0 shows that an ignored
        // child is neither moved nor given any room.
        badge.GameObject.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        var a = Child(panel.Transform, new Vector2(50f, 50f));
        m_Host.Step();

        Assert.Equal(new Vector2(33f, 44f), badge.AnchoredPosition);
        Assert.Equal(0f, FromTopLeft(a).Y);
    }
}
