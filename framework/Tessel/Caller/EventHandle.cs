/*
 * Holds the paths that one EventCall.Bind creates. A handler runs only while both its own flag and
 * the handle's flag are on, so switching the handle off and on keeps the choices made per key.
 */
namespace Tessel.Caller;

/// <summary>The receipt of one bind: switches the bound handlers off and on, and unregisters them when disposed.</summary>
public sealed class EventHandle : IDisposable
{
    private readonly List<IPath> m_Paths = [];
    private bool m_Enabled = true;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            m_Enabled = value;
            foreach (var p in m_Paths)
            {
                if (p is HandlePath h)
                {
                    h.m_HandleEnabled = value;
                }
            }
        }
    }

    public IReadOnlyList<IPath> Paths => m_Paths;

    public void SetEnabled(object key, bool enabled)
    {
        var k = EventCall.ToKey(key);
        // A key that no path has changes nothing.
        foreach (var p in m_Paths)
        {
            if (string.Equals(p.Key, k, StringComparison.Ordinal))
            {
                p.Enabled = enabled;
            }
        }
    }

    public void Dispose()
    {
        foreach (var p in m_Paths)
        {
            p.Dispose();
        }
    }

    internal void Add(IPath path)
    {
        if (path is HandlePath h)
        {
            // Copies the current flag, so a path added while the handle is off starts silent too.
            h.m_HandleEnabled = m_Enabled;
        }

        m_Paths.Add(path);
    }
}
