/*
 * Holds the node of the scene tree: an owned component list, the active state, and the calls that
 * wake, enable, disable and destroy components. Activity changes enter through SetActive or
 * OnParentChanged, and UpdateHierarchyActive carries them down the children. Components added
 * while the object is inactive, or while the runtime is constructing, stay unawakened until
 * WakeComponents reaches them. Destruction disables the whole tree first, then runs destroy
 * callbacks and marks objects and components as gone. Callbacks may change the tree or the list
 * while these walks run, so the walks that invoke them use indexes and read the state again after
 * a call.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>An object in a scene: a name, an active flag, a transform, components and children.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform stays at index 0: the constructor adds it first and RemoveComponentNow refuses
    /// to take it out.
    /// </summary>
    private readonly List<Component> m_Components = new(4);

    // The census of the game this object was made in (null outside any game), counted off where it was counted on.
    private readonly RuntimeCensus? m_Census;
    private bool m_ActiveSelf = true;
    /// <summary>
    /// Cached result of the own flag combined with the parent's state. UpdateHierarchyActive
    /// compares against it to detect a real change, so writing it elsewhere decides whether
    /// callbacks run later.
    /// </summary>
    private bool m_ActiveInHierarchy;

    /// <summary>Creates a root object in the active scene.</summary>
    public GameObject(string name = "GameObject")
        : this(name, null, false)
    {
    }

    /// <summary>Creates an object under a parent (keeping local values), or a root when the parent is null.</summary>
    public GameObject(string name, Transform? parent)
        : this(name, parent, false)
    {
    }

    private GameObject(string name, Transform? parent, bool rect)
        : base(name)
    {
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        // Marked by hand because the transform does not go through WakeIfActive; without this,
        // WakeComponents would call InvokeAwake on it at the next activation.
        Transform.Awoken = true;
        m_Components.Add(Transform);
        var runtime = EngineRuntime.CurrentOrNull;
        m_Census = runtime?.Census;
        if (m_Census is not null)
        {
            // Every object comes with its transform.
            m_Census.Objects++;
            m_Census.Components++;
        }

        if (parent is null)
        {
            Scene = runtime?.ActiveScene;
            Scene?.AddRoot(this);
            // Set directly, with no wake pass, since the only component so far is the transform.
            m_ActiveInHierarchy = true;
        }
        else
        {
            Transform.SetParent(parent, false);
            m_ActiveInHierarchy = parent.GameObject.ActiveInHierarchy;
        }

        runtime?.NoteCreated(this);
    }

    /// <summary>Creates an object laid out by a rect transform, for UI.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null) => new(name, parent, true);

    public Transform Transform { get; }

    /// <summary>The rect transform of a UI object, or null for a plain object.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>
    /// A destroyed object reads as inactive whatever the cached flag holds, which also keeps it out
    /// of active-only searches.
    /// </summary>
    public bool ActiveInHierarchy => m_ActiveInHierarchy && !IsDestroyed;

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    /// <summary>
    /// This is the live list, not a copy, so adding or removing a component during a foreach over
    /// it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<Component> Components => m_Components;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Adds a component and runs its initialiser before it wakes, so fields are set when awake runs.</summary>
    public T AddComponent<T>(Action<T> init)
        where T : Component, new()
    {
        var c = new T();
        // Attached before the initialiser runs, so that it can use GameObject and Transform, which
        // throw on an unattached component.
        c.Attach(this);
        m_Components.Add(c);
        EngineRuntime.NoteUIChange();
        if (m_Census is not null)
        {
            m_Census.Components++;
        }
        init(c);
        WakeIfActive(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        // Transforms are refused because the constructor has already created the object's own, and
        // the Transform property cannot be reassigned.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type == typeof(RectTransform))
        {
            throw new ArgumentException("Not an addable component type: " + type.Name, nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    private void AddComponentInstance(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException("Cannot add " + c.GetType().Name + " to destroyed object '" + Name + "'");
        }

        c.Attach(this);
        m_Components.Add(c);

        // A handler that is no behaviour (never turned on or off) still changes what the pointer reaches.
        EngineRuntime.NoteUIChange();
        if (m_Census is not null)
        {
            m_Census.Components++;
        }
        WakeIfActive(c);
    }

    /// <summary>
    /// Wakes a newly added component at once if the object is active. On an inactive object nothing
    /// happens here; the component is awoken by WakeComponents when the hierarchy turns active.
    /// </summary>
    private void WakeIfActive(Component c)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is not null && runtime.IsConstructing)
        {
            // While constructing, waking is left to WakeHeldBack, so awake does not run on a
            // half-built tree.
            return;
        }

        if (ActiveInHierarchy)
        {
            c.InvokeAwake();
            // Awake may have destroyed the component or switched the object off, so both are
            // checked again before enabling.
            if (!c.IsDestroyed && !c.IsDestroyPending && ActiveInHierarchy)
            {
                c.InvokeEnable();
            }
        }
    }

    /// <summary>
    /// Returns the first match in the order components were added; T may be an interface. A
    /// component whose destruction is only pending is still found.
    /// </summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in m_Components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in m_Components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // On a false return the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Appends without clearing the list; GetComponentsInChildren relies on this to gather a whole
    /// tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in m_Components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>First component of the type on this object or any descendant (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Stopping here drops the whole subtree, which is right because nothing below an inactive
        // object can be active.
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.Children)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>First component of the type on this object or any ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy)
            {
                // Moves on instead of stopping, because an ancestor of an inactive object can be
                // active: with a switched-off child under an active parent, the child is skipped
                // and the parent is still searched.
                continue;
            }

            var c = t.GameObject.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Turns the object on or off; enable and disable calls follow the whole hierarchy below it.</summary>
    public void SetActive(bool value)
    {
        if (m_ActiveSelf == value)
        {
            return;
        }

        // The own flag is kept even when nothing visible changes. SetActive(true) under an
        // inactive parent gives true && false, equal to the cached false, so no callback runs;
        // when the parent turns on later, the recursion passes true and this object wakes.
        m_ActiveSelf = value;
        // A root has no parent to hold it back, so it counts as having an active one.
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        UpdateHierarchyActive(parentActive);
    }

    internal void OnParentChanged()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        UpdateHierarchyActive(parentActive);
    }

    private void UpdateHierarchyActive(bool parentActive)
    {
        var now = m_ActiveSelf && parentActive;
        // An unchanged result also ends the descent, since children depend on this object only
        // through this value.
        if (now == m_ActiveInHierarchy)
        {
            return;
        }

        // Stored before the callbacks, so they see the new state and a nested SetActive compares
        // against it.
        m_ActiveInHierarchy = now;
        var runtime = EngineRuntime.CurrentOrNull;
        var constructing = runtime is not null && runtime.IsConstructing;
        if (now)
        {
            // The flags still spread during construction; only the callbacks are held back.
            if (!constructing)
            {
                WakeComponents();
            }
        }
        else
        {
            runtime?.Routines.StopAllOn(this);
            for (var i = 0; i < m_Components.Count; i++)
            {
                m_Components[i].InvokeDisable();
            }
        }

        // Children follow in order; a callback above may have changed the hierarchy, so read it afresh.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            // Passes the field and not the local value. If an awake above called SetActive(false),
            // the nested call has already set the field to false, and the children receive that
            // instead of a stale true.
            Transform.GetChild(i).GameObject.UpdateHierarchyActive(m_ActiveInHierarchy);
        }
    }

    /// <summary>Wakes and enables everything below that a construction scope held back.</summary>
    internal void WakeHeldBack()
    {
        if (!IsDestroyed && m_ActiveInHierarchy)
        {
            WakeComponents();
        }
    }

    /// <summary>Awakes components that never woke and enables them while the object stays active.</summary>
    private void WakeComponents()
    {
        for (var i = 0; i < m_Components.Count; i++)
        {
            var c = m_Components[i];
            if (c.IsDestroyed || c.IsDestroyPending)
            {
                continue;
            }

            // Awoken stays set, so awake runs once while enable runs at each activation.
            if (!c.Awoken)
            {
                c.InvokeAwake();
            }

            // Read for each component, because an awake or enable callback may have turned the
            // object off midway.
            if (m_ActiveInHierarchy)
            {
                c.InvokeEnable();
            }
        }
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null)
        {
            throw new InvalidOperationException("Only root objects can move between scenes: '" + Name + "'");
        }

        // The old scene is left before the new one is joined, then the whole subtree is given the
        // new scene so children agree with their root.
        Scene?.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursive(scene);
    }

    /// <summary>Finds a root object in any loaded scene by name.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.FindRoot(name);

    internal override void DestroyNow()
    {
        // Makes a repeat harmless, for example when DestroyImmediate runs on an object that is
        // already queued.
        if (IsDestroyed)
        {
            return;
        }

        var runtime = EngineRuntime.CurrentOrNull;
        if (m_ActiveInHierarchy)
        {
            // The whole tree is disabled before any destroy callback runs, so disable callbacks
            // still find components that are not marked destroyed.
            DisableTree();
        }

        DestroyTree(runtime);
        Transform.DetachForDestroy();
        Scene?.RemoveRoot(this);
    }

    private void DisableTree()
    {
        EngineRuntime.CurrentOrNull?.Routines.StopAllOn(this);
        for (var i = 0; i < m_Components.Count; i++)
        {
            m_Components[i].InvokeDisable();
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.DisableTree();
        }

        // Cleared last, so during these disable callbacks the object still reads as active, unlike
        // in UpdateHierarchyActive. The own flag is left alone.
        m_ActiveInHierarchy = false;
    }

    /// <summary>
    /// Works in three passes: own destroy callbacks, then the children completely, then marking. A
    /// child's destroy callback therefore runs before the parent's components are marked destroyed.
    /// </summary>
    private void DestroyTree(EngineRuntime? runtime)
    {
        // Set on children too, so a Destroy call on them from a callback returns early instead of
        // queueing them.
        IsDestroyPending = true;
        for (var i = 0; i < m_Components.Count; i++)
        {
            var c = m_Components[i];
            // A component that never awoke gets no destroy callback, but it is still marked and
            // counted off below.
            if (c.Awoken && !c.IsDestroyed)
            {
                c.InvokeDestroy();
            }
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.DestroyTree(runtime);
        }

        foreach (var c in m_Components)
        {
            // MarkDestroyed returns true only the first time, so a component is counted off once.
            // An object with its transform and two added components takes three off Components and
            // one off Objects.
            if (c.MarkDestroyed() && m_Census is not null)
            {
                m_Census.Components--;
            }
        }

        if (!IsDestroyed)
        {
            IsDestroyed = true;
            if (m_Census is not null)
            {
                m_Census.Objects--;
            }
        }
    }

    /// <summary>
    /// Reached from Component.DestroyNow. The component stays in the list until its callbacks have
    /// run, so they can still find it through GetComponent.
    /// </summary>
    internal void RemoveComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Transform)
        {
            throw new InvalidOperationException("A transform cannot be removed; destroy the object '" + Name + "' instead");
        }

        c.InvokeDisable();
        if (c.Awoken)
        {
            c.InvokeDestroy();
        }

        if (c.MarkDestroyed() && m_Census is not null)
        {
            m_Census.Components--;
        }

        m_Components.Remove(c);
        EngineRuntime.NoteUIChange();
    }
}
