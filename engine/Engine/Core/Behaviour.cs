/*
 * Drives a component's lifecycle: internal Invoke methods wrap the overridable callbacks and keep
 * the state that decides whether they run. The constructor looks up which per-frame callbacks the
 * concrete type overrides, and the result is cached per type. Enabling registers the behaviour
 * with the current runtime and disabling unregisters it, both before the matching callback runs.
 * Exceptions from the one-time callbacks are logged here, while those from the per-frame ones pass
 * to the caller.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>A component with an enabled flag and the frame calls: awake, enable, start, update, late update, fixed update, disable, destroy.</summary>
public abstract class Behaviour : Component
{
    /// <summary>
    /// Reflection results by concrete type, shared by all instances, so later instances of a type
    /// skip the method lookup.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Callbacks> s_Callbacks = new();

    private bool m_Enabled = true;

    /// <summary>
    /// Tells whether the enable step has run without a matching disable, whereas m_Enabled holds
    /// only the requested flag. The two differ when an enabled behaviour sits on an inactive
    /// object.
    /// </summary>
    internal bool IsOn { get; private set; }
    internal bool Started { get; set; }
    internal int UpdateSlot { get; set; } = -1;
    internal int LateUpdateSlot { get; set; } = -1;
    internal int FixedUpdateSlot { get; set; } = -1;
    internal bool PendingStart { get; set; }
    internal Callbacks Overrides { get; }

    protected Behaviour()
    {
        var type = GetType();
        if (!s_Callbacks.TryGetValue(type, out var overrides))
        {
            // Detect runs before GetOrAdd is entered, so two threads may both scan a new type;
            // both still end up with the one stored value.
            overrides = s_Callbacks.GetOrAdd(type, CallbackDetector.Detect(type));
        }

        Overrides = overrides;
    }

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
            {
                return;
            }

            m_Enabled = value;
            // Before awake only the flag is stored; InvokeEnable reads it later and does nothing
            // if it is false.
            if (IsDestroyed || !Awoken)
            {
                return;
            }

            if (value && GameObject.ActiveInHierarchy)
            {
                InvokeEnable();
            }
            else if (!value)
            {
                // No hierarchy check is needed here, because InvokeDisable returns at once when
                // the behaviour is not on.
                InvokeDisable();
            }
        }
    }

    /// <summary>Enabled, awake, and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsOn;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Starts a frame-stepped routine hosted by this behaviour; it stops when the host is destroyed or deactivated.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle is not null)
        {
            EngineRuntime.Current.Routines.Stop(handle);
        }
    }

    public void StopAllRoutines() => EngineRuntime.CurrentOrNull?.Routines.StopAll(this);

    internal sealed override void InvokeAwake()
    {
        // Set before the callback so that Enabled changes made inside Awake are acted on, and kept
        // even if Awake throws.
        Awoken = true;
        try
        {
            Awake();
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, "Awake");
        }
    }

    internal sealed override void InvokeEnable()
    {
        if (IsOn || !m_Enabled || IsDestroyed)
        {
            return;
        }

        // State and registration come before OnEnable, so a callback that sets Enabled to false
        // finds IsOn true and is properly unregistered. If OnEnable throws, the behaviour stays on
        // and registered.
        IsOn = true;
        EngineRuntime.CurrentOrNull?.RegisterBehaviour(this);
        try
        {
            OnEnable();
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, "OnEnable");
        }
    }

    internal sealed override void InvokeDisable()
    {
        if (!IsOn)
        {
            return;
        }

        IsOn = false;
        EngineRuntime.CurrentOrNull?.UnregisterBehaviour(this);
        try
        {
            OnDisable();
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, "OnDisable");
        }
    }

    internal sealed override void InvokeDestroy()
    {
        // Routines stop before OnDestroy, and this method does not call InvokeDisable itself.
        EngineRuntime.CurrentOrNull?.Routines.StopAll(this);
        try
        {
            OnDestroy();
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, "OnDestroy");
        }
    }

    internal void InvokeStart()
    {
        // Marked first, so a Start that throws still counts as started.
        Started = true;
        try
        {
            Start();
        }
        catch (Exception ex)
        {
            LogCallbackException(ex, "Start");
        }
    }

    /// <summary>
    /// No catch here or in the two calls below: an exception reaches the caller, which can report
    /// it through LogCallbackException.
    /// </summary>
    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void LogCallbackException(Exception ex, string callback) =>
        Debug.LogException(ex, GetType().Name + "." + callback + " on '" + HierarchyPath + "'");

    /// <summary>The object's path from its root, for log lines that must say where a fault happened.</summary>
    public string HierarchyPath
    {
        get
        {
            var t = AttachedObject?.Transform;
            if (t is null)
            {
                return GetType().Name;
            }

            var path = t.GameObject.Name;
            // Walks up and prepends each parent, so Hand under Arm under Root gives
            // "Root/Arm/Hand".
            for (var p = t.Parent; p is not null; p = p.Parent)
            {
                path = p.GameObject.Name + "/" + path;
            }

            return path;
        }
    }

    /// <summary>
    /// Bits combine: a type overriding Update and FixedUpdate gets 1 + 4 = 5.
    /// </summary>
    [Flags]
    internal enum Callbacks
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    // Apart from the class, whose methods a trimmed build keeps for this lookup (and would keep this one's with them).
    private static class CallbackDetector
    {
        public static Callbacks Detect([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
        {
            var result = Callbacks.None;
            if (Overrides(type, nameof(Update)))
            {
                result |= Callbacks.Update;
            }

            if (Overrides(type, nameof(LateUpdate)))
            {
                result |= Callbacks.LateUpdate;
            }

            if (Overrides(type, nameof(FixedUpdate)))
            {
                result |= Callbacks.FixedUpdate;
            }

            return result;

            static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string name)
            {
                // The lookup finds the most derived parameterless method, so an override in an
                // intermediate base class counts too. When nothing overrides it, the declaring
                // type is Behaviour itself.
                var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
                return m is not null && m.DeclaringType != typeof(Behaviour);
            }
        }
    }
}
