using Engine.Headless;

namespace Engine.Tests.Core;

/// <summary>The runtime's census of live objects, components and textures: every way in is matched by a way out.</summary>
public sealed class CensusTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    private EngineRuntime Runtime => m_Host.Runtime;

    private (int Objects, int Components) Count() => (Runtime.LiveObjectCount, Runtime.LiveComponentCount);

    private sealed class Probe : Behaviour
    {
    }

    private sealed class OtherProbe : Behaviour
    {
    }

    /// <summary>A root with two children, one carrying a grandchild; each object carries a probe besides its transform.</summary>
    private static GameObject Tree()
    {
        var root = new GameObject("root");
        root.AddComponent<Probe>();
        var a = new GameObject("a", root.Transform);
        a.AddComponent<Probe>();
        var b = GameObject.CreateUI("b", root.Transform);
        b.AddComponent(typeof(Probe));
        var c = new GameObject("c", a.Transform);
        c.AddComponent<Probe>(static _ => { });
        return root;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tree_counts_every_object_and_component_and_its_destruction_takes_them_all_back(bool immediate)
    {
        var before = Count();
        var root = Tree();
        Assert.Equal((before.Objects + 4, before.Components + 8), Count());

        if (immediate)
        {
            EngineObject.DestroyImmediate(root);
        }
        else
        {
            EngineObject.Destroy(root);
            // Destruction waits for the end of the frame; until then the tree is still alive.
            Assert.Equal((before.Objects + 4, before.Components + 8), Count());
            m_Host.Step();
        }

        Assert.Equal(before, Count());
    }

    [Fact]
    public void A_child_destroyed_before_its_parent_and_a_component_removed_on_its_own_are_counted_off_once()
    {
        var before = Count();
        var root = Tree();
        var a = root.Transform.GetChild(0).GameObject;
        EngineObject.Destroy(root.GetComponent<Probe>());
        EngineObject.Destroy(a);
        m_Host.Step();
        // The child "a" and its grandchild went with their four components, and the root lost its probe.
        Assert.Equal((before.Objects + 2, before.Components + 3), Count());

        // A pending destruction of a component and of its object in the same frame counts the component off once.
        var b = root.Transform.GetChild(0).GameObject;
        EngineObject.Destroy(b.GetComponent<Probe>());
        EngineObject.Destroy(root);
        EngineObject.Destroy(root);
        m_Host.Step();
        EngineObject.DestroyImmediate(root);
        Assert.Equal(before, Count());
    }

    [Fact]
    public void An_object_dropped_out_of_every_scene_still_counts_until_it_is_destroyed()
    {
        var before = Count();
        var parked = new GameObject("parked");
        parked.AddComponent<Probe>();
        parked.AddComponent<OtherProbe>();
        EngineObject.DontDestroyOnLoad(parked);
        Assert.Equal((before.Objects + 1, before.Components + 3), Count());

        EngineObject.DestroyImmediate(parked);
        Assert.Equal(before, Count());
    }

    [Fact]
    public void A_texture_counts_until_it_is_destroyed_and_a_second_destruction_changes_nothing()
    {
        var before = Runtime.LiveTextureCount;
        var texture = m_Host.Graphics.CreateTexture("t", 2, 2, new byte[16]);
        Assert.Equal(before + 1, Runtime.LiveTextureCount);

        EngineObject.DestroyImmediate(texture);
        EngineObject.Destroy(texture);
        m_Host.Step();
        Assert.Equal(before, Runtime.LiveTextureCount);
    }

    [Fact]
    public void An_object_or_texture_kept_after_its_game_ended_does_not_keep_the_game()
    {
        var (runtime, kept) = EndAGameKeepingItsThings();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();

        Assert.False(runtime.IsAlive);
        GC.KeepAlive(kept);
    }

    // A process-wide cache may hold a game's picture or object past the game's end; the count goes, not the game.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference Runtime, object[] Kept) EndAGameKeepingItsThings()
    {
        WeakReference? runtime = null;
        object[]? kept = null;
        var thread = new Thread(() =>
        {
            var host = new HeadlessHost();
            runtime = new WeakReference(host.Runtime);
            kept = [host.Graphics.CreateTexture("kept", 1, 1, new byte[4]), Tree()];
            host.Dispose();
        });
        thread.Start();
        thread.Join();
        return (runtime!, kept!);
    }

    [Fact]
    public void Each_game_keeps_its_own_census()
    {
        var before = Count();
        var texture = m_Host.Graphics.CreateTexture("t", 1, 1, new byte[4]);
        var other = (Objects: -1, Textures: -1);
        var thread = new Thread(() =>
        {
            using var host = new HeadlessHost();
            _ = Tree();
            other = (host.Runtime.LiveObjectCount, host.Runtime.LiveTextureCount);
        });
        thread.Start();
        thread.Join();

        Assert.Equal((4, 0), other);
        Assert.Equal(before, Count());
        EngineObject.DestroyImmediate(texture);
    }
}
