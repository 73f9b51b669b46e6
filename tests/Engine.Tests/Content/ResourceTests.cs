/*
 * Covers the resource loader and what is built on it: files found by path, registered assets,
 * templates that build objects, and scenes loaded additively. Each test gets its own game and its
 * own content folder holding one small JSON file. Asynchronous work moves forward only as the host
 * runs frames, so tests hand their tasks to the host's Await. Failures are expected either as null
 * with a logged path or as a resource exception that names the path.
 */
using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Content;

public sealed class ResourceTests : IDisposable
{
    private readonly TestGame m_Game = new();
    private readonly TempDataFolder m_Content = new("resources");

    public ResourceTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Data"));
        File.WriteAllText(Path.Combine(Root, "Data", "Table.json"), "{\"Items\":[]}");
        // The content folder is this game's own, so nothing needs putting back.
        Engine.Resources.ContentRoot = Root;
    }

    private HeadlessHost Host => m_Game.Host;

    private MemoryLogSink Log => m_Game.Log;

    private string Root => m_Content.Path;

    public void Dispose()
    {
        m_Game.Dispose();
        m_Content.Dispose();
    }

    /// <summary>
    /// Records the label and parent seen at the moment of waking, which shows whether building and
    /// placing were finished by then. The list is static and outlives a test, so a test must clear
    /// it before use.
    /// </summary>
    private sealed class Marker : Behaviour
    {
        public static readonly List<string> Log = [];
        public string Label = "";

        protected override void Awake() => Log.Add(Label + " awake under " + (Transform.Parent?.Name ?? "root"));
    }

    [Fact]
    public void Files_load_by_path_without_extension_and_missing_paths_are_named()
    {
        Assert.Equal("{\"Items\":[]}", Engine.Resources.Load<TextAsset>("Data/Table")!.Text);
        Assert.Null(Engine.Resources.Load<TextAsset>("Data/Nope"));
        Assert.True(Log.Contains(LogSeverity.Error, "Data/Nope"));
        var ex = Assert.Throws<ResourceException>(() => Engine.Resources.LoadRequired<TextAsset>("Data/Nope"));
        Assert.Equal("Data/Nope", ex.ResourcePath);
        // A path that climbs out of the content folder gives null as well.
        Assert.Null(Engine.Resources.Load<TextAsset>("../secret"));
    }

    [Fact]
    public void The_counts_of_loaded_files_and_registrations_are_this_games_and_drop_with_an_unload()
    {
        // Counts are compared with these starting values, as a new game may already have entries.
        var loaded = Engine.Resources.LoadedCount;
        var registered = Engine.Resources.RegisteredCount;
        Engine.Resources.Load<TextAsset>("Data/Table");
        Engine.Resources.Load<TextAsset>("Data/Table");
        // Of these five calls only two add to a count: the repeated load comes from the cache, the
        // missing file is not counted, and the second registration replaces the first under the
        // same path.
        Engine.Resources.Load<TextAsset>("Data/Nope");
        Engine.Resources.RegisterAsset("Census/Marker", new TextAsset("marker", "x"));
        Engine.Resources.RegisterAsset("Census/Marker", new TextAsset("marker", "y"));
        Assert.Equal((loaded + 1, registered + 1), (Engine.Resources.LoadedCount, Engine.Resources.RegisteredCount));

        // Starts at -1 so that zeros can only come from the other thread. That thread gets an
        // engine state of its own and must see neither the file nor the asset loaded here; the
        // join makes the result ready to read.
        var other = (Loaded: -1, Registered: -1);
        var thread = new Thread(() =>
        {
            using var game = new TestGame();
            other = (Engine.Resources.LoadedCount, Engine.Resources.RegisteredCount);
        });
        thread.Start();
        thread.Join();
        Assert.Equal((0, 0), other);

        // Unloading drops the cached file, while registered assets stay, since there is no file to
        // read them from again.
        Host.Await(Engine.Resources.UnloadUnusedAssets());
        Assert.Equal((0, registered + 1), (Engine.Resources.LoadedCount, Engine.Resources.RegisteredCount));
    }

    [Fact]
    public void Asynchronous_loads_never_complete_in_the_frame_they_start()
    {
        var task = Engine.Resources.LoadAsync<TextAsset>("Data/Table");
        Assert.False(task.IsCompleted);
        // Even a small file must take at least one frame, so callers can rely on the task still
        // being open when the call returns.
        var started = Time.FrameCount;
        var asset = Host.Await(task);
        Assert.NotNull(asset);
        Assert.True(Time.FrameCount > started);
    }

    [Fact]
    public void Templates_wake_after_they_are_built_and_placed()
    {
        Marker.Log.Clear();
        Engine.Resources.RegisterTemplate("Test/Panel", () =>
        {
            var root = new GameObject("Panel");
            // The label is set after the component is added, so waking right then would log an
            // empty name. The expected log needs waking to wait until the whole tree is built and
            // attached to the parent, root before child.
            root.AddComponent<Marker>().Label = "root";
            var child = new GameObject("Child", root.Transform);
            child.AddComponent<Marker>().Label = "child";
            return root;
        });
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);

        var go = EngineObject.Instantiate(Engine.Resources.Load<Template>("Test/Panel")!, parent.Transform);

        Assert.Equal(["root awake under Parent", "child awake under Panel"], Marker.Log);
        // The template sits at its own origin, so its world position is the parent's 5.
        Assert.Equal(5f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void A_template_that_throws_leaves_nothing_behind_and_names_its_path()
    {
        Engine.Resources.RegisterTemplate("Test/Broken", () =>
        {
            // An object already exists when the build fails. It must be removed again, and the
            // plain exception must arrive as a resource exception carrying the template's path.
            _ = new GameObject("Half built");
            throw new InvalidOperationException("bad field");
        });

        var ex = Assert.Throws<ResourceException>(() => EngineObject.Instantiate(Engine.Resources.Load<Template>("Test/Broken")!));
        Assert.Contains("Test/Broken", ex.Message, StringComparison.Ordinal);
        Assert.Null(GameObject.Find("Half built"));
    }

    [Fact]
    public void Additive_scenes_load_and_unload_over_frames()
    {
        Engine.Resources.RegisterScene("Scenes/Test", _ => new GameObject("SceneThing"));
        var load = SceneManager.LoadSceneAdditiveAsync("Scenes/Test");
        Assert.False(load.IsCompleted);
        var scene = Host.Await(load);
        Assert.Equal("Scenes/Test", scene.Path);
        Assert.NotNull(GameObject.Find("SceneThing"));

        // The object was created inside the scene's build callback and so belongs to that scene,
        // which is why unloading by path removes it.
        Host.Await(SceneManager.UnloadSceneAsync("Scenes/Test"));
        Assert.Null(GameObject.Find("SceneThing"));

        var missing = SceneManager.LoadSceneAdditiveAsync("Scenes/Missing");
        // The call itself returns a task even for an unknown scene; the failure appears only when
        // the task is awaited.
        var err = Assert.Throws<ResourceException>(() => Host.Await(missing));
        Assert.Contains("Scenes/Missing", err.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Objects_kept_across_scene_changes_survive_an_unload()
    {
        Engine.Resources.RegisterScene("Scenes/Keep", scene =>
        {
            var keep = new GameObject("Keeper");
            // Takes the object out of its scene's ownership during the build, so the unload
            // removes Temp but leaves Keeper.
            EngineObject.DontDestroyOnLoad(keep);
            _ = new GameObject("Temp");
        });
        Host.Await(SceneManager.LoadSceneAdditiveAsync("Scenes/Keep"));
        Host.Await(SceneManager.UnloadSceneAsync("Scenes/Keep"));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Null(GameObject.Find("Temp"));
    }
}
