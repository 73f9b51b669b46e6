using System.Numerics;
using Engine.Headless;

namespace Engine.Tests.Content;

public sealed class ResourceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly MemoryLogSink m_Log = new();
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "plinkora-res-" + Guid.NewGuid().ToString("N"));
    private readonly string m_OldRoot = Engine.Resources.ContentRoot;

    public ResourceTests()
    {
        Debug.AddSink(m_Log);
        Directory.CreateDirectory(Path.Combine(m_Root, "Data"));
        File.WriteAllText(Path.Combine(m_Root, "Data", "Table.json"), "{\"Items\":[]}");
        Engine.Resources.ContentRoot = m_Root;
    }

    public void Dispose()
    {
        Engine.Resources.ContentRoot = m_OldRoot;
        Debug.RemoveSink(m_Log);
        m_Host.Dispose();
        Directory.Delete(m_Root, true);
    }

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
        Assert.True(m_Log.Contains(LogSeverity.Error, "Data/Nope"));
        var ex = Assert.Throws<ResourceException>(() => Engine.Resources.LoadRequired<TextAsset>("Data/Nope"));
        Assert.Equal("Data/Nope", ex.ResourcePath);
        Assert.Null(Engine.Resources.Load<TextAsset>("../secret"));
    }

    [Fact]
    public void Asynchronous_loads_never_complete_in_the_frame_they_start()
    {
        var task = Engine.Resources.LoadAsync<TextAsset>("Data/Table");
        Assert.False(task.IsCompleted);
        var started = Time.FrameCount;
        var asset = m_Host.Await(task);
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
            root.AddComponent<Marker>().Label = "root";
            var child = new GameObject("Child", root.Transform);
            child.AddComponent<Marker>().Label = "child";
            return root;
        });
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);

        var go = EngineObject.Instantiate(Engine.Resources.Load<Template>("Test/Panel")!, parent.Transform);

        Assert.Equal(["root awake under Parent", "child awake under Panel"], Marker.Log);
        Assert.Equal(5f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void A_template_that_throws_leaves_nothing_behind_and_names_its_path()
    {
        Engine.Resources.RegisterTemplate("Test/Broken", () =>
        {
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
        var scene = m_Host.Await(load);
        Assert.Equal("Scenes/Test", scene.Path);
        Assert.NotNull(GameObject.Find("SceneThing"));

        m_Host.Await(SceneManager.UnloadSceneAsync("Scenes/Test"));
        Assert.Null(GameObject.Find("SceneThing"));

        var missing = SceneManager.LoadSceneAdditiveAsync("Scenes/Missing");
        var err = Assert.Throws<ResourceException>(() => m_Host.Await(missing));
        Assert.Contains("Scenes/Missing", err.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Objects_kept_across_scene_changes_survive_an_unload()
    {
        Engine.Resources.RegisterScene("Scenes/Keep", scene =>
        {
            var keep = new GameObject("Keeper");
            EngineObject.DontDestroyOnLoad(keep);
            _ = new GameObject("Temp");
        });
        m_Host.Await(SceneManager.LoadSceneAdditiveAsync("Scenes/Keep"));
        m_Host.Await(SceneManager.UnloadSceneAsync("Scenes/Keep"));
        Assert.NotNull(GameObject.Find("Keeper"));
        Assert.Null(GameObject.Find("Temp"));
    }
}
