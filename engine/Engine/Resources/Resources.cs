namespace Engine;

/// <summary>
/// Resources by path: templates and assets registered in code, or files under the content folder with the same
/// path and a known extension ("Data/StageMaster" is Resources/Data/StageMaster.json). What a game registers, its
/// content folder and its cache are its own; the file loaders are code and serve every game in the process.
/// </summary>
public static class Resources
{
    private static readonly object s_LoaderGate = new();
    private static readonly RuntimeLocal<Store> s_Store = new(static () => new Store(), carriesIntoRuntime: true);
    private static Loader[] s_Loaders = [];

    static Resources()
    {
        RegisterLoader<TextAsset>([".json", ".txt", ".bytes"], static (full, path) => new TextAsset(path, File.ReadAllText(full)));
    }

    /// <summary>
    /// The folder content files are read from: the one set, else the identity's content variable, else "Resources"
    /// beside the program.
    /// </summary>
    public static string ContentRoot
    {
        get
        {
            var store = s_Store.Value;
            return store.ContentRoot ??= FindDefaultRoot();
        }

        set => s_Store.Value.ContentRoot = Path.GetFullPath(value);
    }

    private static string FindDefaultRoot()
    {
        var variable = Platform.Identity.ContentDirVariable;
        var env = variable is null ? null : Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    public static void RegisterTemplate(string path, Func<GameObject> build)
    {
        var store = s_Store.Value;
        lock (store)
        {
            store.Templates[path] = new Template(path, build);
        }
    }

    /// <summary>Registers an asset made in code (a sprite drawn by code, a settings object).</summary>
    public static void RegisterAsset(string path, object asset)
    {
        var store = s_Store.Value;
        lock (store)
        {
            store.Assets[path] = asset;
        }
    }

    /// <summary>Registers how a scene path is built when it is loaded.</summary>
    public static void RegisterScene(string path, Action<Scene> build)
    {
        var store = s_Store.Value;
        lock (store)
        {
            store.Scenes[path] = build;
        }
    }

    /// <summary>Teaches every game of the process to read files of these extensions as T (audio clips, textures).</summary>
    public static void RegisterLoader<T>(string[] extensions, Func<string, string, T> load)
        where T : class
    {
        lock (s_LoaderGate)
        {
            s_Loaders = [.. Array.FindAll(s_Loaders, l => l.Type != typeof(T)), new Loader(typeof(T), extensions, (full, path) => load(full, path))];
        }
    }

    internal static Action<Scene>? FindScene(string path)
    {
        var store = s_Store.Value;
        lock (store)
        {
            return store.Scenes.GetValueOrDefault(path);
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
        var store = s_Store.Value;
        lock (store)
        {
            store.Cache.Clear();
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

        var store = s_Store.Value;
        lock (store)
        {
            if ((type == typeof(Template) || type == typeof(object)) && store.Templates.TryGetValue(path, out var tpl))
            {
                return tpl;
            }

            if (store.Assets.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset))
            {
                return asset;
            }

            if (store.Cache.TryGetValue((path, type), out var cached))
            {
                return cached;
            }
        }

        if (path.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            error = "Resource path leaves the content folder: \"" + path + "\"";
            return null;
        }

        var loaders = s_Loaders;
        foreach (var loader in loaders)
        {
            if (!type.IsAssignableFrom(loader.Type))
            {
                continue;
            }

            foreach (var ext in loader.Extensions)
            {
                var full = Path.Combine(store.ContentRoot ??= FindDefaultRoot(), path + ext);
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

                lock (store)
                {
                    store.Cache[(path, type)] = loaded;
                }

                return loaded;
            }
        }

        return null;
    }

    /// <summary>One game's registrations, content folder and cache.</summary>
    private sealed class Store
    {
        public readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Action<Scene>> Scenes = new(StringComparer.Ordinal);
        public readonly Dictionary<(string, Type), object> Cache = [];
        public string? ContentRoot;
    }

    private sealed record Loader(Type Type, string[] Extensions, Func<string, string, object?> Load);
}
