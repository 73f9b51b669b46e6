using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>What a tween writes to; one pooled working-state type serves all of them so the runner needs no per-kind pools.</summary>
internal enum TweenKind
{
    Scale,
    Float,
    Alpha,
    Call,
}

/// <summary>Which scale axes a scale tween owns; the others are left to whoever else sets them.</summary>
[Flags]
internal enum Axes : byte
{
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}

/// <summary>The pooled working state of one tween while it runs.</summary>
internal sealed class TweenCore
{
    public TweenCore(TweenRunner runner)
    {
        Runner = runner;
    }

    public TweenRunner Runner { get; }

    public Tween? Handle;
    public TweenKind Kind;
    public object? Target;

    /// <summary>The engine object whose destruction ends the tween silently.</summary>
    public EngineObject? Watched;

    public Transform? Transform;
    public CanvasGroup? Group;
    public Func<float>? Getter;
    public Action<float>? Setter;
    public Vector3 FromVector;
    public Vector3 ToVector;
    public Axes Axes;
    public float FromValue;
    public float ToValue;
    public float Duration;
    public double DelayLeft;
    public double Elapsed;
    public Ease Ease;
    public bool Unscaled;
    public bool Started;

    /// <summary>Ended; waits for the runner to take it out of its list and back into the pool.</summary>
    public bool Dead;

    public Action? OnComplete;
    public Action? OnKill;

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    public void Clear()
    {
        Handle = null;
        Target = null;
        Watched = null;
        Transform = null;
        Group = null;
        Getter = null;
        Setter = null;
        OnComplete = null;
        OnKill = null;
    }
}
