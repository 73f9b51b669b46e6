namespace Engine.Animation;

/// <summary>A named state of a controller: the clip it plays, how fast, and where it may go next.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> m_Transitions = [];
    private float m_Speed = 1f;

    internal AnimatorState(AnimatorController controller, string name, AnimationClip clip, int index)
    {
        Controller = controller;
        Name = name;
        Clip = clip;
        Index = index;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds of one pass of the clip.</summary>
    public float Length => Clip.Length;

    public bool Loop => Clip.Loop;

    /// <summary>Multiplies the play rate (zero or more).</summary>
    public float Speed
    {
        get => m_Speed;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "State speed must be zero or more");
            }

            m_Speed = value;
        }
    }

    /// <summary>Tried in the order they were added, after the controller's any-state transitions.</summary>
    public IReadOnlyList<AnimatorStateTransition> Transitions => m_Transitions;

    internal AnimatorController Controller { get; }

    internal int Index { get; }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        Controller.CheckOwn(destination);
        var t = new AnimatorStateTransition(Controller, this, destination);
        m_Transitions.Add(t);
        Controller.Touch();
        return t;
    }

    public override string ToString() => Name;
}
