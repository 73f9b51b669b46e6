/*
 * Exercises a three-option Dropdown by tapping its caption and items and by setting its value from
 * code. A listener added in the constructor records each reported value in m_Values, so a test can
 * tell a silent change from a reported one. The constructor's frame runs before any tap, so the
 * control is laid out when its centre is read.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class DropdownTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly Dropdown m_Dropdown;
    private readonly List<int> m_Values = [];

    public DropdownTests()
    {
        var canvas = UITest.Canvas();
        m_Dropdown = DefaultControls.CreateDropdown("Language", canvas.Transform, new Vector2(300f, 60f), ["日本語", "English", "Deutsch"]);
        m_Dropdown.OnValueChanged.AddListener(m_Values.Add);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Picking_an_item_sets_the_value_and_caption_and_closes_the_list()
    {
        Assert.Equal("日本語", m_Dropdown.CaptionText!.Value);
        m_Host.Tap(UITest.Centre(m_Dropdown));
        Assert.True(m_Dropdown.IsExpanded);
        Assert.Equal(3, m_Dropdown.Items.Count);

        // The list opens below the caption, one item height per option.
        var caption = m_Dropdown.GameObject.RectTransform!.WorldRect;
        var first = m_Dropdown.Items[0].GameObject.RectTransform!.WorldRect;
        // Y grows upwards, so the first item's top edge meets the caption's bottom edge.
        Assert.Equal(caption.YMin, first.YMax, 2);
        Assert.Equal(60f, first.Height, 2);

        m_Host.Tap(UITest.Centre(m_Dropdown.Items[2]));
        Assert.False(m_Dropdown.IsExpanded);
        Assert.Equal(2, m_Dropdown.Value);
        Assert.Equal([2], m_Values);
        Assert.Equal("Deutsch", m_Dropdown.CaptionText.Value);
        // Closing must remove the list object itself, not merely clear IsExpanded.
        Assert.Null(GameObject.Find("Dropdown List"));
    }

    [Fact]
    public void A_tap_outside_the_open_list_closes_it_without_a_change()
    {
        m_Host.Tap(UITest.Centre(m_Dropdown));
        // This point lies outside both the caption and the open list.
        m_Host.Tap(new Vector2(20f, 900f));

        Assert.False(m_Dropdown.IsExpanded);
        Assert.Equal(0, m_Dropdown.Value);
        Assert.Empty(m_Values);
    }

    [Fact]
    public void Setting_the_value_clamps_it_and_only_reports_changes()
    {
        // With three options, 7 is clamped to index 2 and reported. Assigning 2 again changes
        // nothing, and SetValueWithoutNotify updates the caption silently, so one report remains.
        m_Dropdown.Value = 7;
        m_Dropdown.Value = 2;
        m_Dropdown.SetValueWithoutNotify(1);

        Assert.Equal([2], m_Values);
        Assert.Equal("English", m_Dropdown.CaptionText!.Value);

        m_Dropdown.ClearOptions();
        Assert.Equal(0, m_Dropdown.Value);
        Assert.Equal(string.Empty, m_Dropdown.CaptionText.Value);
        // With no options left, a tap must not open an empty list.
        m_Host.Tap(UITest.Centre(m_Dropdown));
        Assert.False(m_Dropdown.IsExpanded);
    }
}
