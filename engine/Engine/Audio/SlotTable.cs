namespace Engine.Audio;

/// <summary>
/// Dense storage for device records addressed by handle ids. An id carries a generation, so a handle kept after its
/// slot was reused no longer finds anything. Adding reuses freed slots and grows only when every slot is taken.
/// </summary>
internal sealed class SlotTable<T>
    where T : struct
{
    private const int IndexBits = 20;
    private const int IndexMask = (1 << IndexBits) - 1;
    private const int MaxGeneration = (1 << (31 - IndexBits)) - 1;

    private T[] m_Items;
    private int[] m_Generations;
    private bool[] m_Used;
    private int[] m_Free;
    private int m_FreeCount;

    public SlotTable(int capacity = 16)
    {
        m_Items = new T[capacity];
        m_Generations = new int[capacity];
        m_Used = new bool[capacity];
        m_Free = new int[capacity];
    }

    /// <summary>Slots ever handed out; iterate 0..HighWater and check <see cref="IsUsed"/>.</summary>
    public int HighWater { get; private set; }

    public int Count { get; private set; }

    public T[] Items => m_Items;

    public bool IsUsed(int index) => m_Used[index];

    public int Add(in T item)
    {
        int index;
        if (m_FreeCount > 0)
        {
            index = m_Free[--m_FreeCount];
        }
        else
        {
            if (HighWater == m_Items.Length)
            {
                Grow();
            }

            index = HighWater++;
        }

        if (index > IndexMask - 1)
        {
            throw new InvalidOperationException("Too many audio handles in use");
        }

        var gen = m_Generations[index] % MaxGeneration + 1;
        m_Generations[index] = gen;
        m_Used[index] = true;
        m_Items[index] = item;
        Count++;
        return (gen << IndexBits) | (index + 1);
    }

    public bool TryIndex(int id, out int index)
    {
        index = (id & IndexMask) - 1;
        if (index < 0 || index >= HighWater || !m_Used[index] || m_Generations[index] != id >>> IndexBits)
        {
            index = -1;
            return false;
        }

        return true;
    }

    public void RemoveAt(int index)
    {
        if (!m_Used[index])
        {
            return;
        }

        m_Used[index] = false;
        m_Items[index] = default;
        m_Free[m_FreeCount++] = index;
        Count--;
    }

    private void Grow()
    {
        var size = m_Items.Length * 2;
        Array.Resize(ref m_Items, size);
        Array.Resize(ref m_Generations, size);
        Array.Resize(ref m_Used, size);
        Array.Resize(ref m_Free, size);
    }
}
