/*
 * Records lifecycle callbacks as "tag.Callback" strings and compares their order after stepping a
 * headless host. Every Recorder writes to one static log, so calls on different objects land in a
 * single sequence. The constructor empties that log, because it outlives the test instance. Some
 * checks come before any step, which separates callbacks made at once from those that wait for a
 * frame.
 */
using Engine.Headless;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private static readonly List<string> s_Log = [];

    public LifecycleTests() => s_Log.Clear();

    public void Dispose() => m_Host.Dispose();

    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Set through the AddComponent callback, which runs before Awake; a tag assigned after
        /// AddComponent returned would be missing from the first log entries.
        /// </summary>
        public string Tag { get; set; } = "";

        protected override void Awake() => s_Log.Add(Tag + ".Awake");

        protected override void OnEnable() => s_Log.Add(Tag + ".OnEnable");

        protected override void Start() => s_Log.Add(Tag + ".Start");

        protected override void Update() => s_Log.Add(Tag + ".Update");

        protected override void OnDisable() => s_Log.Add(Tag + ".OnDisable");

        protected override void OnDestroy() => s_Log.Add(Tag + ".OnDestroy");
    }

    private sealed class Spawner : Behaviour
    {
        public bool Spawned;

        protected override void Update()
        {
            // Without this guard each frame would add another Recorder, and the log of the second
            // frame would hold a second Awake.
            if (!Spawned)
            {
                Spawned = true;
                GameObject.AddComponent<Recorder>(r => r.Tag = "late");
            }
        }
    }

    [Fact]
    public void Calls_run_awake_enable_start_update_in_order()
    {
        var go = new GameObject("a");
        go.AddComponent<Recorder>(r => r.Tag = "a");
        m_Host.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], s_Log);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        var go = new GameObject("s");
        go.AddComponent<Spawner>();
        m_Host.Step(1);
        // Awake and OnEnable run inside AddComponent, while Start and the first Update wait for
        // the next frame even though the spawner is still in its own Update.
        Assert.Equal(["late.Awake", "late.OnEnable"], s_Log);
        m_Host.Step(1);
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start", "late.Update"], s_Log);
    }

    [Fact]
    public void Destroying_a_parent_disables_all_then_destroys_all_top_down_at_end_of_frame()
    {
        var parent = new GameObject("p");
        parent.AddComponent<Recorder>(r => r.Tag = "p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>(r => r.Tag = "c");
        m_Host.Step();
        // Drops the start-up entries so that the log holds only what destruction causes.
        s_Log.Clear();

        EngineObject.Destroy(parent);
        // The object converts to true while it is alive, and Destroy only marks it until the frame
        // ends.
        Assert.True(parent);
        Assert.Empty(s_Log);
        m_Host.Step();

        // Updates are filtered out because the objects still take part in the frame that ends with
        // their destruction.
        Assert.Equal(["p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy"], s_Log.Where(l => !l.EndsWith(".Update", StringComparison.Ordinal)));
        Assert.False(parent);
        Assert.False(child);
    }

    [Fact]
    public void Activation_cascades_and_wakes_objects_created_inactive()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent<Recorder>(r => r.Tag = "c");
        // The parent is inactive, so even Awake is held back until the hierarchy becomes active.
        Assert.Empty(s_Log);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], s_Log);

        parent.SetActive(false);
        Assert.Equal("c.OnDisable", s_Log[^1]);
        // Deactivating the parent changes only the effective state of the child; its own flag
        // stays set, so it can return with the parent.
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }
}
