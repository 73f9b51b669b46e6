namespace Engine.Tweening;

/// <summary>
/// A running tween or delayed call, configured by chaining (<c>t.TweenScale(1.2f, 0.1f).SetEase(Ease.OutBack)</c>).
/// The handle outlives the tween: once it has ended it keeps saying how it ended, and further calls on it do nothing,
/// so holding on to an old handle can never disturb a newer tween.
/// </summary>
public sealed class Tween
{
    private TaskCompletionSource<Tween>? m_Completion;
    private Exception? m_Fault;

    internal Tween(TweenCore core)
    {
        Core = core;
    }

    /// <summary>The pooled working state while the tween runs; null once it has ended.</summary>
    internal TweenCore? Core { get; set; }

    internal TweenStatus Status { get; private set; }

    /// <summary>True until the tween completes, is killed or stops because its target was destroyed.</summary>
    public bool IsActive => Core is not null;

    /// <summary>True once the delay has passed and the tween is changing its value.</summary>
    public bool IsPlaying => Core is { Started: true };

    /// <summary>True when the tween reached its end value (also through <c>Kill(complete: true)</c>).</summary>
    public bool IsComplete => Status == TweenStatus.Completed;

    /// <summary>True when the tween ended early: killed, its target destroyed, or its setter threw.</summary>
    public bool IsKilled => Status == TweenStatus.Killed;

    /// <summary>The object the tween belongs to, for <see cref="Tweener.Kill(object, bool)"/>; null once ended.</summary>
    public object? Target => Core?.Target;

    /// <summary>Waits this many seconds before starting; only before the tween has started. The start value is read when the wait ends.</summary>
    public Tween SetDelay(float seconds)
    {
        TweenRunner.CheckSeconds(seconds, nameof(seconds));
        if (Core is { Started: false } c)
        {
            c.DelayLeft = seconds;
        }

        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (!Enum.IsDefined(ease))
        {
            throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease");
        }

        if (Core is { } c)
        {
            c.Ease = ease;
        }

        return this;
    }

    /// <summary>True runs on unscaled time, so the tween goes on while the game is paused by a time scale of 0.</summary>
    public Tween SetUpdate(bool unscaled)
    {
        if (Core is { } c)
        {
            c.Unscaled = unscaled;
        }

        return this;
    }

    /// <summary>Files the tween under another target for killing by target; a destroyed engine object as target stops it.</summary>
    public Tween SetTarget(object? target)
    {
        if (Core is { } c)
        {
            c.Target = target;
            if (c.Kind is TweenKind.Float or TweenKind.Call)
            {
                c.Watched = target as EngineObject;
            }
        }

        return this;
    }

    /// <summary>Adds a callback for when the tween reaches its end (never when killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is { } c)
        {
            c.OnComplete += callback;
        }

        return this;
    }

    /// <summary>Takes back a callback added with <see cref="OnComplete"/>.</summary>
    public Tween RemoveOnComplete(Action callback)
    {
        if (Core is { } c)
        {
            c.OnComplete -= callback;
        }

        return this;
    }

    /// <summary>Adds a callback for when the tween ends by completing or by being killed (not when its target is destroyed).</summary>
    public Tween OnKill(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Core is { } c)
        {
            c.OnKill += callback;
        }

        return this;
    }

    /// <summary>
    /// Stops the tween. Without <paramref name="complete"/> the value stays where it is and only the kill callbacks run;
    /// with it the end value is set and the completion callbacks run as if the tween had finished.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Core is { } c)
        {
            c.Runner.Kill(c, complete);
        }
    }

    /// <summary>Jumps to the end value and completes now.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>
    /// A task that completes with this tween when it reaches its end. A tween that is killed or whose target is
    /// destroyed ends the task as cancelled, so an awaiting caller never hangs; a setter that throws faults it.
    /// </summary>
    public Task<Tween> AwaitCompletion()
    {
        if (m_Completion is null)
        {
            m_Completion = new TaskCompletionSource<Tween>(TaskCreationOptions.RunContinuationsAsynchronously);
            if (Core is null)
            {
                Settle();
            }
        }

        return m_Completion.Task;
    }

    /// <summary>Records how the tween ended and releases an awaiting caller.</summary>
    internal void End(TweenStatus status, Exception? fault = null)
    {
        Core = null;
        Status = status;
        m_Fault = fault;
        if (m_Completion is not null)
        {
            Settle();
        }
    }

    private void Settle()
    {
        var tcs = m_Completion!;
        if (Status == TweenStatus.Completed)
        {
            tcs.TrySetResult(this);
        }
        else if (m_Fault is not null)
        {
            tcs.TrySetException(m_Fault);
        }
        else
        {
            tcs.TrySetCanceled();
        }
    }
}

internal enum TweenStatus
{
    Active,
    Completed,
    Killed,
}
