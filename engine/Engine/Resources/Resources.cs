namespace Engine;

/// <summary>
/// Resources by path: templates and assets registered in code, or files under the content folder with the same
/// path and a known extension ("Data/StageMaster" is Resources/Data/StageMaster.json).
/// </summary>
public static class Resources
{
    private static readonly object s_Gate = new();
    private static readonly Dictionary<string, Template> s_Templates = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> s_Assets = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Action<Scene>> s_Scenes = new(StringComparer.Ordinal);
    private static readonly List<Loader> s_Loaders = [];
    private static readonly Dictionary<(string, Type), object> s_Cache = [];
    private static string? s_ContentRoot;

    static Resources()
    {
        RegisterLoader<TextAsset>([".json", ".txt", ".bytes"], static (full, path) => new TextAsset(path, File.ReadAllText(full)));
    }

    /// <summary>The folder content files are read from; by default "Resources" beside the program.</summary>
    public static string ContentRoot
    {
        get => s_ContentRoot ??= FindDefaultRoot();
        set => s_ContentRoot = Path.GetFullPath(value);
    }

    private static string FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("PLINKORA_CONTENT_DIR");
        return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        lock (s_Gate)
        {
            s_Templates[path] = new Template(path, build);
        }
    }

    /// <summary>Registers an asset made in code (a sprite drawn by code, a settings object).</summary>
    public static void RegisterAsset(string path, object asset)
    {
        lock (s_Gate)
        {
            s_Assets[path] = asset;
        }
    }

    /// <summary>Registers how a scene path is built when it is loaded.</summary>
    public static void RegisterScene(string path, Action<Scene> build)
    {
        lock (s_Gate)
        {
            s_Scenes[path] = build;
        }
    }

    /// <summary>Teaches the loader to read files of these extensions as T (audio clips, textures).</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, string, T> load)
        where T : class
    {
        lock (s_Gate)
        {
            s_Loaders.RemoveAll(l => l.Type == typeof(T));
            s_Loaders.Add(new Loader(typeof(T), extensions, (full, path) => load(full, path)));
        }
    }

    internal static Action<Scene>? FindScene(string path)
    {
        lock (s_Gate)
        {
            return s_Scenes.GetValueOrDefault(path);
        }
    }

    public static bool Exists(string path) => Find(path, typeof(object), out _) is not null;

    /// <summary>Loads a resource; a missing one is logged with its path and gives null.</summary>
    public static T? Load<T>(string path)
        where T : class
    {
        try
        {
            var found = Find(path, typeof(T), out var error);
            if (found is T t)
            {
                return t;
            }

            Debug.LogError(error ?? ("Resource not found: \"" + path + "\" (" + typeof(T).Name + ")"));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or FormatException)
        {
            Debug.LogError("Resource \"" + path + "\" could not be read: " + ex.Message);
            return null;
        }
    }

    /// <summary>Loads a resource or throws a <see cref="ResourceException"/> naming the path.</summary>
    public static T LoadRequired<T>(string path)
        where T : class
    {
        var found = Find(path, typeof(T), out var error);
        return found as T ?? throw new ResourceException(error ?? ("Resource not found: \"" + path + "\" (" + typeof(T).Name + ")"), path);
    }

    /// <summary>Loads on a later frame, as a streamed load would; completes with null when missing.</summary>
    public static async Task<T?> LoadAsync<T>(string path, CancellationToken token = default)
        where T : class
    {
        await Tasks.FrameTask.NextFrame(token);
        return Load<T>(path);
    }

    /// <summary>Drops cached file assets; code-registered templates and assets stay.</summary>
    public static async Task UnloadUnusedAssets()
    {
        lock (s_Gate)
        {
            s_Cache.Clear();
        }

        await Tasks.FrameTask.NextFrame();
    }

    private static object? Find(string path, Type type, out string? error)
    {
        error = null;
        if (string.IsNullOrEmpty(path))
        {
            error = "Resource path is empty";
            return null;
        }

        lock (s_Gate)
        {
            if ((type == typeof(Template) || type == typeof(object)) && s_Templates.TryGetValue(path, out var tpl))
            {
                return tpl;
            }

            if (s_Assets.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset))
            {
                return asset;
            }

            if (s_Cache.TryGetValue((path, type), out var cached))
            {
                return cached;
            }
        }

        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            error = "Resource path leaves the content folder: \"" + path + "\"";
            return null;
        }

        Loader[] loaders;
        lock (s_Gate)
        {
            loaders = [.. s_Loaders];
        }

        foreach (var loader in loaders)
        {
            if (!type.IsAssignableFrom(loader.Type))
            {
                continue;
            }

            foreach (var ext in loader.Extensions)
            {
                var full = Path.Combine(ContentRoot, path + ext);
                if (!File.Exists(full))
                {
                    continue;
                }

                var loaded = loader.Load(full, path);
                if (loaded is null)
                {
                    error = "Resource \"" + path + "\" is not a readable " + loader.Type.Name;
                    return null;
                }

                lock (s_Gate)
                {
                    s_Cache[(path, type)] = loaded;
                }

                return loaded;
            }
        }

        return null;
    }

    private sealed record Loader(Type Type, string[] Extensions, Func<string, string, object?> Load);
}
