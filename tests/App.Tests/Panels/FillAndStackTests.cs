/*
 * Exercises the input blocker shared by two UI stacks: the system one and a second on a canvas of
 * its own. Each stack holds one count on Fill while its panel transition runs, and the blocking
 * image stays enabled while the count is above zero. A button on the second canvas shows whether
 * taps really get through, by way of m_Clicks.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace App.Tests.Panels;

public sealed class FillAndStackTests : IDisposable
{
    private readonly AppUIWorld m_World = new();
    private readonly DefaultUIStack m_Other;
    private readonly Button m_Below;
    private int m_Clicks;

    public FillAndStackTests()
    {
        // The two durations differ so that one stack finishes while the other is still busy, which
        // leaves a stretch with a count of exactly one to test.
        TestPanels.Scaling("Test/Quick", show: 0.1f);
        TestPanels.Scaling("Test/Slow", show: 0.3f);

        // A screen canvas under the system UI, with a stack of its own and a button to try the blocker on.
        var canvas = DefaultControls.CreateCanvas("Screen", UIStyle.ReferenceResolution);
        m_Other = GameObject.CreateUI("OtherStack", canvas.Transform).AddComponent<DefaultUIStack>();
        m_Other.GameObject.RectTransform!.Stretch();
        m_Below = DefaultControls.CreateButton("Below", canvas.Transform, "Below", new Vector2(200, 100));
        m_Below.OnClick.AddListener(() => m_Clicks++);
        m_World.Host.Step();
    }

    public void Dispose() => m_World.Dispose();

    private Fill Fill => m_World.Fill;

    [Fact]
    public void Two_busy_stacks_hold_two_counts_and_input_returns_only_when_both_are_done()
    {
        var quick = m_World.Stack.Push("Test/Quick");
        var slow = m_Other.Push("Test/Slow");
        Assert.Equal(2, Fill.FilledCount);
        Assert.True(Fill.Image!.Enabled);

        m_World.Host.Await(quick.Task);
        Assert.Equal(1, Fill.FilledCount);
        Assert.True(Fill.Image.Enabled);
        // One stack is still showing its panel, so this tap must be swallowed.
        m_World.Press(m_Below);
        Assert.Equal(0, m_Clicks);

        m_World.Host.Await(slow.Task);
        Assert.Equal(0, Fill.FilledCount);
        Assert.False(Fill.Image.Enabled);

        // The test panels draw nothing, so with the blocker gone the button beneath them takes the tap.
        m_World.Press(m_Below);
        Assert.Equal(1, m_Clicks);
    }

    [Fact]
    public void Destroying_a_busy_stack_gives_its_count_back()
    {
        m_Other.Push("Test/Slow");
        m_World.Stack.Push("Test/Slow");
        Assert.Equal(2, Fill.FilledCount);

        // The stack is destroyed in the middle of its transition and will never finish it, so its
        // count has to be released by the destruction. Otherwise the blocker would stay on for
        // good.
        EngineObject.Destroy(m_Other.GameObject);
        m_World.Host.Step();

        Assert.Equal(1, Fill.FilledCount);
        m_World.Settle();
        Assert.Equal(0, Fill.FilledCount);
    }

    [Fact]
    public void Nested_on_and_off_block_from_the_first_on_to_the_last_off()
    {
        Fill.On();
        Fill.On();
        Fill.Off();
        Assert.True(Fill.Image!.Enabled);

        Fill.Off();
        Assert.False(Fill.Image.Enabled);

        // An Off with no On before it is remembered as a debt: the count goes from 0 to -1, the
        // next On brings it to 0 and still does not block, and only the one after, at 1, does.
        Fill.Off();
        Fill.On();
        Assert.False(Fill.Image.Enabled);
        Fill.On();
        Assert.True(Fill.Image.Enabled);
    }
}
