using System.Collections;
using Engine;
using Engine.UI;
using Tessel.ServInject;

namespace App.Panels;

/// <summary>
/// Fades a full-screen image in (to transparent) and out (to opaque). A fade asked for while one of the same kind
/// runs joins it and is called back when it ends; one of the other kind aborts it, calling its callbacks at once,
/// and starts from the alpha it had reached. After Out the image stays opaque and catches touches until the next In.
/// </summary>
public sealed class Fader : ServiceComponent<IFader>, IFader
{
    private Image? m_Image;
    private Fading? m_Fading;

    /// <summary>Set by the template: the full-screen image that is faded (on a child, so the fader can switch it off).</summary>
    public Image? Image
    {
        get => m_Image;
        set => m_Image = value;
    }

    public bool IsFading => m_Fading is not null;

    public void In(float duration = 0.2f, Color? color = null, Action? onComplete = null) =>
        Fade(Fading.Mode.In, duration, color, onComplete);

    public void Out(float duration = 0.2f, Color? color = null, Action? onComplete = null) =>
        Fade(Fading.Mode.Out, duration, color, onComplete);

    protected override void OnAwake()
    {
        if (m_Image is not null)
        {
            // Idle looks as it does after an In: clear, letting touches through, and not drawn at all.
            m_Image.Color = m_Image.Color.WithAlpha(0f);
            CatchTouches(false);
            m_Image.GameObject.SetActive(false);
        }
    }

    private void Fade(Fading.Mode mode, float duration, Color? color, Action? onComplete)
    {
        var image = m_Image ?? throw new InvalidOperationException("Fader on '" + HierarchyPath + "' has no image");
        var param = new Param(duration, color ?? Color.Black, onComplete);
        if (m_Fading is { } running)
        {
            if (running.mode == mode)
            {
                running.paramList.Add(param);
                return;
            }

            m_Fading = null;
            StopRoutine(running.routine);
            running.Complete();
        }

        var c = param.color;
        image.Color = new Color(c.R, c.G, c.B, image.Color.A);
        var fading = new Fading(mode, this, param);
        m_Fading = fading;
        fading.routine = StartRoutine(FadeRoutine(fading, duration, image.Color.A, mode == Fading.Mode.In ? 0f : 1f));
    }

    private IEnumerator FadeRoutine(Fading fading, float duration, float from, float to)
    {
        var image = m_Image!;
        image.GameObject.SetActive(true);
        SetAlpha(image, from);
        var timer = duration;
        while (timer >= 0f)
        {
            // A fade of no time has nothing to interpolate; it shows its start and arrives on the next frame.
            SetAlpha(image, Mathf.Lerp(to, from, duration > 0f ? timer / duration : 0f));
            timer -= Time.DeltaTime;
            yield return null;
        }

        SetAlpha(image, to);
        if (to <= 0f)
        {
            image.GameObject.SetActive(false);
        }

        CatchTouches(to > 0f);

        // The fade is over before anyone hears of it, so a callback may start the next fade straight away.
        if (ReferenceEquals(m_Fading, fading))
        {
            m_Fading = null;
        }

        fading.Complete();
    }

    private static void SetAlpha(Image image, float alpha) => image.Color = image.Color.WithAlpha(alpha);

    // The image draws throughout a fade; what "enabled" decides is whether it takes the pointer.
    private void CatchTouches(bool on) => m_Image!.RaycastTarget = on;

    /// <summary>One request: how long, which colour, whom to call back.</summary>
    public sealed class Param
    {
        public Param(float duration = 0.2f, Color? color = null, Action? onComplete = null)
        {
            this.duration = duration;
            this.color = color ?? Color.Black;
            this.onComplete = onComplete;
        }

        public float duration { get; }

        public Color color { get; }

        public Action? onComplete { get; }
    }

    /// <summary>The running fade: its direction, its routine and every request that waits for it.</summary>
    public sealed class Fading
    {
        public Fading(Mode mode, Fader owner, Param first)
        {
            this.mode = mode;
            this.owner = owner;
            paramList = [first];
        }

        public enum Mode
        {
            In = 0,
            Out = 1,
        }

        public Mode mode { get; }

        public RoutineHandle? routine { get; internal set; }

        public List<Param> paramList { get; }

        public Fader owner { get; }

        /// <summary>Calls every waiting request back in the order it came; a throwing callback does not stop the others.</summary>
        internal void Complete()
        {
            foreach (var p in paramList)
            {
                try
                {
                    p.onComplete?.Invoke();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, "fader callback");
                }
            }
        }
    }
}
