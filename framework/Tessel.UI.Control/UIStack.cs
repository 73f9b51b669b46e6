using Engine.Tasks;

namespace Tessel.UI;

/// <summary>
/// A last-in-first-out stack of panels: a pushed panel covers the one below, and closing it brings that one back.
/// Every request except the read-only ones runs through the process queue, so each starts only when the stack is idle.
/// </summary>
public class UIStack<TParam, UControl> : UIController<TParam, UControl>, IStackController
    where UControl : class, IControl
{
    /// <summary>The message of a pop whose panel is no longer on the stack.</summary>
    public const string NotFoundMessage = "指定のUIが見つかりませんでした";

    private readonly List<UIInstance> m_Stack = [];

    public int Count => m_Stack.Count;

    public bool IsEmpty => Count == 0;

    /// <summary>Opens the panel at the path over the front panel that is current when the request runs.</summary>
    public IStackEntry Push(string path, TParam prm)
    {
        var entry = new StackEntry(this);
        EnqueueProcess(() => PushImpl(entry, path, prm).Forget("pushing '" + path + "'"));
        return entry;
    }

    /// <summary>Replaces the front panel by the panel at the path; the panel below is not told.</summary>
    public IStackEntry Switch(string path, TParam prm)
    {
        var entry = new StackEntry(this);
        EnqueueProcess(() => SwitchImpl(entry, path, prm).Forget("switching to '" + path + "'"));
        return entry;
    }

    /// <summary>Closes the top <paramref name="count"/> panels; false when the stack was empty.</summary>
    public Task<bool> Pop(int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        var trigger = new TaskCompletionSource<bool>();
        EnqueueProcess(() => PopImpl(null, count, trigger).Forget("popping panels"));
        return trigger.Task;
    }

    /// <summary>Closes the panel and every panel above it; a panel not on the stack closes nothing.</summary>
    public override Task Close(IControl control)
    {
        var trigger = new TaskCompletionSource<bool>();
        EnqueueProcess(() =>
        {
            var index = m_Stack.FindIndex(x => ReferenceEquals(x.Control, control));
            if (index < 0)
            {
                trigger.TrySetResult(false);
                return;
            }

            PopImpl(null, Count - index, trigger).Forget("closing a panel");
        });
        return trigger.Task;
    }

    public virtual bool IsFornt(StackEntry entry) =>
        !IsEmpty && entry.Instance is not null && ReferenceEquals(m_Stack[^1], entry.Instance);

    /// <summary>Closes the entry's panel and every panel above it; an entry whose panel is not on the stack fails.</summary>
    public virtual Task Pop(StackEntry entry)
    {
        var trigger = new TaskCompletionSource<bool>();
        EnqueueProcess(() =>
        {
            // An entry that never opened has no panel here; popping "something" in its place would close the wrong one.
            if (entry.Instance is null && !IsEmpty)
            {
                trigger.TrySetException(new InvalidOperationException(NotFoundMessage));
                return;
            }

            PopImpl(entry.Instance, 0, trigger).Forget("popping an entry");
        });
        return trigger.Task;
    }

    /// <summary>The active panels of the type from the top down; panels switched off behind others are skipped.</summary>
    public override IEnumerable<T> GetActive<T>()
    {
        for (var i = m_Stack.Count - 1; i >= 0; i--)
        {
            if (i >= m_Stack.Count)
            {
                continue;
            }

            var control = m_Stack[i].Control;
            if (control.IsActive && control is T t)
            {
                yield return t;
            }
        }
    }

    // The request holds a process of its own around the open, so the stack has taken the new panel in before the
    // next waiting request runs and looks for its parent.
    private Task PushImpl(StackEntry entry, string path, TParam prm) =>
        OpenInProcess(entry, () => Open<UControl>(path, prm, m_Stack.Count > 0 ? m_Stack[^1] : null));

    private Task SwitchImpl(StackEntry entry, string path, TParam prm) =>
        OpenInProcess(entry, () =>
        {
            UIInstance? parent = null;
            UIInstance[] releases = [];
            if (m_Stack.Count > 0)
            {
                var top = m_Stack[^1];
                m_Stack.RemoveAt(m_Stack.Count - 1);
                releases = [top];
                parent = top.Parent;
            }

            return Change<UControl>(path, prm, parent, releases);
        });

    /// <summary>
    /// Starts the open inside a process of its own and puts the opened panel on top for the entry; a failure, of the
    /// open or of starting the process, goes to the entry. The open's own task is the one awaited here (not a wrapper
    /// around it), so taking the panel in, answering the entry and ending the process happen in one continuation.
    /// </summary>
    private async Task OpenInProcess(StackEntry entry, Func<Task<UIInstance>> open)
    {
        var started = false;
        try
        {
            StartProcess();
            started = true;
            var instance = await open();
            m_Stack.Add(instance);
            entry.SetInstance(instance);
        }
        catch (Exception ex)
        {
            entry.SetException(ex);
        }
        finally
        {
            if (started)
            {
                EndProcess();
            }
        }
    }

    private async Task PopImpl(UIInstance? instance, int count, TaskCompletionSource<bool> trigger)
    {
        // An empty stack starts no process, so the next waiting request runs straight after this one.
        if (m_Stack.Count == 0)
        {
            trigger.TrySetResult(false);
            return;
        }

        int index;
        if (instance is not null)
        {
            index = m_Stack.IndexOf(instance);
            if (index < 0)
            {
                trigger.TrySetException(new InvalidOperationException(NotFoundMessage));
                return;
            }
        }
        else
        {
            index = Math.Max(0, m_Stack.Count - count);
            instance = m_Stack[index];
        }

        var started = false;
        try
        {
            StartProcess();
            started = true;
            var release = m_Stack.GetRange(index, m_Stack.Count - index).ToArray();
            m_Stack.RemoveRange(index, m_Stack.Count - index);
            await Close(release, instance.Parent);
            trigger.TrySetResult(true);
        }
        catch (Exception ex)
        {
            trigger.TrySetException(ex);
        }
        finally
        {
            if (started)
            {
                EndProcess();
            }
        }
    }
}

/// <summary>The stack of untyped panels the game's stacks derive from.</summary>
public class UIStack : UIStack<object, IControl>
{
}
