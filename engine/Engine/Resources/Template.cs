namespace Engine;

/// <summary>A named builder that creates an object tree; instantiating it builds a fresh copy.</summary>
public sealed class Template : EngineObject
{
    private readonly Func<GameObject> m_Build;

    public Template(string path, Func<GameObject> build)
        : base(path)
    {
        Path = path;
        m_Build = build;
    }

    public string Path { get; }

    /// <summary>
    /// Builds the tree with wake-up held back, places it under the parent, then wakes it, so every component
    /// sees its fields set and its place in the hierarchy when awake runs.
    /// </summary>
    public GameObject Instantiate(Transform? parent, bool worldPositionStays)
    {
        var runtime = EngineRuntime.Current;
        GameObject root;
        using (var scope = runtime.Construct())
        {
            try
            {
                root = m_Build() ?? throw new InvalidOperationException("builder returned no object");
                root.Transform.SetParent(parent, worldPositionStays);
            }
            catch (Exception ex)
            {
                scope.Abandon();
                throw new ResourceException("Template '" + Path + "' failed to build: " + ex.Message, Path, ex);
            }
        }

        return root;
    }

    internal override void DestroyNow() => IsDestroyed = true;
}

/// <summary>A resource that is missing, unreadable or failed to build; the message names the path.</summary>
public sealed class ResourceException : Exception
{
    public ResourceException(string message, string path, Exception? inner = null)
        : base(message, inner)
    {
        ResourcePath = path;
    }

    public ResourceException()
    {
        ResourcePath = string.Empty;
    }

    public ResourceException(string message)
        : base(message)
    {
        ResourcePath = string.Empty;
    }

    public ResourceException(string message, Exception inner)
        : base(message, inner)
    {
        ResourcePath = string.Empty;
    }

    public string ResourcePath { get; }
}

/// <summary>A text file from the content folder (JSON tables, stage boards, settings).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, string text)
        : base(name)
    {
        Text = text;
    }

    public string Text { get; }

    internal override void DestroyNow() => IsDestroyed = true;
}
