/*
 * Pins down what LockCollection does when it is changed during iteration: additions are seen by
 * the running loop, while removals hide an item at once but free its place only after the last
 * open iteration has ended.
 */
using Tessel.Contents;

namespace Framework.Tests.Contents;

public sealed class LockCollectionTests
{
    private static LockCollection<string> Of(params string[] items)
    {
        var c = new LockCollection<string>();
        foreach (var i in items)
        {
            c.Add(i);
        }

        return c;
    }

    [Fact]
    public void An_iteration_reaches_items_added_behind_it_and_skips_items_removed_meanwhile()
    {
        var c = Of("a", "b", "c");
        var seen = new List<string>();

        foreach (var item in c)
        {
            seen.Add(item);
            if (item == "a")
            {
                c.Remove("b");
                c.Remove("a");
                c.Add("d");
                // Both removed items still count until the loop ends: a, b and c plus the new d
                // make 4.
                Assert.Equal(4, c.Count);
            }
        }

        Assert.Equal(["a", "c", "d"], seen);
        Assert.Equal(["c", "d"], c);
    }

    [Fact]
    public void Removals_wait_for_the_last_of_nested_iterations()
    {
        var c = Of("a", "b");
        var outer = c.GetEnumerator();
        Assert.True(outer.MoveNext());
        foreach (var item in c)
        {
            c.Remove(item);
        }

        Assert.Equal(2, c.Count);
        Assert.True(c.IsLocked);
        // The outer iterator stands on "a", and "b" was removed by the inner loop, so nothing is
        // left to visit. Its lock alone kept the count at 2.
        Assert.False(outer.MoveNext());
        outer.Dispose();

        Assert.Equal(0, c.Count);
        Assert.False(c.IsLocked);
    }

    [Fact]
    public void Removing_outside_an_iteration_is_immediate_and_an_empty_or_spent_iterator_does_not_lock()
    {
        var empty = new LockCollection<string>();
        using (var e = empty.GetEnumerator())
        {
            Assert.False(e.MoveNext());
        }

        var c = Of("a");
        c.Remove("a");
        c.Remove("absent");

        Assert.Equal(0, c.Count);
        Assert.False(empty.IsLocked);
        Assert.Throws<NotImplementedException>(() => Of("x").GetEnumerator().Reset());
    }
}
