using Engine.Tasks;

namespace Engine;

/// <summary>
/// The world and its frame loop. One thread: input, routines and task continuations, update, fixed steps,
/// late update, animation, the destroy queue, then drawing. Work added during a phase runs in the next one.
/// </summary>
public sealed partial class EngineRuntime : IDisposable
{
    // Each thread runs at most one game; the static entry points (Time, Input, Resources, Debug...) read this one.
    [ThreadStatic]
    private static EngineRuntime? s_Current;

    private object?[] m_Locals = new object?[16];

    private readonly List<Behaviour?> m_Update = [];
    private readonly List<Behaviour?> m_LateUpdate = [];
    private readonly List<Behaviour?> m_FixedUpdate = [];
    private readonly List<Behaviour> m_PendingStart = [];
    private readonly List<Behaviour> m_StartBatch = [];
    private readonly List<EngineObject> m_DestroyQueue = [];
    private readonly List<EngineObject> m_DestroyBatch = [];
    private readonly List<Scene> m_Scenes = [];
    private readonly List<(FramePhase Phase, int Order, IFrameSystem System)> m_Systems = [];
    private (FramePhase Phase, int Order, IFrameSystem System)[] m_SystemRun = [];
    private bool m_SystemsChanged;
    private readonly Dictionary<Type, object> m_Services = [];
    private readonly List<GameObject> m_Constructed = [];
    private SynchronizationContext? m_PreviousContext;
    private int m_ConstructDepth;
    private int m_UpdateHoles;
    private float m_FixedAccumulator;
    private bool m_Disposed;

    public EngineRuntime(IGraphicsDevice? graphics, IInputDevice? input)
    {
        if (s_Current is not null && !s_Current.m_Disposed)
        {
            throw new InvalidOperationException("An engine runtime is already running on this thread");
        }

        // The settings this thread was given before the game started (identity, data folder, log sinks) are the game's.
        RuntimeLocals.CarryInto(this);
        Graphics = graphics;
        Input.Attach(this, input);
        Sync = new FrameSynchronizationContext(Environment.CurrentManagedThreadId);
        m_PreviousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Sync);
        PersistentScene = new Scene("DontDestroyOnLoad");
        MainScene = new Scene("Main");
        m_Scenes.Add(MainScene);
        ActiveScene = MainScene;
        s_Current = this;
        if (graphics is not null)
        {
            Renderer = new SceneRenderer(graphics);
            AddSystem(FramePhase.Render, Renderer);
        }
    }

    public static EngineRuntime Current => s_Current is { m_Disposed: false } r ? r : throw new InvalidOperationException("No engine runtime is running on this thread");

    public static EngineRuntime? CurrentOrNull => s_Current is { m_Disposed: false } r ? r : null;

    public IGraphicsDevice? Graphics { get; }

    /// <summary>What draws each frame onto <see cref="Graphics"/>; null without a device.</summary>
    public SceneRenderer? Renderer { get; }

    /// <summary>This game's clock and application switches, read through <see cref="Time"/> and <see cref="Application"/>.</summary>
    internal TimeState Clock { get; } = new();

    public FrameSynchronizationContext Sync { get; }

    public RoutineScheduler Routines { get; } = new();

    public FrameTimers Timers { get; } = new();

    /// <summary>The scene new root objects go into.</summary>
    public Scene ActiveScene { get; set; }

    public Scene MainScene { get; }

    /// <summary>Objects here survive scene changes.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<Scene> Scenes => m_Scenes;

    /// <summary>Screen size in pixels (the window, or the headless host's virtual screen).</summary>
    public int ScreenWidth => Graphics?.Width ?? VirtualScreenWidth;

    public int ScreenHeight => Graphics?.Height ?? VirtualScreenHeight;

    internal int VirtualScreenWidth { get; set; } = 540;

    internal int VirtualScreenHeight { get; set; } = 960;

    /// <summary>Most fixed steps one frame may run, so a long stall cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    internal bool IsConstructing => m_ConstructDepth > 0;

    public int BehaviourCount => m_Update.Count - m_UpdateHoles;

    /// <summary>
    /// Moves whenever something a pointer raycast or a control's state reads may have changed: a behaviour turned on
    /// or off, a UI rectangle moved or resized, the hierarchy rearranged, a raycast or interaction switch flipped. A
    /// pointer that has not moved over a stamp that has not moved hits what it hit before.
    /// </summary>
    internal int UIStamp { get; private set; }

    /// <summary>Moves the running game's <see cref="UIStamp"/>.</summary>
    internal static void NoteUIChange()
    {
        if (s_Current is { } r)
        {
            r.UIStamp++;
        }
    }

    /// <summary>Sets a field a raycast or a control's state reads, moving the stamp only when the value changes.</summary>
    internal static void SetUIValue<T>(ref T field, T value)
        where T : IEquatable<T>
    {
        if (!field.Equals(value))
        {
            field = value;
            NoteUIChange();
        }
    }

    /// <summary>Registers a subsystem for a phase; lower order runs first.</summary>
    public void AddSystem(FramePhase phase, IFrameSystem system, int order = 0)
    {
        // After every system of the same or an earlier place, so systems of equal order run in the order they were
        // added. Placed by hand: a query's sort here had some thirty generic methods compiled at start-up.
        var at = m_Systems.Count;
        while (at > 0 && (m_Systems[at - 1].Phase > phase || (m_Systems[at - 1].Phase == phase && m_Systems[at - 1].Order > order)))
        {
            at--;
        }

        m_Systems.Insert(at, (phase, order, system));
        m_SystemsChanged = true;
    }

    public void RemoveSystem(IFrameSystem system)
    {
        m_Systems.RemoveAll(s => ReferenceEquals(s.System, system));
        m_SystemsChanged = true;
    }

    /// <summary>Per-runtime singletons of engine subsystems (physics world, tween runner, audio mixer).</summary>
    public T GetService<T>(Func<EngineRuntime, T> create)
        where T : class
    {
        if (!m_Services.TryGetValue(typeof(T), out var s))
        {
            s = create(this);
            m_Services[typeof(T)] = s;
        }

        return (T)s;
    }

    public T? FindService<T>()
        where T : class => m_Services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>
    /// Makes this runtime the calling thread's: the static entry points read its state and awaits resume in its loop.
    /// The game's main thread is entered when the runtime is made; another thread enters before it drives the game.
    /// </summary>
    public void EnterThread()
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        s_Current = this;
        SynchronizationContext.SetSynchronizationContext(Sync);
    }

    /// <summary>
    /// Returns every setting the calling thread holds outside a running game (identity, data folder, log sinks and
    /// switches, advert settings, framework log levels, registrations) to its defaults, so the next game the thread
    /// starts begins as a fresh process would. Tests and tools that run many games one after another call it between them.
    /// </summary>
    public static void ResetThreadSettings() => RuntimeLocals.ForgetDetached();

    internal object? GetLocalSlot(int id)
    {
        var locals = m_Locals;
        return (uint)id < (uint)locals.Length ? locals[id] : null;
    }

    internal object SetLocalSlot(int id, object value)
    {
        if (id >= m_Locals.Length)
        {
            Array.Resize(ref m_Locals, Math.Max(id + 1, m_Locals.Length * 2));
        }

        m_Locals[id] = value;
        return value;
    }

    /// <summary>Runs one frame with the given real seconds since the last one.</summary>
    public void Frame(float realDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        if (!ReferenceEquals(s_Current, this))
        {
            // A frame is always this game's, whichever thread steps it; the thread keeps it afterwards.
            s_Current = this;
        }

        var ctx = SynchronizationContext.Current;
        if (!ReferenceEquals(ctx, Sync))
        {
            SynchronizationContext.SetSynchronizationContext(Sync);
        }

        realDeltaSeconds = Math.Clamp(realDeltaSeconds, 0f, 0.25f);
        var time = Clock;
        time.FrameCount++;
        time.UnscaledDeltaTime = realDeltaSeconds;
        time.UnscaledTime += realDeltaSeconds;
        time.DeltaTime = realDeltaSeconds * time.TimeScale;
        time.TimeSinceStart += time.DeltaTime;

        Input.Poll(this);
        RunSystems(FramePhase.Input);
        Sync.Pump();

        Timers.Tick();
        Sync.Pump();
        Routines.Tick();
        Sync.Pump();

        RunStarts();
        RunList(m_Update, Behaviour.Callbacks.Update);
        RunSystems(FramePhase.Update);
        Sync.Pump();

        RunFixedSteps();
        Sync.Pump();

        RunList(m_LateUpdate, Behaviour.Callbacks.LateUpdate);
        RunSystems(FramePhase.LateUpdate);
        Sync.Pump();

        RunSystems(FramePhase.Animate);
        Sync.Pump();

        RunSystems(FramePhase.PostLateUpdate);
        ProcessDestroyQueue();
        Compact();

        RunSystems(FramePhase.Render);
    }

    private void RunSystems(FramePhase phase)
    {
        // Systems added or removed while a phase runs take effect from the next phase, never mid-walk.
        if (m_SystemsChanged)
        {
            m_SystemRun = [.. m_Systems];
            m_SystemsChanged = false;
        }

        var run = m_SystemRun;
        for (var i = 0; i < run.Length; i++)
        {
            var s = run[i];
            if (s.Phase != phase)
            {
                continue;
            }

            try
            {
                s.System.Run(phase);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, s.System.GetType().Name + " (" + phase + ")");
            }
        }
    }

    private void RunFixedSteps()
    {
        var time = Clock;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        m_FixedAccumulator += scaled;
        var steps = 0;
        var fixedDt = time.FixedDeltaTime;
        while (m_FixedAccumulator >= fixedDt - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            m_FixedAccumulator -= fixedDt;
            steps++;
            time.InFixedStep = true;
            time.DeltaTime = fixedDt;
            RunList(m_FixedUpdate, Behaviour.Callbacks.FixedUpdate);
            RunSystems(FramePhase.FixedStep);
            time.FixedTime += fixedDt;
            time.InFixedStep = false;
        }

        if (steps == MaxFixedStepsPerFrame && m_FixedAccumulator > fixedDt)
        {
            // Drop what cannot be caught up rather than slowing every later frame.
            m_FixedAccumulator = 0f;
        }

        time.DeltaTime = scaled;
        time.UnscaledDeltaTime = unscaled;
    }

    private void RunStarts()
    {
        if (m_PendingStart.Count == 0)
        {
            return;
        }

        m_StartBatch.AddRange(m_PendingStart);
        m_PendingStart.Clear();
        foreach (var b in m_StartBatch)
        {
            b.PendingStart = false;
            if (!b.Started && b.IsOn && !b.IsDestroyed)
            {
                b.InvokeStart();
            }
        }

        m_StartBatch.Clear();
    }

    private void RunList(List<Behaviour?> list, Behaviour.Callbacks which)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.IsOn)
            {
                continue;
            }

            try
            {
                switch (which)
                {
                    case Behaviour.Callbacks.Update:
                        b.InvokeUpdate();
                        break;
                    case Behaviour.Callbacks.LateUpdate:
                        b.InvokeLateUpdate();
                        break;
                    default:
                        b.InvokeFixedUpdate();
                        break;
                }
            }
            catch (Exception ex)
            {
                b.LogCallbackException(ex, which.ToString());
            }
        }
    }

    internal void RegisterBehaviour(Behaviour b)
    {
        UIStamp++;
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            m_PendingStart.Add(b);
        }

        var o = b.Overrides;
        if ((o & Behaviour.Callbacks.Update) != 0 && b.UpdateSlot < 0)
        {
            b.UpdateSlot = m_Update.Count;
            m_Update.Add(b);
        }

        if ((o & Behaviour.Callbacks.LateUpdate) != 0 && b.LateUpdateSlot < 0)
        {
            b.LateUpdateSlot = m_LateUpdate.Count;
            m_LateUpdate.Add(b);
        }

        if ((o & Behaviour.Callbacks.FixedUpdate) != 0 && b.FixedUpdateSlot < 0)
        {
            b.FixedUpdateSlot = m_FixedUpdate.Count;
            m_FixedUpdate.Add(b);
        }
    }

    internal void UnregisterBehaviour(Behaviour b)
    {
        UIStamp++;
        // Slots are cleared, not removed, so a list being iterated keeps its shape; holes are compacted later.
        if (b.UpdateSlot >= 0)
        {
            m_Update[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            m_UpdateHoles++;
        }

        if (b.LateUpdateSlot >= 0)
        {
            m_LateUpdate[b.LateUpdateSlot] = null;
            b.LateUpdateSlot = -1;
            m_UpdateHoles++;
        }

        if (b.FixedUpdateSlot >= 0)
        {
            m_FixedUpdate[b.FixedUpdateSlot] = null;
            b.FixedUpdateSlot = -1;
            m_UpdateHoles++;
        }
    }

    private void Compact()
    {
        if (m_UpdateHoles == 0)
        {
            return;
        }

        CompactList(m_Update, static (b, i) => b.UpdateSlot = i);
        CompactList(m_LateUpdate, static (b, i) => b.LateUpdateSlot = i);
        CompactList(m_FixedUpdate, static (b, i) => b.FixedUpdateSlot = i);
        m_UpdateHoles = 0;
    }

    private static void CompactList(List<Behaviour?> list, Action<Behaviour, int> setSlot)
    {
        var w = 0;
        for (var r = 0; r < list.Count; r++)
        {
            var b = list[r];
            if (b is null)
            {
                continue;
            }

            list[w] = b;
            setSlot(b, w);
            w++;
        }

        list.RemoveRange(w, list.Count - w);
    }

    internal void QueueDestroy(EngineObject obj) => m_DestroyQueue.Add(obj);

    /// <summary>Destroys what was requested this frame; destructions requested meanwhile are handled in the same pass.</summary>
    private void ProcessDestroyQueue()
    {
        while (m_DestroyQueue.Count > 0)
        {
            m_DestroyBatch.AddRange(m_DestroyQueue);
            m_DestroyQueue.Clear();
            foreach (var obj in m_DestroyBatch)
            {
                try
                {
                    obj.DestroyNow();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, "Destroying '" + obj.Name + "'");
                }
            }

            m_DestroyBatch.Clear();
        }
    }

    /// <summary>Holds back awake and enable calls for objects built inside the scope until it ends.</summary>
    public ConstructionScope Construct()
    {
        m_ConstructDepth++;
        return new ConstructionScope(this, m_Constructed.Count);
    }

    internal void NoteCreated(GameObject go)
    {
        if (m_ConstructDepth > 0)
        {
            m_Constructed.Add(go);
        }
    }

    internal void EndConstruct(int start, bool abandon)
    {
        m_ConstructDepth--;
        if (m_ConstructDepth > 0 && !abandon)
        {
            return;
        }

        var created = m_Constructed.GetRange(start, m_Constructed.Count - start);
        m_Constructed.RemoveRange(start, m_Constructed.Count - start);
        if (abandon)
        {
            foreach (var go in created)
            {
                if (go.Transform.Parent is null || !created.Contains(go.Transform.Parent.GameObject))
                {
                    EngineObject.DestroyImmediate(go);
                }
            }

            return;
        }

        foreach (var go in created)
        {
            go.WakeHeldBack();
        }
    }

    internal GameObject? FindRoot(string name)
    {
        foreach (var s in m_Scenes)
        {
            foreach (var go in s.RootObjects)
            {
                if (go.Name == name && go.ActiveInHierarchy)
                {
                    return go;
                }
            }
        }

        foreach (var go in PersistentScene.RootObjects)
        {
            if (go.Name == name && go.ActiveInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Every loaded scene including the persistent one, for drawing and searching.</summary>
    public void GetAllScenes(List<Scene> into)
    {
        into.AddRange(m_Scenes);
        into.Add(PersistentScene);
    }

    internal void AddScene(Scene scene) => m_Scenes.Add(scene);

    internal void RemoveScene(Scene scene)
    {
        m_Scenes.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            ActiveScene = MainScene;
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        foreach (var scene in m_Scenes.ToArray())
        {
            foreach (var go in scene.RootObjects.ToArray())
            {
                EngineObject.DestroyImmediate(go);
            }
        }

        foreach (var go in PersistentScene.RootObjects.ToArray())
        {
            EngineObject.DestroyImmediate(go);
        }

        foreach (var s in m_Services.Values)
        {
            (s as IDisposable)?.Dispose();
        }

        m_Services.Clear();
        Routines.Clear();
        Timers.Clear();
        Input.Attach(this, null);
        RuntimeLocals.HandBack(this);
        m_Disposed = true;
        if (ReferenceEquals(s_Current, this))
        {
            s_Current = null;
        }

        if (ReferenceEquals(SynchronizationContext.Current, Sync))
        {
            SynchronizationContext.SetSynchronizationContext(m_PreviousContext);
        }
    }

    /// <summary>The scope returned by <see cref="Construct"/>.</summary>
    public readonly struct ConstructionScope : IDisposable
    {
        private readonly EngineRuntime m_Runtime;
        private readonly int m_Start;
        private readonly StrongBox<bool> m_Abandoned;

        internal ConstructionScope(EngineRuntime runtime, int start)
        {
            m_Runtime = runtime;
            m_Start = start;
            m_Abandoned = new StrongBox<bool>(false);
        }

        /// <summary>Destroys what the scope built instead of waking it (the builder failed).</summary>
        public void Abandon() => m_Abandoned.Value = true;

        public void Dispose() => m_Runtime.EndConstruct(m_Start, m_Abandoned.Value);
    }

    private sealed class StrongBox<T>(T value)
    {
        public T Value = value;
    }
}
