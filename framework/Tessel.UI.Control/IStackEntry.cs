using System.Runtime.CompilerServices;

namespace Tessel.UI;

/// <summary>The handle of a push or switch: awaiting it waits until the panel has fully opened and rethrows a failed open.</summary>
public interface IStackEntry
{
    TaskAwaiter<IStackEntry> GetAwaiter();
}
