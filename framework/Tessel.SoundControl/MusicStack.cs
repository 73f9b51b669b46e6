namespace Tessel.Audio;

/// <summary>
/// The requested tracks, newest on top. Unless <see cref="IsCacheInfoInStack"/>, only the top entry keeps its loaded
/// track; entries below load again when they come back.
/// </summary>
public sealed class MusicStack
{
    private readonly Stack<Entry> m_Entries = new();

    public bool IsCacheInfoInStack { get; set; }

    public int Count => m_Entries.Count;

    public Entry? Top => m_Entries.Count > 0 ? m_Entries.Peek() : null;

    public Entry Push(object prm)
    {
        if (!IsCacheInfoInStack && Top is { } top)
        {
            top.Main.Music = null;
        }

        var entry = new Entry(new MusicRequest(prm));
        m_Entries.Push(entry);
        return entry;
    }

    /// <summary>Removes the top entry and gives the new top, or null when the stack is now (or was) empty.</summary>
    public Entry? Pop()
    {
        if (m_Entries.Count == 0)
        {
            return null;
        }

        m_Entries.Pop().Main.Music = null;
        return Top;
    }

    public void Clear()
    {
        while (m_Entries.Count > 0)
        {
            m_Entries.Pop().Main.Music = null;
        }
    }

    /// <summary>From the top down, the loaded track of the first entry for this very parameter object.</summary>
    public MusicInfo? GetInfo(object prm)
    {
        foreach (var e in m_Entries)
        {
            if (e.Main.Music is { } music && ReferenceEquals(e.Main.Param, prm))
            {
                return music;
            }
        }

        return null;
    }

    /// <summary>One requested track on the stack.</summary>
    public sealed class Entry(MusicRequest main)
    {
        public MusicRequest Main { get; } = main;
    }
}
