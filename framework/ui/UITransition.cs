/*
 * Runs one show or hide as two engine routines, Fade and Move, and hands the caller a single task
 * for the pair. OnPreCreated puts both in their hidden state. Play starts each IAnim through Run,
 * which feeds the shared Animate iterator and completes its own task when that iterator ends.
 * WhenAllOrCancelled joins those tasks and races them against the token that OnDisable cancels.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

namespace Tessel.UI;

/// <summary>
/// A configurable fade-and-move: canvas groups fade between a hidden and a shown alpha while a transform moves
/// between a hidden and a shown position, both at once. Switching the component off cancels a running show or hide.
/// </summary>
public sealed class UITransition : Behaviour, ITransition
{
    private Fade m_Fade = new();
    private Move m_Move = new();
    /// <summary>
    /// The two settings objects as captured by OnPreCreated, or by the first Play if that comes
    /// earlier. Play reuses this array, so assign FadeSettings and MoveSettings before then.
    /// </summary>
    private IAnim[]? m_Anim;
    /// <summary>
    /// Created by the first Play after a disable and shared by the plays that follow, so one
    /// OnDisable ends the wait of all that are still running.
    /// </summary>
    private CancellationTokenSource? m_Cancellation;

    /// <summary>An animation the transition runs; both run side by side.</summary>
    public interface IAnim
    {
        void Init();

        Task Run(Behaviour owner, bool show);
    }

    public Fade FadeSettings
    {
        get => m_Fade;
        set => m_Fade = value ?? new Fade();
    }

    public Move MoveSettings
    {
        get => m_Move;
        set => m_Move = value ?? new Move();
    }

    public void OnPreCreated()
    {
        m_Anim = [m_Fade, m_Move];
        foreach (var anim in m_Anim)
        {
            anim.Init();
        }
    }

    /// <summary>Plays the show; the argument does not matter to this transition.</summary>
    public Task Show(bool open) => Play(true);

    public Task Hide(bool close) => Play(false);

    /// <summary>
    /// The field is cleared before Cancel because cancelling can run the waiting caller's
    /// continuation at once; a Play started from there must create a new source, not pick up the
    /// cancelled one.
    /// </summary>
    protected override void OnDisable()
    {
        var cancellation = m_Cancellation;
        m_Cancellation = null;
        if (cancellation is not null)
        {
            cancellation.Cancel();
            cancellation.Dispose();
        }
    }

    private Task Play(bool show)
    {
        m_Cancellation ??= new CancellationTokenSource();
        var anims = m_Anim ??= [m_Fade, m_Move];
        var tasks = new Task[anims.Length];
        for (var i = 0; i < anims.Length; i++)
        {
            tasks[i] = anims[i].Run(this, show);
        }

        return WhenAllOrCancelled(Task.WhenAll(tasks), m_Cancellation.Token);
    }

    /// <summary>
    /// Completes with the animations, or throws OperationCanceledException once the token is
    /// cancelled. The token ends this wait only; it is not passed to the animations.
    /// </summary>
    private static async Task WhenAllOrCancelled(Task all, CancellationToken token)
    {
        if (!all.IsCompleted)
        {
            var cancelled = new TaskCompletionSource();
            // Leaving the using block removes the registration, so finished plays do not pile up
            // callbacks on the shared source.
            using (token.Register(static s => ((TaskCompletionSource)s!).TrySetResult(), cancelled))
            {
                await Task.WhenAny(all, cancelled.Task);
            }
        }

        // Asks about the animations and not the token, so a play that has finished counts as
        // finished even when a cancel arrives with it.
        if (!all.IsCompleted)
        {
            throw new OperationCanceledException(token);
        }

        // Rethrows a fault from either animation. Task.WhenAll waits for both, so a fault in one
        // surfaces only after the other has ended.
        await all;
    }

    /// <summary>
    /// The per-frame body shared by both animations: the first frame shows the start of the curve, every later frame
    /// advances by the frame time, and the end value is written exactly once the duration is over.
    /// </summary>
    private static IEnumerator Animate(TaskCompletionSource<bool> done, float time, bool realtime, bool show, Func<float, float> curve, Action<float> apply, Action end)
    {
        // Seconds played so far. It grows only after a yield, which is why the first pass applies
        // the curve at 0.
        var cur = 0f;
        while (true)
        {
            Exception? fault = null;
            // A time of zero or less is finished on the first pass, so the end value is written at
            // once and the division below never sees a zero time.
            var finished = cur >= time;
            try
            {
                if (finished)
                {
                    end();
                }
                else
                {
                    var t = cur / time;
                    // A hide walks the same curve backwards: 0.1 s into a 0.25 s hide, t is 0.4
                    // and the curve is asked for 0.6.
                    apply(curve(show ? t : 1f - t));
                }
            }
            catch (Exception ex)
            {
                // Kept for the task: an exception that escaped the iterator would leave done
                // incomplete and its waiter hanging.
                fault = ex;
            }

            if (fault is not null)
            {
                done.TrySetException(fault);
                yield break;
            }

            if (finished)
            {
                done.TrySetResult(true);
                yield break;
            }

            yield return null;
            cur += realtime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }
    }

    private static float Linear(float t) => t;

    /// <summary>Fades canvas groups between the hidden and the shown alpha.</summary>
    public sealed class Fade : IAnim
    {
        private float m_Time = 0.3f;
        private CanvasGroup[] m_Target = [];
        private float m_Show = 1f;
        private float m_Hide;
        private Func<float, float> m_Curve = Linear;
        private bool m_Realtime;

        public float Time
        {
            get => m_Time;
            set => m_Time = value;
        }

        public CanvasGroup[] Target
        {
            get => m_Target;
            set => m_Target = value ?? [];
        }

        public float ShowAlpha
        {
            get => m_Show;
            set => m_Show = value;
        }

        public float HideAlpha
        {
            get => m_Hide;
            set => m_Hide = value;
        }

        /// <summary>Maps normalised time to progress; linear from (0, 0) to (1, 1) unless the template says otherwise.</summary>
        public Func<float, float> Curve
        {
            get => m_Curve;
            set => m_Curve = value ?? Linear;
        }

        public bool Realtime
        {
            get => m_Realtime;
            set => m_Realtime = value;
        }

        public void Init() => SetAlpha(m_Hide);

        public Task Run(Behaviour owner, bool show)
        {
            var done = new TaskCompletionSource<bool>();
            var target = show ? m_Show : m_Hide;
            // Time, clock and curve are fixed when the run starts, as is the end value, while the
            // alphas in the blend are read on each frame. Writing the target itself at the end
            // makes the result exact even if the curve does not end on 0 or 1.
            owner.StartRoutine(Animate(done, m_Time, m_Realtime, show, m_Curve, a => SetAlpha(m_Hide + (a * (m_Show - m_Hide))), () => SetAlpha(target)));
            return done.Task;
        }

        private void SetAlpha(float alpha)
        {
            // Null entries in the array are skipped, so an unfilled slot does not stop the other
            // groups from fading.
            foreach (var group in m_Target)
            {
                if (group is not null)
                {
                    group.Alpha = alpha;
                }
            }
        }
    }

    /// <summary>Moves a transform between the hidden and the shown position (a rect by its anchored position).</summary>
    public sealed class Move : IAnim
    {
        private float m_Time = 0.3f;
        private Transform? m_Target;
        private Vector3 m_ShowPos;
        private Vector3 m_HidePos;
        private Func<float, float> m_Curve = Linear;
        private bool m_Realtime;

        public float Time
        {
            get => m_Time;
            set => m_Time = value;
        }

        public Transform? Target
        {
            get => m_Target;
            set => m_Target = value;
        }

        public Vector3 ShowPos
        {
            get => m_ShowPos;
            set => m_ShowPos = value;
        }

        public Vector3 HidePos
        {
            get => m_HidePos;
            set => m_HidePos = value;
        }

        public Func<float, float> Curve
        {
            get => m_Curve;
            set => m_Curve = value ?? Linear;
        }

        public bool Realtime
        {
            get => m_Realtime;
            set => m_Realtime = value;
        }

        public void Init() => SetPosition(m_HidePos);

        public Task Run(Behaviour owner, bool show)
        {
            var done = new TaskCompletionSource<bool>();
            var target = show ? m_ShowPos : m_HidePos;
            // Blends from the hidden position: with hidden Y -100 and shown Y 0, a hide a quarter
            // of the way through a linear curve has a = 0.75 and Y = -25.
            owner.StartRoutine(Animate(done, m_Time, m_Realtime, show, m_Curve, a => SetPosition(m_HidePos + ((m_ShowPos - m_HidePos) * a)), () => SetPosition(target)));
            return done.Task;
        }

        private void SetPosition(Vector3 position)
        {
            // The rect case must stay above the default, which would otherwise take rects too and
            // place them by local position. Without a target the move still runs its full time but
            // changes nothing.
            switch (m_Target)
            {
                case null:
                    return;
                case RectTransform rect:
                    rect.AnchoredPosition = new Vector2(position.X, position.Y);
                    // The anchored position has no Z, so depth goes through the local position. It
                    // is read after the anchored write, so that X and Y are not put back to older
                    // values.
                    var local = rect.LocalPosition;
                    if (local.Z != position.Z)
                    {
                        rect.LocalPosition = local with { Z = position.Z };
                    }

                    break;
                default:
                    m_Target.LocalPosition = position;
                    break;
            }
        }
    }
}
