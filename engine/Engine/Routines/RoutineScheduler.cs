using System.Collections;

namespace Engine;

/// <summary>Steps every routine once per frame, in start order.</summary>
public sealed class RoutineScheduler
{
    private readonly List<RoutineHandle> m_Routines = [];
    private int m_Stepping = -1;

    public int Count => m_Routines.Count;

    internal RoutineHandle Start(Behaviour host, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!EngineObject.IsAlive(host) || !host.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException("Routine cannot start: '" + host.Name + "' is inactive or destroyed");
        }

        var handle = new RoutineHandle(host, body);
        m_Routines.Add(handle);
        // The first step runs at once, as a plain call would, up to the first yield.
        Advance(handle);
        return handle;
    }

    internal void Stop(RoutineHandle handle)
    {
        if (handle.IsDone)
        {
            return;
        }

        handle.IsDone = true;
        handle.IsStopped = true;
        handle.Stack.Clear();
    }

    internal void StopAll(Behaviour host)
    {
        foreach (var r in m_Routines)
        {
            if (ReferenceEquals(r.Host, host))
            {
                Stop(r);
            }
        }
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in m_Routines)
        {
            if (!r.IsDone && ReferenceEquals(r.Host.GameObject, go))
            {
                Stop(r);
            }
        }
    }

    /// <summary>Advances each routine that is not waiting; routines started during this pass wait for the next frame.</summary>
    internal void Tick()
    {
        var count = m_Routines.Count;
        for (m_Stepping = 0; m_Stepping < count; m_Stepping++)
        {
            var r = m_Routines[m_Stepping];
            if (!r.IsDone)
            {
                Advance(r);
            }
        }

        m_Stepping = -1;
        m_Routines.RemoveAll(static r => r.IsDone);
    }

    private static bool IsWaiting(RoutineHandle r)
    {
        switch (r.Waiting)
        {
            case null:
                return false;
            case IYieldInstruction y:
                return y.KeepWaiting;
            case Task t:
                return !t.IsCompleted;
            default:
                return false;
        }
    }

    private void Advance(RoutineHandle r)
    {
        if (IsWaiting(r))
        {
            return;
        }

        r.Waiting = null;
        // Nested routines that finish hand control back to their parent in the same step.
        while (r.Stack.Count > 0 && !r.IsDone)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                r.Fault = ex;
                Stop(r);
                r.Host.LogCallbackException(ex, "routine");
                return;
            }

            if (r.IsDone)
            {
                return;
            }

            if (!moved)
            {
                // A finished iterator has already run its finally blocks; other enumerators belong to their makers.
                r.Stack.Pop();
                continue;
            }

            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                r.Stack.Push(nested);
                continue;
            }

            r.Waiting = yielded;
            // Timed waits start counting when yielded, not on the next frame's first look.
            _ = IsWaiting(r);
            return;
        }

        if (r.Stack.Count == 0)
        {
            r.IsDone = true;
        }
    }

    internal void Clear()
    {
        foreach (var r in m_Routines)
        {
            Stop(r);
        }

        m_Routines.Clear();
    }
}
