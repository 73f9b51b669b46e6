namespace Engine;

/// <summary>The phases of one frame, in the order they run.</summary>
public enum FramePhase
{
    /// <summary>After input is polled: UI event routing.</summary>
    Input,

    /// <summary>After behaviours' update.</summary>
    Update,

    /// <summary>Once per fixed step, after behaviours' fixed update: physics stepping and its contact calls.</summary>
    FixedStep,

    /// <summary>After behaviours' late update.</summary>
    LateUpdate,

    /// <summary>Tweens and animators.</summary>
    Animate,

    /// <summary>Audio and anything that reads the frame's final state.</summary>
    PostLateUpdate,

    /// <summary>Drawing.</summary>
    Render,
}

/// <summary>A subsystem the loop calls in one of its phases (physics, tweens, audio, UI events, drawing).</summary>
public interface IFrameSystem
{
    void Run(FramePhase phase);
}
