/*
 * Advances the tweens of one runtime on each Animate pass and owns their pooled states. A Start
 * method checks its arguments, rents a core and queues it in m_Added; the next Run moves it to
 * m_Active, where Advance works through delay, start value, easing and arrival. Finish, Kill,
 * Fault and StopSilently all end a tween through Retire, which flags the core Dead and clears its
 * references but leaves it in its list. Only Run takes dead cores out and pools them, so callbacks
 * can start or kill tweens while a list is being walked.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tweening;

/// <summary>
/// Runs every tween of one runtime in the animation phase, after the animators, so a tween started by code wins
/// over an animated value on the same frame. Working states are pooled and the per-frame pass allocates nothing.
/// </summary>
internal sealed class TweenRunner : IFrameSystem, IDisposable
{
    /// <summary>After the animators (order 0), so code-driven tweens override animated values.</summary>
    public const int PhaseOrder = 100;

    // Accumulated frame deltas land a hair short of a round duration; this much counts as arrived.
    private const double ArrivalSlack = 1e-6;

    /// <summary>
    /// May hold Dead cores until Compact runs, so readers must check the flag.
    /// </summary>
    private readonly List<TweenCore> m_Active = new(64);
    /// <summary>
    /// Filled by Launch and drained at the top of Run, so a tween started during a pass first
    /// advances on the next one.
    /// </summary>
    private readonly List<TweenCore> m_Added = new(16);
    private readonly Stack<TweenCore> m_Pool = new(64);
    private bool m_Disposed;

    private TweenRunner(EngineRuntime runtime)
    {
        runtime.AddSystem(FramePhase.Animate, this, PhaseOrder);
    }

    /// <summary>The ease tweens get when none is set.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Includes queued tweens and leaves out dead cores still waiting for removal.
    /// </summary>
    public int ActiveCount => CountLive(m_Active) + CountLive(m_Added);

    public static TweenRunner For(EngineRuntime runtime) => runtime.GetService(static r => new TweenRunner(r));

    public static void CheckSeconds(float seconds, string name)
    {
        // The negated comparison also rejects NaN, for which every ordering test is false; zero
        // passes.
        if (!(seconds >= 0f) || float.IsPositiveInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(name, seconds, "Seconds must be zero or more");
        }
    }

    /// <summary>
    /// Components of the end value outside the axes mask are ignored, such as the zeros TweenScaleX
    /// passes for y and z.
    /// </summary>
    public Tween StartScale(Transform transform, Vector3 to, Axes axes, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var c = Rent(TweenKind.Scale, duration);
        c.Transform = transform;
        c.Target = transform;
        c.Watched = transform;
        c.ToVector = to;
        c.Axes = axes;
        return Launch(c);
    }

    /// <summary>
    /// Sets neither Target nor Watched, so KillTarget cannot match this tween until its handle is
    /// given a target.
    /// </summary>
    public Tween StartFloat(Func<float> getter, Action<float> setter, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var c = Rent(TweenKind.Float, duration);
        c.Getter = getter;
        c.Setter = setter;
        c.ToValue = to;
        return Launch(c);
    }

    public Tween StartAlpha(CanvasGroup group, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        var c = Rent(TweenKind.Alpha, duration);
        c.Group = group;
        c.Target = group;
        c.Watched = group;
        c.ToValue = to;
        return Launch(c);
    }

    /// <summary>
    /// A delayed call is a tween that writes nothing: the wait is its duration and the callback its
    /// OnComplete, so Finish makes the call. A plain kill drops the callback, while a completing
    /// kill runs it at once.
    /// </summary>
    public Tween StartCall(float seconds, Action callback, bool unscaled)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var c = Rent(TweenKind.Call, seconds);
        c.OnComplete = callback;
        c.Unscaled = unscaled;
        c.Ease = Ease.Linear;
        return Launch(c);
    }

    public int KillTarget(object target, bool complete)
    {
        ArgumentNullException.ThrowIfNull(target);
        return KillMatching(target, complete);
    }

    /// <summary>
    /// A null target matches every live tween, which is why KillTarget rejects null first.
    /// </summary>
    public int KillAll(bool complete) => KillMatching(null, complete);

    public bool IsTweening(object target) => Has(m_Active, target) || Has(m_Added, target);

    public void Run(FramePhase phase)
    {
        if (m_Added.Count > 0)
        {
            foreach (var c in m_Added)
            {
                if (c.Dead)
                {
                    // Killed before its first pass, so it goes to the pool without ever being
                    // advanced.
                    Recycle(c);
                }
                else
                {
                    m_Active.Add(c);
                }
            }

            m_Added.Clear();
        }

        var scaled = Time.DeltaTime;
        var unscaled = Time.UnscaledDeltaTime;

        // Tweens started by a callback below go to m_Added, so this list keeps its length while it is walked.
        var count = m_Active.Count;
        var dead = 0;
        for (var i = 0; i < count; i++)
        {
            var c = m_Active[i];
            if (!c.Dead)
            {
                Advance(c, c.Unscaled ? unscaled : scaled);
            }

            // Also counts cores that an earlier tween's callback killed during this walk. One
            // killed after its own visit is removed by this pass's Compact if that runs, otherwise
            // counted on the next pass.
            dead += c.Dead ? 1 : 0;
        }

        if (dead > 0)
        {
            Compact();
        }
    }

    /// <summary>Ends a tween early on request, with or without jumping to its end.</summary>
    public void Kill(TweenCore c, bool complete)
    {
        if (c.Dead)
        {
            return;
        }

        if (!complete)
        {
            // Copied first because Retire clears the callbacks.
            var onKill = c.OnKill;
            var handle = Retire(c);
            handle.End(TweenStatus.Killed);
            Invoke(onKill, "OnKill");
            return;
        }

        // A destroyed object cannot be moved to its end value, so even a completing kill runs no
        // callbacks here.
        if (c.Watched is { IsDestroyed: true })
        {
            StopSilently(c);
            return;
        }

        // A tween still in its delay has not read its start value yet. If that read throws, Fault
        // has already ended the tween.
        if (!c.Started && !Begin(c))
        {
            return;
        }

        if (Apply(c, 1f, arrived: true))
        {
            Finish(c);
        }
    }

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        // Set before stopping anything: from here Rent throws and Recycle drops cores instead of
        // pooling them.
        m_Disposed = true;
        StopLive(m_Active);
        StopLive(m_Added);
        m_Active.Clear();
        m_Added.Clear();
        m_Pool.Clear();
    }

    private TweenCore Rent(TweenKind kind, float duration)
    {
        // Checked before the pool is touched, so a bad duration costs no core.
        CheckSeconds(duration, nameof(duration));
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        var c = m_Pool.Count > 0 ? m_Pool.Pop() : new TweenCore(this);
        // Resets the plain values, while references were nulled by Clear on retirement. From and
        // to values may be left over from earlier use, as the Start methods and Begin set them
        // before they are read. A new field needs a place in one of these steps.
        c.Kind = kind;
        c.Duration = duration;
        c.DelayLeft = 0;
        c.Elapsed = 0;
        c.Ease = DefaultEase;
        c.Unscaled = false;
        c.Started = false;
        c.Dead = false;
        c.Axes = Axes.All;
        return c;
    }

    private Tween Launch(TweenCore c)
    {
        var handle = new Tween(c);
        c.Handle = handle;
        m_Added.Add(c);
        return handle;
    }

    private void Advance(TweenCore c, float delta)
    {
        if (c.Watched is { IsDestroyed: true })
        {
            StopSilently(c);
            return;
        }

        double dt = delta;
        if (c.DelayLeft > 0)
        {
            // With 0.010 s of delay left and a 0.016 s frame this becomes -0.006, so 0.006 s goes
            // to the tween.
            c.DelayLeft -= dt;
            if (c.DelayLeft > ArrivalSlack)
            {
                return;
            }

            // What the frame had left after the delay already counts towards the tween.
            dt = Math.Max(0, -c.DelayLeft);
            c.DelayLeft = 0;
        }

        if (!c.Started && !Begin(c))
        {
            return;
        }

        c.Elapsed += dt;
        // A zero duration arrives on its first step, which also keeps the division below from
        // running with zero. With a duration of 0.5, an elapsed 0.25 evaluates the ease at 0.5.
        var arrived = c.Elapsed >= c.Duration - ArrivalSlack;
        var eased = arrived ? 1f : EaseFunctions.Evaluate(c.Ease, (float)(c.Elapsed / c.Duration));
        // When Apply fails the core is already retired, so Finish must not run on it.
        if (Apply(c, eased, arrived) && arrived)
        {
            Finish(c);
        }
    }

    /// <summary>Reads the start value when the tween actually starts (after its delay), as callers expect "from where it is now".</summary>
    private bool Begin(TweenCore c)
    {
        c.Started = true;
        try
        {
            switch (c.Kind)
            {
                case TweenKind.Scale:
                    c.FromVector = c.Transform!.LocalScale;
                    break;
                case TweenKind.Float:
                    c.FromValue = c.Getter!();
                    break;
                case TweenKind.Alpha:
                    c.FromValue = c.Group!.Alpha;
                    break;
                default:
                    break;
            }

            return true;
        }
        catch (Exception ex)
        {
            // Ends only this tween, so the rest of the pass goes on.
            Fault(c, ex);
            return false;
        }
    }

    /// <summary>Writes the value for the eased progress; the exact end value on arrival so no rounding is left behind.</summary>
    private bool Apply(TweenCore c, float eased, bool arrived)
    {
        try
        {
            switch (c.Kind)
            {
                case TweenKind.Scale:
                    ApplyScale(c, arrived ? c.ToVector : Vector3.Lerp(c.FromVector, c.ToVector, eased));
                    break;
                case TweenKind.Float:
                    // Unclamped, so an eased progress beyond 1 overshoots: from 2 to 4 at 1.1
                    // gives 4.2. For alpha, the group's setter clamps the result.
                    c.Setter!(arrived ? c.ToValue : Mathf.LerpUnclamped(c.FromValue, c.ToValue, eased));
                    break;
                case TweenKind.Alpha:
                    c.Group!.Alpha = arrived ? c.ToValue : Mathf.LerpUnclamped(c.FromValue, c.ToValue, eased);
                    break;
                default:
                    break;
            }

            return true;
        }
        catch (Exception ex)
        {
            Fault(c, ex);
            return false;
        }
    }

    private static void ApplyScale(TweenCore c, Vector3 value)
    {
        var t = c.Transform!;
        if (c.Axes == Axes.All)
        {
            t.LocalScale = value;
            return;
        }

        // Starts from the current scale so axes this tween does not own keep their value. An x
        // tween from (1, 1, 1) to (2, 0, 0) at half way has the value (1.5, 0.5, 0.5) but writes
        // (1.5, 1, 1).
        var s = t.LocalScale;
        if ((c.Axes & Axes.X) != 0)
        {
            s.X = value.X;
        }

        if ((c.Axes & Axes.Y) != 0)
        {
            s.Y = value.Y;
        }

        if ((c.Axes & Axes.Z) != 0)
        {
            s.Z = value.Z;
        }

        t.LocalScale = s;
    }

    /// <summary>
    /// The core is retired before the callbacks run, so one that kills the same target skips this
    /// tween. OnKill follows OnComplete, so it runs on normal completion too.
    /// </summary>
    private void Finish(TweenCore c)
    {
        var onComplete = c.OnComplete;
        var onKill = c.OnKill;
        var handle = Retire(c);
        handle.End(TweenStatus.Completed);
        Invoke(onComplete, "OnComplete");
        Invoke(onKill, "OnKill");
    }

    private void StopSilently(TweenCore c) => Retire(c).End(TweenStatus.Killed);

    private void Fault(TweenCore c, Exception ex)
    {
        // Describe needs the transform or group, which Retire clears, so logging comes first.
        // Neither OnComplete nor OnKill runs after a fault.
        Debug.LogException(ex, Describe(c));
        Retire(c).End(TweenStatus.Killed, ex);
    }

    /// <summary>Marks the core ended and cuts it loose; the list pass returns it to the pool.</summary>
    private static Tween Retire(TweenCore c)
    {
        var handle = c.Handle!;
        // Not pooled here, because the core is still in a list and Rent could hand it out again
        // while that list refers to it.
        c.Dead = true;
        c.Clear();
        return handle;
    }

    private static void Invoke(Action? callback, string which)
    {
        if (callback is null)
        {
            return;
        }

        // A throwing callback is logged and contained, so OnKill still runs after a failed
        // OnComplete and the other tweens still advance.
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, "Tween " + which + " callback");
        }
    }

    private static string Describe(TweenCore c) => c.Kind switch
    {
        TweenKind.Scale => "Scale tween on '" + c.Transform?.Name + "'",
        TweenKind.Alpha => "Alpha tween on '" + c.Group?.Name + "'",
        _ => c.Watched is { } w ? "Float tween on '" + w.Name + "'" : "Float tween",
    };

    /// <summary>Kills what exists now; tweens that a kill callback starts meanwhile are left running.</summary>
    private int KillMatching(object? target, bool complete)
    {
        // Both counts are taken before the first kill, since callbacks append to m_Added.
        var active = m_Active.Count;
        var added = m_Added.Count;
        return KillWhere(m_Active, active, target, complete) + KillWhere(m_Added, added, target, complete);
    }

    private int KillWhere(List<TweenCore> list, int count, object? target, bool complete)
    {
        var n = 0;
        // Walked by index because a callback may add to the list, which would make a foreach
        // throw.
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Dead || (target is not null && !ReferenceEquals(c.Target, target)))
            {
                continue;
            }

            Kill(c, complete);
            n++;
        }

        return n;
    }

    private static int CountLive(List<TweenCore> list)
    {
        var n = 0;
        foreach (var c in list)
        {
            n += c.Dead ? 0 : 1;
        }

        return n;
    }

    private void StopLive(List<TweenCore> list)
    {
        foreach (var c in list)
        {
            if (!c.Dead)
            {
                StopSilently(c);
            }
        }
    }

    private static bool Has(List<TweenCore> list, object target)
    {
        foreach (var c in list)
        {
            if (!c.Dead && ReferenceEquals(c.Target, target))
            {
                return true;
            }
        }

        return false;
    }

    private void Compact()
    {
        // Shifts live cores down in place and keeps their order, so later tweens still write after
        // earlier ones. For live A, dead B, live C, C moves to index 1 and one trailing slot is
        // removed.
        var w = 0;
        for (var r = 0; r < m_Active.Count; r++)
        {
            var c = m_Active[r];
            if (c.Dead)
            {
                Recycle(c);
                continue;
            }

            m_Active[w++] = c;
        }

        m_Active.RemoveRange(w, m_Active.Count - w);
    }

    private void Recycle(TweenCore c)
    {
        if (!m_Disposed)
        {
            m_Pool.Push(c);
        }
    }
}
