using System.Collections;

namespace Engine;

/// <summary>A running routine: yield it from another routine to wait for its end.</summary>
public sealed class RoutineHandle : IYieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new(2);

    internal RoutineHandle(Behaviour host, IEnumerator body)
    {
        Host = host;
        Stack.Push(body);
    }

    public Behaviour Host { get; }

    /// <summary>What the routine is waiting on, if anything.</summary>
    internal object? Waiting { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>Set when the routine ended by an exception or by being stopped.</summary>
    public bool IsStopped { get; internal set; }

    public Exception? Fault { get; internal set; }

    public bool KeepWaiting => !IsDone;
}
