using System.Collections;
using Engine;
using Tessel.Contents;

namespace Tessel.Routines;

/// <summary>
/// A frame-stepped procedure hosted by a component, with nested procedures run in the same engine routine and
/// result markers offered to the subclass. It is a wait instruction itself: yielding it waits while it runs.
/// </summary>
public abstract class RoutineBase : IYieldInstruction, IDisposable
{
    private Behaviour? m_Behaviour;
    private IEnumerator? m_Current;
    private readonly Func<IEnumerator>? m_Routine;
    private RoutineHandle? m_RunHandle;

    protected RoutineBase(Behaviour host, IEnumerator procedure, bool autoStart)
    {
        m_Behaviour = host;
        m_Current = procedure;
        if (autoStart)
        {
            Start();
        }
    }

    protected RoutineBase(Behaviour host, Func<IEnumerator> factory, bool autoStart)
    {
        m_Behaviour = host;
        m_Routine = factory;
        if (autoStart)
        {
            Start();
        }
    }

    /// <summary>An engine routine runs this procedure (one the engine stopped with its host no longer counts).</summary>
    public bool IsRunning => m_RunHandle is { IsDone: false };

    public bool KeepWaiting => IsRunning;

    public void Start()
    {
        if (IsRunning)
        {
            throw new InvalidOperationException("すでに実行中です。完了後に実行してください。");
        }

        if (m_Current is null)
        {
            if (m_Routine is null)
            {
                throw new InvalidOperationException("すでに実行済みです");
            }

            m_Current = m_Routine();
        }

        var host = m_Behaviour ?? throw new InvalidOperationException("the routine was cancelled and has no host.");

        // The engine runs the first step at once; a procedure that ends inside it must not leave a stale handle.
        var handle = host.StartRoutine(Run());
        if (!handle.IsDone)
        {
            m_RunHandle = handle;
        }
    }

    /// <summary>Stops the procedure where it is; its completion is never set.</summary>
    public void Cancel()
    {
        if (m_Behaviour is { } host && EngineObject.IsAlive(host))
        {
            host.StopRoutine(m_RunHandle);
            m_Behaviour = null;
            m_RunHandle = null;
        }
    }

    public void Dispose() => Cancel();

    protected abstract void Success();

    protected abstract void Fail(Exception ex);

    /// <summary>Offered every result marker; true ends the routine at once without success or failure.</summary>
    protected virtual bool Result(IHasResult result) => false;

    private IEnumerator Run()
    {
        var current = m_Current;
        m_Current = null;
        Stack<IEnumerator>? stack = null;
        Exception? error = null;
        while (current is not null)
        {
            bool moved;
            try
            {
                moved = current.MoveNext();
            }
            catch (Exception ex)
            {
                error = ex;
                break;
            }

            if (!moved)
            {
                current = stack is { Count: > 0 } ? stack.Pop() : null;
                continue;
            }

            var yielded = current.Current;
            if (yielded is IHasResult result)
            {
                if (Result(result))
                {
                    m_RunHandle = null;
                    yield break;
                }

                if (result.Next)
                {
                    continue;
                }

                yield return yielded;
                continue;
            }

            if (yielded is IEnumerator nested)
            {
                (stack ??= StackPool.Borrow()).Push(current);
                current = nested;
                continue;
            }

            yield return yielded;
        }

        m_RunHandle = null;
        if (stack is not null)
        {
            StackPool.Return(stack);
        }

        if (error is not null)
        {
            ContentsLog.Warning("[tessel-routine] handle error {0}", error);
            Fail(error);
        }
        else
        {
            Success();
        }
    }
}
