namespace Engine.Animation;

/// <summary>
/// The description of a state machine: parameters, states with their clips, and transitions. Built once in code
/// and shared by any number of animators, each of which keeps its own parameter values and current state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> m_Parameters = [];
    private readonly Dictionary<string, AnimatorParameter> m_ParameterByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> m_States = [];
    private readonly Dictionary<string, AnimatorState> m_StateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorStateTransition> m_AnyState = [];
    private AnimatorState? m_DefaultState;

    public AnimatorController(string name = "Animator Controller")
    {
        Name = name ?? string.Empty;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => m_Parameters;

    public IReadOnlyList<AnimatorState> States => m_States;

    /// <summary>Tried before the current state's own transitions, in the order they were added.</summary>
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => m_AnyState;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        get => m_DefaultState;
        set
        {
            if (value is not null)
            {
                CheckOwn(value);
            }

            m_DefaultState = value;
            Touch();
        }
    }

    /// <summary>Grows with every change, so animators sharing the controller pick changes up.</summary>
    internal int Version { get; private set; }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>Adds a state that plays a clip.</summary>
    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        CheckNewName(m_StateByName, name, "state");

        var state = new AnimatorState(this, name, clip, m_States.Count);
        m_States.Add(state);
        m_StateByName.Add(name, state);
        m_DefaultState ??= state;
        Touch();
        return state;
    }

    /// <summary>Adds a state with an empty clip of its own; tracks and events can be added to <see cref="AnimatorState.Clip"/>.</summary>
    public AnimatorState AddState(string name, float length, bool loop = false) => AddState(name, new AnimationClip(name, length, loop));

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        CheckOwn(destination);
        var t = new AnimatorStateTransition(this, null, destination);
        m_AnyState.Add(t);
        Touch();
        return t;
    }

    public AnimatorState? FindState(string name) => name is not null && m_StateByName.TryGetValue(name, out var s) ? s : null;

    public AnimatorParameter? FindParameter(string name) => name is not null && m_ParameterByName.TryGetValue(name, out var p) ? p : null;

    internal void Touch() => Version++;

    internal void CheckOwn(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!ReferenceEquals(state.Controller, this))
        {
            throw new ArgumentException("State '" + state.Name + "' belongs to another controller", nameof(state));
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        CheckNewName(m_ParameterByName, name, "parameter");

        var p = new AnimatorParameter(name, type, defaultValue, m_Parameters.Count);
        m_Parameters.Add(p);
        m_ParameterByName.Add(name, p);
        Touch();
        return this;
    }

    private void CheckNewName<T>(Dictionary<string, T> byName, string name, string what)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ArgumentException("A " + what + " needs a name", nameof(name));
        }

        if (byName.ContainsKey(name))
        {
            throw new ArgumentException("Controller '" + Name + "' already has a " + what + " '" + name + "'", nameof(name));
        }
    }
}
