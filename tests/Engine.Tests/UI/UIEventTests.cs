/*
 * Checks that listeners added or removed while an event is being invoked leave that invocation
 * unchanged and count from the next one.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIEventTests
{
    [Fact]
    public void Listeners_changed_during_an_invoke_take_effect_from_the_next_one()
    {
        var ev = new UIEvent<int>();
        var log = new List<string>();
        Action<int>? second = null;
        void First(int v)
        {
            log.Add("first " + v);
            ev.RemoveListener(second!);
            ev.AddListener(x => log.Add("late " + x));
        }

        second = v => log.Add("second " + v);
        ev.AddListener(First);
        ev.AddListener(second);

        ev.Invoke(1);
        Assert.Equal(["first 1", "second 1"], log);

        // First has to go before the second invoke, or it would add another late listener. Having
        // run once, it has added exactly one.
        ev.RemoveListener(First);
        log.Clear();
        ev.Invoke(2);
        Assert.Equal(["late 2"], log);

        ev.RemoveAllListeners();
        ev.Invoke(3);
        Assert.Equal(0, ev.ListenerCount);
        Assert.Equal(["late 2"], log);
    }
}
