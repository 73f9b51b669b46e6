using System.Runtime.CompilerServices;

namespace Tessel.UI;

/// <summary>The handle returned by a stack's push and switch; it holds the opened panel once the request has run.</summary>
public sealed class StackEntry : IStackEntry
{
    private readonly IStackController m_Parent;
    private readonly TaskCompletionSource<IStackEntry> m_Task = new();

    public StackEntry(IStackController parent)
    {
        m_Parent = parent;
    }

    public UIInstance? Instance { get; private set; }

    /// <summary>True while this entry's panel is the front panel of its stack.</summary>
    public bool IsFront => m_Parent.IsFornt(this);

    /// <summary>The open, as a task, for callers that combine it with others.</summary>
    public Task<IStackEntry> Task => m_Task.Task;

    public TaskAwaiter<IStackEntry> GetAwaiter() => m_Task.Task.GetAwaiter();

    /// <summary>Closes this entry's panel and every panel above it.</summary>
    public Task Pop() => m_Parent.Pop(this);

    internal void SetInstance(UIInstance instance)
    {
        Instance = instance;
        m_Task.TrySetResult(this);
    }

    internal void SetException(Exception exception) => m_Task.TrySetException(exception);
}
