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
    private IAnim[]? m_Anim;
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

    private static async Task WhenAllOrCancelled(Task all, CancellationToken token)
    {
        if (!all.IsCompleted)
        {
            var cancelled = new TaskCompletionSource();
            using (token.Register(static s => ((TaskCompletionSource)s!).TrySetResult(), cancelled))
            {
                await Task.WhenAny(all, cancelled.Task);
            }
        }

        if (!all.IsCompleted)
        {
            throw new OperationCanceledException(token);
        }

        await all;
    }

    /// <summary>
    /// The per-frame body shared by both animations: the first frame shows the start of the curve, every later frame
    /// advances by the frame time, and the end value is written exactly once the duration is over.
    /// </summary>
    private static IEnumerator Animate(TaskCompletionSource<bool> done, float time, bool realtime, bool show, Func<float, float> curve, Action<float> apply, Action end)
    {
        var cur = 0f;
        while (true)
        {
            Exception? fault = null;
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
                    apply(curve(show ? t : 1f - t));
                }
            }
            catch (Exception ex)
            {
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

    /// <summary>
    /// What both animations share: their duration, curve and clock, and how a show or hide is played between the
    /// hidden and the shown value. Only this class's own animations derive from it.
    /// </summary>
    public abstract class Anim<TValue> : IAnim
    {
        private float m_Time = 0.3f;
        private Func<float, float> m_Curve = Linear;
        private bool m_Realtime;

        private protected Anim()
        {
        }

        public float Time
        {
            get => m_Time;
            set => m_Time = value;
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

        private protected abstract TValue ShowValue { get; }

        private protected abstract TValue HideValue { get; }

        public void Init() => Apply(HideValue);

        // The end value is taken when the run starts; the values in between follow the settings as they are each frame.
        public Task Run(Behaviour owner, bool show)
        {
            var done = new TaskCompletionSource<bool>();
            var target = show ? ShowValue : HideValue;
            owner.StartRoutine(Animate(done, m_Time, m_Realtime, show, m_Curve, a => Apply(Between(a)), () => Apply(target)));
            return done.Task;
        }

        /// <summary>The value at <paramref name="progress"/> from the hidden (0) to the shown (1) value.</summary>
        private protected abstract TValue Between(float progress);

        private protected abstract void Apply(TValue value);
    }

    /// <summary>Fades canvas groups between the hidden and the shown alpha.</summary>
    public sealed class Fade : Anim<float>
    {
        private CanvasGroup[] m_Target = [];
        private float m_Show = 1f;
        private float m_Hide;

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

        private protected override float ShowValue => m_Show;

        private protected override float HideValue => m_Hide;

        private protected override float Between(float progress) => m_Hide + (progress * (m_Show - m_Hide));

        private protected override void Apply(float alpha)
        {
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
    public sealed class Move : Anim<Vector3>
    {
        private Transform? m_Target;
        private Vector3 m_ShowPos;
        private Vector3 m_HidePos;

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

        private protected override Vector3 ShowValue => m_ShowPos;

        private protected override Vector3 HideValue => m_HidePos;

        private protected override Vector3 Between(float progress) => m_HidePos + ((m_ShowPos - m_HidePos) * progress);

        private protected override void Apply(Vector3 position)
        {
            switch (m_Target)
            {
                case null:
                    return;
                case RectTransform rect:
                    rect.AnchoredPosition = new Vector2(position.X, position.Y);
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
