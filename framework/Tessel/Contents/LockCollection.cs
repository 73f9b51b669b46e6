/*
 * Holds items in a list and postpones removals while an enumerator is active. An enumerator counts
 * itself in through Lock when it first moves and out through Unlock when disposed, so iterations
 * may nest; m_Remove collects the postponed items, MoveNext skips them, and the last Unlock takes
 * them out of m_List. An enumerator that has moved must be disposed, as foreach does, or removals
 * stay pending.
 */
using System.Collections;

namespace Tessel.Contents;

/// <summary>
/// An ordered list that may change while it is iterated: additions are seen by running iterations, removals wait
/// until the last iterator is disposed (pending items are skipped meanwhile).
/// </summary>
public class LockCollection<T> : IEnumerable<T>
    where T : class
{
    private List<T>? m_List;
    private List<T>? m_Remove;
    private int m_Lock;

    /// <summary>
    /// Includes pending items, since they stay in m_List until the last unlock.
    /// </summary>
    public int Count => m_List?.Count ?? 0;

    internal bool IsLocked => m_Lock > 0;

    public virtual void Add(T child) => (m_List ??= new List<T>(4)).Add(child);

    public virtual void Remove(T child)
    {
        // Removing at once would shift items under a running index: with A, B, C, dropping A
        // during its own visit moves B to position 0 while the index is already 1, and B would be
        // missed.
        if (m_Lock <= 0)
        {
            m_List?.Remove(child);
        }
        else
        {
            (m_Remove ??= new List<T>(2)).Add(child);
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private bool IsPending(T item) => m_Remove is { Count: > 0 } pending && pending.Contains(item);

    private void Lock() => m_Lock++;

    private void Unlock()
    {
        m_Lock--;
        // With nested iterations, only the Dispose that brings m_Lock to 0 gets past this check.
        if (m_Lock > 0 || m_Remove is not { Count: > 0 } pending)
        {
            return;
        }

        foreach (var item in pending)
        {
            // Takes out one occurrence per pending entry, so an item added again while pending is
            // skipped for now but remains afterwards.
            m_List?.Remove(item);
        }

        pending.Clear();
    }

    /// <summary>Locks the collection from its first move until it is disposed.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private LockCollection<T>? m_Owner;
        private int m_Index;
        private bool m_Locked;

        internal Enumerator(LockCollection<T> owner)
        {
            m_Owner = owner;
            m_Index = 0;
            m_Locked = false;
            Current = null!;
        }

        public T Current { get; private set; }

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            var owner = m_Owner;
            // An empty list ends here without taking the lock. Count is read afresh on each move,
            // which is how items added meanwhile get visited.
            if (owner?.m_List is not { } list || m_Index >= list.Count)
            {
                return false;
            }

            if (!m_Locked)
            {
                owner.Lock();
                m_Locked = true;
            }

            while (m_Index < list.Count)
            {
                var item = list[m_Index++];
                if (!owner.IsPending(item))
                {
                    Current = item;
                    return true;
                }
            }

            return false;
        }

        public readonly void Reset() => throw new NotImplementedException();

        public void Dispose()
        {
            // Keeps a second Dispose, or one without any move, from lowering the count for a lock
            // this enumerator does not hold.
            if (m_Locked)
            {
                m_Owner?.Unlock();
                m_Locked = false;
            }

            m_Owner = null;
            Current = null!;
        }
    }
}
