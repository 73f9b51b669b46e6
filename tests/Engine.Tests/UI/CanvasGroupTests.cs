/*
 * Checks how a CanvasGroup affects the buttons beneath it: whether taps reach them, whether they
 * are interactable, and how nested groups combine. Each test builds boxes under a shared canvas,
 * adds groups and buttons, and steps the host so the hierarchy takes effect before it taps or
 * reads a state. Buttons made by MakeButton append their name to a list the test owns, so the list
 * gives both which buttons were clicked and in what order.
 */
using System.Numerics;
using Engine.Headless;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasGroupTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(540, 960);
    private readonly Canvas m_Canvas;

    public CanvasGroupTests() => m_Canvas = UITest.Canvas();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// All buttons get the same size and offset, so those placed under equally centred parents
    /// overlap and only stacking or group settings decide which one a tap reaches.
    /// </summary>
    private Button MakeButton(string name, Transform parent, List<string> clicks)
    {
        var go = UITest.Box(name, parent, Vector2.Zero, new Vector2(200f, 100f));
        go.AddComponent<Image>();
        var b = go.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_tap_through_to_what_lies_beneath()
    {
        var clicks = new List<string>();
        // Creation order matters: this button is the earlier sibling, so the panel and its child
        // lie on top of it.
        MakeButton("under", m_Canvas.Transform, clicks);
        var panel = UITest.Box("panel", m_Canvas.Transform, Vector2.Zero, new Vector2(540f, 960f));
        var group = panel.AddComponent<CanvasGroup>();
        var over = MakeButton("over", panel.Transform, clicks);
        m_Host.Step();

        m_Host.Tap(UITest.Centre(over));
        Assert.Equal(["over"], clicks);

        group.BlocksRaycasts = false;
        // The list still holds the first tap, so the expected pair means this second tap reached
        // only the lower button.
        m_Host.Tap(UITest.Centre(over));
        Assert.Equal(["over", "under"], clicks);
    }

    [Fact]
    public void A_non_interactable_group_disables_the_buttons_below_until_it_allows_them_again()
    {
        var clicks = new List<string>();
        var panel = UITest.Box("panel", m_Canvas.Transform, Vector2.Zero, new Vector2(540f, 960f));
        var group = panel.AddComponent<CanvasGroup>();
        var button = MakeButton("b", panel.Transform, clicks);
        m_Host.Step();

        group.Interactable = false;
        m_Host.Step();
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        // The button's own Interactable was never changed, so IsInteractable must be taking the
        // group above into account.
        Assert.False(button.IsInteractable());
        m_Host.Tap(UITest.Centre(button));
        Assert.Empty(clicks);

        group.Interactable = true;
        m_Host.Step();
        // The earlier tap left the pointer over the button, so the test only rules out disabled
        // instead of demanding the normal state.
        Assert.NotEqual(SelectionState.Disabled, button.CurrentSelectionState);
        m_Host.Tap(UITest.Centre(button));
        Assert.Equal(["b"], clicks);
    }

    [Fact]
    public void A_group_ignoring_its_parents_is_interactable_under_a_locked_group()
    {
        var clicks = new List<string>();
        var outer = UITest.Box("outer", m_Canvas.Transform, Vector2.Zero, new Vector2(540f, 960f));
        outer.AddComponent<CanvasGroup>(g => g.Interactable = false);
        var inner = UITest.Box("inner", outer.Transform, Vector2.Zero, new Vector2(540f, 960f));
        // The inner group is interactable itself and cuts the chain to its parents, so the outer
        // lock does not reach the button.
        inner.AddComponent<CanvasGroup>(g => g.IgnoreParentGroups = true);
        var button = MakeButton("b", inner.Transform, clicks);
        m_Host.Step();

        m_Host.Tap(UITest.Centre(button));
        Assert.Equal(["b"], clicks);
    }

    [Theory]
    [InlineData("lifts its lock")]
    [InlineData("locks below")]
    [InlineData("ignores its parents")]
    [InlineData("is switched off")]
    [InlineData("moves out from under")]
    public void A_button_at_rest_shows_the_lock_of_the_groups_above_as_they_change(string change)
    {
        // Every case starts from the same nesting: a locked outer group, an unlocked inner group
        // and a button inside. No input is sent, so the button has to notice the change in its
        // groups without any pointer event.
        var outer = UITest.Box("outer", m_Canvas.Transform, Vector2.Zero, new Vector2(540f, 960f));
        var locked = outer.AddComponent<CanvasGroup>(g => g.Interactable = false);
        var inner = UITest.Box("inner", outer.Transform, Vector2.Zero, new Vector2(540f, 960f));
        var own = inner.AddComponent<CanvasGroup>();
        var button = MakeButton("b", inner.Transform, []);
        m_Host.Step(2);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);

        // Only the case that locks the inner group ends disabled; the other four must release the
        // button.
        var disabled = false;
        switch (change)
        {
            case "lifts its lock":
                locked.Interactable = true;
                break;
            case "locks below":
                locked.Interactable = true;
                // The button must be seen released first. Otherwise the final disabled state could
                // be left over from the outer lock and prove nothing about the inner one.
                m_Host.Step(2);
                Assert.NotEqual(SelectionState.Disabled, button.CurrentSelectionState);
                own.Interactable = false;
                disabled = true;
                break;
            case "ignores its parents":
                own.IgnoreParentGroups = true;
                break;
            case "is switched off":
                locked.Enabled = false;
                break;
            default:
                // Handles "moves out from under": the inner box goes directly beneath the canvas,
                // so the locked group is no longer among its ancestors.
                inner.Transform.SetParent(m_Canvas.Transform, false);
                break;
        }

        m_Host.Step(2);
        Assert.Equal(disabled, button.CurrentSelectionState == SelectionState.Disabled);
    }
}
