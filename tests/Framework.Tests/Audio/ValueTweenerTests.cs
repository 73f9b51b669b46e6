/*
 * Checks how ValueTweener moves a float over time. Each test starts a tween, feeds elapsed seconds
 * to Get and compares the value that comes back. Get both advances the tween and returns its
 * value, so the number and size of the calls decide the result.
 */
using Tessel.Audio;

namespace Framework.Tests.Audio;

public sealed class ValueTweenerTests
{
    [Fact]
    public void A_zero_time_tween_ends_on_the_first_positive_delta_and_calls_back_once()
    {
        var calls = 0;
        var tweener = new ValueTweener(0.2f);
        tweener.Start(1f, 0f, () => calls++);

        // A delta of zero leaves even a zero-time tween running at the constructor's 0.2; the
        // positive delta that follows ends it.
        Assert.Equal(0.2f, tweener.Get(0f));
        Assert.True(tweener.IsRunning);
        Assert.Equal(1f, tweener.Get(1f / 60f));
        Assert.False(tweener.IsRunning);
        Assert.Equal(1f, tweener.Get(1f / 60f));
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.0f, 2f)]
    public void Values_move_linearly_from_the_start_to_the_end(float elapsed, float expected)
    {
        var tweener = new ValueTweener(0f);
        tweener.Start(0f, 4f, 2f);

        Assert.Equal(expected, tweener.Get(elapsed), 0.0001f);
        Assert.True(tweener.IsRunning);
    }

    [Fact]
    public void An_easing_curve_shapes_the_progress()
    {
        var tweener = new ValueTweener(0f, static p => p * p);
        tweener.Start(0f, 10f, 1f);

        // Half the time gives progress 0.5, the curve squares it to 0.25, and a quarter of the way
        // from 0 to 10 is 2.5.
        Assert.Equal(2.5f, tweener.Get(0.5f), 0.0001f);
    }

    [Fact]
    public void Starting_from_the_current_value_replaces_the_running_tween_and_its_callback()
    {
        var first = 0;
        var tweener = new ValueTweener(0f);
        tweener.Start(0f, 1f, 1f, () => first++);
        tweener.Get(0.5f);
        tweener.Start(0f, 1f);

        // The first tween had reached 0.5, so the second runs from 0.5 to 0 and is at 0.25
        // halfway.
        Assert.Equal(0.25f, tweener.Get(0.5f), 0.0001f);
        tweener.Get(1f);
        Assert.Equal(0, first);
    }

    [Theory]
    [InlineData(true, 8f, 1)]
    [InlineData(false, 4f, 0)]
    public void Stop_jumps_to_the_end_and_calls_back_only_when_completing(bool complete, float value, int calls)
    {
        var called = 0;
        var tweener = new ValueTweener(0f);
        tweener.Start(0f, 8f, 2f, () => called++);
        // One of two seconds puts the value at 4, which is what a Stop without completion must
        // keep.
        tweener.Get(1f);

        tweener.Stop(complete);
        tweener.Stop(complete);

        Assert.False(tweener.IsRunning);
        Assert.Equal(value, tweener.CurrentValue);
        Assert.Equal(calls, called);
    }
}
