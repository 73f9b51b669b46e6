using System.Collections;

namespace Tessel.Routines;

/// <summary>Pooled stacks of procedures, so nesting in routines does not allocate a stack per run.</summary>
public static class StackPool
{
    private const int MaxPooled = 9;

    private static readonly Stack<Stack<IEnumerator>> s_Pool = new();

    internal static int Pooled => s_Pool.Count;

    public static Stack<IEnumerator> Borrow() => s_Pool.Count > 0 ? s_Pool.Pop() : new Stack<IEnumerator>(2);

    public static void Return(Stack<IEnumerator> stack)
    {
        if (s_Pool.Count < MaxPooled)
        {
            stack.Clear();
            s_Pool.Push(stack);
        }
    }
}
