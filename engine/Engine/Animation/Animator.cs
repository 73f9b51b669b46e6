/*
 * Plays a controller's states on one object, moving a play head through the current state's clip.
 * Each Tick advances the time, fires the clip events in the span just passed, takes at most one
 * transition and then writes the pose. Public calls that need the controller go through
 * EnsureSetUp, which fits the parameter values and track bindings to the controller's version.
 * Enter starts a state and bumps a counter, by which the event loop notices that a handler started
 * a state in the middle of a frame. Bindings are made the first time a state is posed and are
 * reused until the clip changes or Rebind clears them.
 */
namespace Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: one current state whose clip poses the object and its
/// children every frame, parameters that drive transitions, and clip events that call methods on the object's
/// components. Runs in the animation phase; the per-frame pass allocates nothing once every state has been bound.
/// Disabling keeps the state, its time and the parameters; enabling again carries on from there.
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly object?[] s_NoTargets = [];

    private AnimatorController? m_Controller;
    /// <summary>
    /// The controller version that the arrays below were sized for; -1 forces a new set-up.
    /// </summary>
    private int m_ControllerVersion = -1;
    /// <summary>
    /// Indexed by the parameter's Index. All types share one float array: bools and triggers are
    /// stored as 0 or 1, integers are converted.
    /// </summary>
    private float[] m_Values = [];
    /// <summary>
    /// Indexed by the state's Index; a null entry is bound when that state is next posed.
    /// </summary>
    private Binding?[] m_Bindings = [];
    private AnimatorSystem? m_System;
    private AnimatorState? m_State;
    /// <summary>
    /// Seconds since the state was entered, not wrapped on a looping state, because the pass number
    /// is worked out from it.
    /// </summary>
    private double m_Time;
    /// <summary>
    /// Set by Enter and cleared by the next Tick, so an event lying exactly on the entry time fires
    /// once.
    /// </summary>
    private bool m_IncludeStart;
    /// <summary>
    /// Counts entries instead of comparing states, since a handler may restart the state that is
    /// already playing.
    /// </summary>
    private int m_EnterCount;
    private float m_Speed = 1f;
    /// <summary>
    /// Events already reported as having no receiver, so each is logged once per animator; created
    /// only when needed.
    /// </summary>
    private HashSet<AnimationEvent>? m_ReportedUnheard;

    /// <summary>The state machine to play; setting another one resets parameters and starts its default state.</summary>
    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            if (ReferenceEquals(value, m_Controller))
            {
                return;
            }

            m_Controller = value;
            // A new controller may carry the same version number as the old one, so the number
            // alone would not trigger a set-up.
            m_ControllerVersion = -1;
            // Emptied so that SetUp fills in the new controller's defaults instead of carrying
            // over the old values.
            m_Values = [];
            m_Bindings = [];
            m_State = null;
            // While disabled the state stays null, and OnEnable starts the default state later.
            if (IsActiveAndEnabled)
            {
                EnterDefault();
            }
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Multiplies the play rate of every state (zero or more).</summary>
    public float Speed
    {
        get => m_Speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Animator speed must be zero or more");
            }

            m_Speed = value;
        }
    }

    public AnimatorState? CurrentState => m_State;

    /// <summary>The current state's name, or "" before a state has started.</summary>
    public string CurrentStateName => m_State?.Name ?? string.Empty;

    /// <summary>
    /// Progress through the current state in passes: 0 at its start, 1 at its end; it keeps growing past 1
    /// (on a looping state its whole part counts the passes). A state of length 0 reads 1.
    /// </summary>
    public float NormalizedTime => m_State is null ? 0f : (float)Normalize(m_Time, m_State.Length);

    /// <summary>Seconds since the current state started.</summary>
    public float StateTime => (float)m_Time;

    internal int Slot { get; set; } = -1;

    public bool IsInState(string stateName) => m_State is not null && string.Equals(m_State.Name, stateName, StringComparison.Ordinal);

    /// <summary>Starts a state by name at a normalised time (0 = its start), even when it is already playing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!EnsureSetUp("play '" + stateName + "'"))
        {
            return;
        }

        var state = m_Controller!.FindState(stateName);
        if (state is null)
        {
            Debug.LogWarning("Animator on '" + HierarchyPath + "': controller '" + m_Controller.Name + "' has no state '" + stateName + "'");
            return;
        }

        // Negative and non-finite times become 0, while values above 1 are kept: 1.5 on a state of
        // 2 seconds starts at 3 seconds. The pose is not written here but by the next Tick.
        Enter(state, (float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f) * state.Length);
    }

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or until reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Looks the tracks' objects up again, after children were added, renamed or replaced.</summary>
    public void Rebind() => Array.Clear(m_Bindings);

    protected override void OnEnable()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is not null)
        {
            m_System = AnimatorSystem.For(runtime);
            m_System.Register(this);
        }

        // A state kept from before disabling, or chosen by Play in the meantime, is left to carry
        // on.
        if (m_State is null)
        {
            EnterDefault();
        }
    }

    protected override void OnDisable()
    {
        m_System?.Unregister(this);
        m_System = null;
    }

    /// <summary>One frame: advance the play head, fire the events it passed, take at most one transition, pose.</summary>
    internal void Tick(float deltaTime)
    {
        // Passing null keeps a missing controller silent, as a warning here would repeat every
        // frame.
        if (!EnsureSetUp(null) || m_State is null)
        {
            return;
        }

        var state = m_State;
        var before = m_Time;
        var after = before + ((double)deltaTime * m_Speed * state.Speed);
        m_Time = after;
        var includeStart = m_IncludeStart;
        // Must be cleared before the events fire: a handler that calls Play sets it again for the
        // new state, and clearing it afterwards would lose that state's start events.
        m_IncludeStart = false;

        var entered = m_EnterCount;
        // On false the transitions are skipped, because the before and after times belong to the
        // state that was left. A handler that only sets a parameter returns here with true, so its
        // change can trigger a transition in this same frame.
        if (!FireEvents(state, before, after, includeStart, entered))
        {
            // An event handler changed the state or turned this animator off; pose whatever is current now.
            if (IsActiveAndEnabled && m_State is not null)
            {
                ApplyPose();
            }

            return;
        }

        var transition = FindTransition(state, Normalize(before, state.Length), Normalize(after, state.Length));
        if (transition is not null)
        {
            ConsumeTriggers(transition);
            // Time left over from the old state is dropped. The pose below shows the new state at
            // 0, and its start events wait for the next Tick.
            Enter(transition.Destination, 0f);
        }

        ApplyPose();
    }

    /// <summary>
    /// A state without length counts as finished from the outset, and the division by zero is
    /// avoided.
    /// </summary>
    private static double Normalize(double time, float length) => length > 0f ? time / length : 1.0;

    private bool EnsureSetUp(string? action)
    {
        var c = m_Controller;
        if (c is null)
        {
            if (action is not null)
            {
                Debug.LogWarning("Animator on '" + HierarchyPath + "' has no controller to " + action);
            }

            return false;
        }

        // The version also differs when the controller was changed after this animator had set
        // itself up.
        if (m_ControllerVersion != c.Version)
        {
            SetUp(c);
        }

        return true;
    }

    /// <summary>Sizes the per-animator copies to the controller, keeping values and bindings already made.</summary>
    private void SetUp(AnimatorController c)
    {
        var ps = c.Parameters;
        if (m_Values.Length != ps.Count)
        {
            var old = m_Values;
            m_Values = new float[ps.Count];
            for (var i = 0; i < ps.Count; i++)
            {
                // Values are carried over by index, so this relies on existing parameters keeping
                // their places. Values 1 and 5 with a third parameter defaulting to 3 become 1, 5,
                // 3.
                m_Values[i] = i < old.Length ? old[i] : ps[i].DefaultValue;
            }
        }

        if (m_Bindings.Length != c.States.Count)
        {
            // Keeps the bindings already made; added states start with null and bind on their
            // first pose.
            Array.Resize(ref m_Bindings, c.States.Count);
        }

        m_ControllerVersion = c.Version;
        ReportDeadTransitions(c);
    }

    private void ReportDeadTransitions(AnimatorController c)
    {
        foreach (var s in c.States)
        {
            foreach (var t in s.Transitions)
            {
                // The same test as in Passes, which refuses such a transition.
                if (!t.HasExitTime && t.Conditions.Count == 0)
                {
                    Debug.LogWarning("Controller '" + c.Name + "': transition " + s.Name + " -> " + t.Destination.Name + " has neither a condition nor an exit time and never fires");
                }
            }
        }

        foreach (var t in c.AnyStateTransitions)
        {
            if (!t.HasExitTime && t.Conditions.Count == 0)
            {
                Debug.LogWarning("Controller '" + c.Name + "': transition from any state -> " + t.Destination.Name + " has neither a condition nor an exit time and never fires");
            }
        }
    }

    private void EnterDefault()
    {
        // Without a controller or a default state m_State stays as it is; when that is null, Tick
        // does nothing.
        if (EnsureSetUp(null) && m_Controller!.DefaultState is { } s)
        {
            Enter(s, 0f);
        }
    }

    /// <summary>
    /// Only records the new state; events and pose are left to Tick, so it can be called from
    /// inside an event handler.
    /// </summary>
    private void Enter(AnimatorState state, float time)
    {
        m_State = state;
        m_Time = time;
        m_IncludeStart = true;
        m_EnterCount++;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var i = IndexOf(name, type);
        if (i >= 0)
        {
            m_Values[i] = value;
        }
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var i = IndexOf(name, type);
        // An unknown or mistyped parameter reads as 0, which GetBool and IsTriggerSet turn into
        // false.
        return i >= 0 ? m_Values[i] : 0f;
    }

    private int IndexOf(string name, AnimatorParameterType type)
    {
        if (!EnsureSetUp("use parameter '" + name + "'"))
        {
            return -1;
        }

        var p = m_Controller!.FindParameter(name);
        if (p is null)
        {
            Debug.LogWarning("Animator on '" + HierarchyPath + "': controller '" + m_Controller.Name + "' has no parameter '" + name + "'");
            return -1;
        }

        if (p.Type != type)
        {
            Debug.LogWarning("Animator on '" + HierarchyPath + "': parameter '" + name + "' is a " + p.Type + ", not a " + type);
            return -1;
        }

        return p.Index;
    }

    private AnimatorStateTransition? FindTransition(AnimatorState state, double before, double after)
    {
        // Transitions from any state are tried before the state's own, and within each list the
        // first that passes wins.
        var any = m_Controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without the self check, a condition that stays true would restart its destination
            // state frame after frame.
            if ((t.CanTransitionToSelf || !ReferenceEquals(t.Destination, state)) && Passes(t, before, after, state.Loop))
            {
                return t;
            }
        }

        var own = state.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Passes(own[i], before, after, state.Loop))
            {
                return own[i];
            }
        }

        return null;
    }

    private bool Passes(AnimatorStateTransition t, double before, double after, bool loop)
    {
        var conditions = t.Conditions;
        // An empty condition list would fall straight through the loop below, so this case is
        // refused first.
        if (conditions.Count == 0 && !t.HasExitTime)
        {
            return false;
        }

        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            if (!c.Holds(m_Values[c.Parameter.Index]))
            {
                return false;
            }
        }

        // Receives both ends of the frame's step, so an exit time lying between two frames can be
        // recognised.
        return t.ExitTimeReached(before, after, loop);
    }

    /// <summary>
    /// Resets only the triggers tested by the transition taken; other triggers stay set for a later
    /// one.
    /// </summary>
    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var p = conditions[i].Parameter;
            if (p.Type == AnimatorParameterType.Trigger)
            {
                m_Values[p.Index] = 0f;
            }
        }
    }

    /// <summary>Fires the events the play head passed, once per pass; false when a handler changed the state or disabled this.</summary>
    private bool FireEvents(AnimatorState state, double from, double to, bool includeStart, int entered)
    {
        var events = state.Clip.Events;
        if (events.Count == 0)
        {
            return true;
        }

        var length = state.Length;
        if (!state.Loop || length <= 0f)
        {
            // Clamping lets the final event fire when a frame oversteps the end: on a clip of 1
            // second, a step from 0.9 to 1.2 fires the event at 1.0. On the next frame the start,
            // 1.2, lies past the events, so nothing repeats.
            return FireRange(events, from, Math.Min(to, length), includeStart, entered);
        }

        var first = Math.Floor(from / length);
        var last = Math.Floor(to / length);
        // Splits the step into passes. With a length of 1, going from 0.8 to 2.3 fires the ranges
        // 0.8 to 1, 0 to 1 and 0 to 0.3, so a long frame skips no pass.
        for (var pass = first; pass <= last; pass++)
        {
            var start = pass * length;
            var a = pass == first ? from - start : 0.0;
            var b = pass == last ? to - start : length;
            // Passes after the first include their start, or events at time 0 would be lost on
            // each wrap.
            if (!FireRange(events, a, b, includeStart || pass != first, entered))
            {
                return false;
            }
        }

        return true;
    }

    private bool FireRange(IReadOnlyList<AnimationEvent> events, double from, double to, bool includeFrom, int entered)
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // Events are kept in time order, so nothing later can be due.
            if (e.Time > to)
            {
                break;
            }

            // The range leaves out its start and includes its end: with frames 0 to 0.25 and 0.25
            // to 0.5, an event at 0.25 fires in the first only.
            if (e.Time < from || (e.Time == from && !includeFrom))
            {
                continue;
            }

            Dispatch(e);
            // The remaining events belong to a state that was left or an animator that was turned
            // off, so they are not fired.
            if (entered != m_EnterCount || !IsActiveAndEnabled)
            {
                return false;
            }
        }

        return true;
    }

    private void Dispatch(AnimationEvent e)
    {
        var components = GameObject.Components;
        var heard = false;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // A handler called earlier in this loop may have destroyed this component.
            if (c.IsDestroyed)
            {
                continue;
            }

            var receiver = AnimationEventReceivers.Find(c.GetType(), e);
            if (receiver is null)
            {
                continue;
            }

            // Set before the call, so a handler that throws is logged as an exception and not also
            // reported as missing.
            heard = true;
            try
            {
                receiver.Invoke(c, e);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, "Animation event '" + e.FunctionName + "' on '" + HierarchyPath + "'");
            }
        }

        if (!heard && (m_ReportedUnheard ??= []).Add(e))
        {
            Debug.LogError("Animation event '" + e.FunctionName + "' in state '" + CurrentStateName + "' on '" + HierarchyPath + "' has no receiver");
        }
    }

    private void ApplyPose()
    {
        var state = m_State!;
        var clip = state.Clip;
        var tracks = clip.Tracks;
        if (tracks.Count == 0)
        {
            return;
        }

        var binding = m_Bindings[state.Index];
        // Targets match the clip's tracks by index, so tracks added since the last binding require
        // a new one.
        if (binding is null || binding.ClipVersion != clip.Version)
        {
            binding = Bind(clip);
            m_Bindings[state.Index] = binding;
        }

        var length = state.Length;
        // A looping state wraps, so 2.25 seconds on a clip of 1 second samples 0.25; any other
        // state holds at its end.
        var time = state.Loop && length > 0f ? (float)(m_Time % length) : (float)Math.Min(m_Time, length);
        var targets = binding.Targets;
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];
            // Null marks an object that was not found or a target that threw; it stays skipped
            // until the state is bound again.
            if (target is null || (target is EngineObject o && o.IsDestroyed))
            {
                continue;
            }

            try
            {
                tracks[i].Apply(target, time);
            }
            catch (Exception ex)
            {
                // A target that throws is dropped so the log gets one line, not one a frame.
                targets[i] = null;
                Debug.LogException(ex, "Animation track '" + tracks[i].Path + "' of clip '" + clip.Name + "' on '" + HierarchyPath + "'");
            }
        }
    }

    private Binding Bind(AnimationClip clip)
    {
        var tracks = clip.Tracks;
        var targets = tracks.Count == 0 ? s_NoTargets : new object?[tracks.Count];
        for (var i = 0; i < tracks.Count; i++)
        {
            targets[i] = tracks[i].Bind(Transform);
            // The null is kept in the array, so the warning appears once per binding and not each
            // frame.
            if (targets[i] is null)
            {
                Debug.LogWarning("Animator on '" + HierarchyPath + "': clip '" + clip.Name + "' animates " + tracks[i].GetType().Name
                    + " at '" + tracks[i].Path + "', which is not there");
            }
        }

        return new Binding(clip.Version, targets);
    }

    /// <summary>
    /// What one state's clip writes to under this animator, with the clip version it was looked up
    /// for.
    /// </summary>
    private sealed class Binding(int clipVersion, object?[] targets)
    {
        public int ClipVersion { get; } = clipVersion;

        public object?[] Targets { get; } = targets;
    }
}
