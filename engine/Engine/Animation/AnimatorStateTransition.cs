namespace Engine.Animation;

/// <summary>
/// A move from a state (or from any state) to a destination when all conditions hold and, with an exit time,
/// once the source state's normalised time reaches it. Transitions are instant: the destination starts at once.
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly AnimatorController m_Controller;
    private readonly List<AnimatorCondition> m_Conditions = [];

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        m_Controller = controller;
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves, or null for a transition from any state.</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => m_Conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>
    /// Normalised time of the source state at which the transition may fire. On a looping state a value of 1 or
    /// less is met once per pass at that fraction; above 1, and on a state that does not loop, it is met from then on.
    /// </summary>
    public float ExitTime { get; private set; }

    /// <summary>For any-state transitions: whether it may restart the destination while that state is playing.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>Adds a condition; the parameter must be declared on the controller first, and the mode must suit its type.</summary>
    public AnimatorStateTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        var p = m_Controller.FindParameter(parameter)
            ?? throw new ArgumentException("Controller '" + m_Controller.Name + "' has no parameter '" + parameter + "'", nameof(parameter));
        var fits = mode switch
        {
            AnimatorConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
            AnimatorConditionMode.IfNot => p.Type is AnimatorParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => p.Type is AnimatorParameterType.Float or AnimatorParameterType.Int,
            AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => p.Type is AnimatorParameterType.Int,
            _ => false,
        };
        if (!fits)
        {
            throw new ArgumentException("Condition " + mode + " does not apply to " + p.Type + " parameter '" + parameter + "'", nameof(mode));
        }

        m_Conditions.Add(new AnimatorCondition(p, mode, threshold));
        m_Controller.Touch();
        return this;
    }

    /// <summary>A bool is true or a trigger is set.</summary>
    public AnimatorStateTransition WhenTrue(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorStateTransition WhenFalse(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorStateTransition WithExitTime(float normalizedTime = 1f)
    {
        if (!float.IsFinite(normalizedTime) || normalizedTime < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Exit time must be zero or more");
        }

        HasExitTime = true;
        ExitTime = normalizedTime;
        m_Controller.Touch();
        return this;
    }

    public AnimatorStateTransition AllowTransitionToSelf(bool allow = true)
    {
        CanTransitionToSelf = allow;
        return this;
    }

    /// <summary>Whether the exit time is met on a step of the source state from one normalised time to the next.</summary>
    internal bool ExitTimeReached(double before, double after, bool loop)
    {
        if (!HasExitTime)
        {
            return true;
        }

        if (!loop || ExitTime > 1f)
        {
            return after >= ExitTime;
        }

        var due = Math.Floor(before) + ExitTime;
        if (due < before)
        {
            due += 1.0;
        }

        return after >= due;
    }
}
