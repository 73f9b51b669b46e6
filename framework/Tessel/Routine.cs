/*
 * Turns the end of a RoutineBase run into a task and one-time callbacks. The base class steps the
 * procedure and calls Success or Fail when it ends; both settle the task first and then notify the
 * stored observers. Cancel calls neither, so a routine cancelled midway leaves its task unsettled.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Tessel.Routines;

namespace Tessel;

/// <summary>A routine whose end is awaitable: true on success, the procedure's exception on failure.</summary>
public class Routine : RoutineBase
{
    /// <summary>
    /// Must stay a field initialiser: these run before the base constructor, which may start the
    /// procedure and reach Success or Fail before it returns.
    /// </summary>
    private readonly TaskCompletionSource<bool> m_Task = new();
    private List<Action<bool, Exception?>>? m_Observe;

    public Routine(Behaviour host, IEnumerator procedure, bool autoStart = true)
        : base(host, procedure, autoStart)
    {
    }

    public Routine(Behaviour host, Func<IEnumerator> factory, bool autoStart = true)
        : base(host, factory, autoStart)
    {
    }

    public static Routine Start(Behaviour owner, IEnumerator routine) => new(owner, routine);

    public static TaskRoutine<T> Task<T>(Behaviour owner, IEnumerator routine) => new(owner, routine);

    public TaskAwaiter<bool> GetAwaiter() => m_Task.Task.GetAwaiter();

    /// <summary>Hears the outcome: later if still to come, at once if the routine has already finished.</summary>
    public void Observe(Action<bool, Exception?> callback)
    {
        var task = m_Task.Task;
        if (task.IsCompleted)
        {
            // The task wraps its failure in an AggregateException; InnerException gives the same
            // exception object that Notify passes to earlier observers.
            callback(task.IsCompletedSuccessfully, task.Exception?.InnerException);
            return;
        }

        (m_Observe ??= []).Add(callback);
    }

    protected override void Success()
    {
        m_Task.TrySetResult(true);
        Notify(true, null);
    }

    protected override void Fail(Exception ex)
    {
        m_Task.TrySetException(ex);
        Notify(false, ex);
    }

    private void Notify(bool succeeded, Exception? error)
    {
        // Detached before the calls, so each stored observer hears one outcome.
        var observers = m_Observe;
        m_Observe = null;
        if (observers is null)
        {
            return;
        }

        foreach (var o in observers)
        {
            o(succeeded, error);
        }
    }
}
