/*
 * Completes a task with the first yielded marker that implements IHasResult of T. RoutineBase
 * offers each marker to Result; a match settles the task, notifies the observers and returns true,
 * which ends the run, so procedure code after that yield does not execute. A procedure that ends
 * without a match goes through Success into Fail.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Tessel.Routines;

namespace Tessel;

/// <summary>A routine that completes with the first value its procedure yields as a result marker.</summary>
public class TaskRoutine<T> : RoutineBase
{
    private readonly TaskCompletionSource<T> m_Task = new();
    private List<Action<T, Exception?>>? m_Observe;

    public TaskRoutine(Behaviour host, IEnumerator procedure, bool autoStart = true)
        : base(host, procedure, autoStart)
    {
    }

    public TaskRoutine(Behaviour host, Func<IEnumerator> factory, bool autoStart = true)
        : base(host, factory, autoStart)
    {
    }

    public TaskAwaiter<T> GetAwaiter() => m_Task.Task.GetAwaiter();

    /// <summary>Hears the outcome: later if still to come, at once if the routine has already finished.</summary>
    public void Observe(Action<T, Exception?> callback)
    {
        var task = m_Task.Task;
        if (task.IsCompletedSuccessfully)
        {
#pragma warning disable RS0030 // The task has completed; reading its value cannot block.
            callback(task.Result, null);
#pragma warning restore RS0030
            return;
        }

        if (task.IsCompleted)
        {
            // The value is only a filler on failure, so callbacks must test the exception first:
            // for int they receive 0 with a non-null exception.
            callback(default!, task.Exception?.InnerException);
            return;
        }

        (m_Observe ??= []).Add(callback);
    }

    protected override bool Result(IHasResult result)
    {
        // Markers of another type are passed over and the procedure goes on. The interface is
        // covariant for reference types: a Result of string completes a TaskRoutine of object, a
        // Result of int does not.
        if (result is not IHasResult<T> typed)
        {
            return false;
        }

        var value = typed.Value;
        m_Task.TrySetResult(value);
        Notify(value, null);
        return true;
    }

    /// <summary>
    /// Reaching the end without a value is a failure here, so awaiting code gets an exception
    /// instead of waiting forever.
    /// </summary>
    protected override void Success() => Fail(new NoResultTaskRoutineException("not result task."));

    protected override void Fail(Exception ex)
    {
        m_Task.TrySetException(ex);
        Notify(default!, ex);
    }

    private void Notify(T value, Exception? error)
    {
        var observers = m_Observe;
        m_Observe = null;
        if (observers is null)
        {
            return;
        }

        foreach (var o in observers)
        {
            o(value, error);
        }
    }
}
