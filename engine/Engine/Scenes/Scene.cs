namespace Engine;

/// <summary>A loaded scene: a named set of root objects that is loaded and unloaded as one.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_Roots = [];

    internal Scene(string path)
    {
        Path = path;
    }

    /// <summary>The resource path the scene was loaded from ("Scenes/InGame"), or a built-in name.</summary>
    public string Path { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => m_Roots;

    internal void AddRoot(GameObject go)
    {
        if (!m_Roots.Contains(go))
        {
            m_Roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => m_Roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => m_Roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        if (m_Roots.Remove(go))
        {
            m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), go);
        }
    }

    public override string ToString() => Path;
}
