namespace Tessel.Caller;

/// <summary>The receipt of one bind: switches the bound handlers off and on, and unregisters them when disposed.</summary>
public sealed class EventHandle : IDisposable
{
    private readonly List<IPath> m_Paths = [];

    public bool Enabled { get; set; } = true;

    public IReadOnlyList<IPath> Paths => m_Paths;

    public void SetEnabled(object key, bool enabled)
    {
        var k = EventCall.ToKey(key);
        foreach (var p in m_Paths)
        {
            if (string.Equals(p.Key, k, StringComparison.Ordinal))
            {
                // Sets only the path's own flag, so a handler turned on here stays silent while
                // the handle is off.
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

    internal void Add(IPath path) => m_Paths.Add(path);
}
