namespace Engine;

/// <summary>
/// Resources by path: templates and assets registered in code, or files under the content folder with the same
/// path and a known extension ("Data/StageMaster" is Resources/Data/StageMaster.json). Registrations are code and
/// serve every game in the process, as they would in a process with one game; a game that registers a path itself
/// finds its own registration first, so games side by side may register one path differently. The content folder
/// and the cache of loaded files are each game's own, and so are the file loaders' results.
/// </summary>
public static class Resources
{
    private static readonly object s_LoaderGate = new();
    private static readonly Registry s_Shared = new();
    private static readonly RuntimeLocal<GameResources> s_Game = new(static () => new GameResources());
    private static readonly RuntimeLocal<Settings> s_Settings = new(static () => new Settings(), carriesIntoRuntime: true);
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
            var settings = s_Settings.Value;
            return settings.ContentRoot ??= FindDefaultRoot();
        }

        set => s_Settings.Value.ContentRoot = Path.GetFullPath(value);
    }

    private static string FindDefaultRoot()
    {
        var variable = Platform.Identity.ContentDirVariable;
        var env = variable is null ? null : Environment.GetEnvironmentVariable(variable);
        return !string.IsNullOrWhiteSpace(env) ? Path.GetFullPath(env) : Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    public static void RegisterTemplate(string path, Func<GameObject> build) => Register(path, new Template(path, build), static (r, p, t) => r.Templates[p] = t);

    /// <summary>Registers an asset made in code (a sprite drawn by code, a settings object).</summary>
    public static void RegisterAsset(string path, object asset) => Register(path, asset, static (r, p, a) => r.Assets[p] = a);

    /// <summary>Registers how a scene path is built when it is loaded.</summary>
    public static void RegisterScene(string path, Action<Scene> build) => Register(path, build, static (r, p, b) => r.Scenes[p] = b);

    private static void Register<T>(string path, T item, Action<Registry, string, T> put)
    {
        lock (s_Shared)
        {
            put(s_Shared, path, item);
        }

        if (EngineRuntime.CurrentOrNull is { } runtime)
        {
            var own = s_Game.For(runtime).Own;
            lock (own)
            {
                put(own, path, item);
            }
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
        var own = s_Game.Value.Own;
        lock (own)
        {
            if (own.Scenes.TryGetValue(path, out var build))
            {
                return build;
            }
        }

        lock (s_Shared)
        {
            return s_Shared.Scenes.GetValueOrDefault(path);
        }
    }

    /// <summary>Content files this game has read and keeps cached (tables, boards, pictures, sounds).</summary>
    public static int LoadedCount
    {
        get
        {
            var cache = s_Game.Value.Cache;
            lock (cache)
            {
                return cache.Count;
            }
        }
    }

    /// <summary>Templates, assets and scene builders this game has registered by path.</summary>
    public static int RegisteredCount
    {
        get
        {
            var own = s_Game.Value.Own;
            lock (own)
            {
                return own.Templates.Count + own.Assets.Count + own.Scenes.Count;
            }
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
        var cache = s_Game.Value.Cache;
        lock (cache)
        {
            cache.Clear();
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

        var game = s_Game.Value;
        if ((FindRegistered(game.Own, path, type) ?? FindRegistered(s_Shared, path, type)) is { } registered)
        {
            return registered;
        }

        var cache = game.Cache;
        lock (cache)
        {
            if (cache.TryGetValue((path, type), out var cached))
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

                lock (cache)
                {
                    cache[(path, type)] = loaded;
                }

                return loaded;
            }
        }

        return null;
    }

    private static object? FindRegistered(Registry registry, string path, Type type)
    {
        lock (registry)
        {
            if ((type == typeof(Template) || type == typeof(object)) && registry.Templates.TryGetValue(path, out var tpl))
            {
                return tpl;
            }

            return registry.Assets.TryGetValue(path, out var asset) && type.IsInstanceOfType(asset) ? asset : null;
        }
    }

    /// <summary>Templates, assets and scene builders by path.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<string, Template> Templates = new(StringComparer.Ordinal);
        public readonly Dictionary<string, object> Assets = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Action<Scene>> Scenes = new(StringComparer.Ordinal);
    }

    /// <summary>What one game registered itself, and the files it has loaded.</summary>
    private sealed class GameResources
    {
        public readonly Registry Own = new();
        public readonly Dictionary<(string, Type), object> Cache = [];
    }

    /// <summary>One game's content folder; set before start-up, it is the game's.</summary>
    private sealed class Settings
    {
        public string? ContentRoot;
    }

    private sealed record Loader(Type Type, string[] Extensions, Func<string, string, object?> Load);
}
