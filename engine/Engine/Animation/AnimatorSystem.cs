namespace Engine.Animation;

/// <summary>Advances every enabled animator of one runtime once per frame in the animation phase, before the tweens.</summary>
internal sealed class AnimatorSystem : IFrameSystem
{
    public const int PhaseOrder = 0;

    private readonly List<Animator?> m_Animators = new(32);
    private int m_Holes;

    private AnimatorSystem(EngineRuntime runtime)
    {
        runtime.AddSystem(FramePhase.Animate, this, PhaseOrder);
    }

    public int Count => m_Animators.Count - m_Holes;

    public static AnimatorSystem For(EngineRuntime runtime) => runtime.GetService(static r => new AnimatorSystem(r));

    public void Register(Animator animator)
    {
        if (animator.Slot >= 0)
        {
            return;
        }

        animator.Slot = m_Animators.Count;
        m_Animators.Add(animator);
    }

    public void Unregister(Animator animator)
    {
        // The slot is cleared rather than removed so a pass in progress keeps its indices.
        if (animator.Slot < 0)
        {
            return;
        }

        m_Animators[animator.Slot] = null;
        animator.Slot = -1;
        m_Holes++;
    }

    public void Run(FramePhase phase)
    {
        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;

        // Animators enabled during the pass (by an event, say) start on the next frame.
        var count = m_Animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = m_Animators[i];
            if (a is null || !a.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                a.Tick(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
            }
            catch (Exception ex)
            {
                a.LogCallbackException(ex, "Animate");
            }
        }

        if (m_Holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < m_Animators.Count; r++)
        {
            var a = m_Animators[r];
            if (a is null)
            {
                continue;
            }

            a.Slot = w;
            m_Animators[w++] = a;
        }

        m_Animators.RemoveRange(w, m_Animators.Count - w);
        m_Holes = 0;
    }
}
