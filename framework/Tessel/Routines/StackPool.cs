using System.Collections;

namespace Tessel.Routines;

/// <summary>Pooled stacks of procedures, so nesting in routines does not allocate a stack per run.</summary>
public static class StackPool
{
    private const int MaxPooled = 9;

    // A pool per thread: games side by side each borrow from their own, without a lock.
    [ThreadStatic]
    private static Stack<Stack<IEnumerator>>? s_Pool;

    internal static int Pooled => Pool.Count;

    private static Stack<Stack<IEnumerator>> Pool => s_Pool ??= new Stack<Stack<IEnumerator>>();

    public static Stack<IEnumerator> Borrow() => Pool.Count > 0 ? Pool.Pop() : new Stack<IEnumerator>(2);

    public static void Return(Stack<IEnumerator> stack)
    {
        var pool = Pool;
        if (pool.Count < MaxPooled)
        {
            stack.Clear();
            pool.Push(stack);
        }
    }
}
