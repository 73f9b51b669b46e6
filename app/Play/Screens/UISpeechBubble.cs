using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Play.Screens;

/// <summary>
/// The tutorial of the first stage: a bubble over the strip asks for a drag, one over the play button asks for
/// play, and once a play has ended without the clear, for stop. It follows the play cycle by itself, keeps quiet
/// while the character is still on its way, and never stands over the goal.
/// </summary>
public sealed partial class UISpeechBubble
{
    /// <summary>Seconds the character must lie still (or be gone) before the play counts as ended.</summary>
    public const float EndedAfterSeconds = 0.75f;

    /// <summary>Below this height the character has left the board.</summary>
    public const float FallenBelowY = -6f;

    /// <summary>Canvas units kept between a bubble and the goal it was moved off.</summary>
    public const float GoalMargin = 16f;

    private Player? m_Watched;
    private float m_StillFor;
    private System.Numerics.Vector2? m_RightHome;
    private GameObject? m_LeftArrow;
    private GameObject? m_RightArrow;
    private Text? m_LeftMessage;
    private Text? m_RightMessage;
    private EventHandle? m_EventHandle;
    private Type m_Current;

    public GameObject? LeftArrow
    {
        get => m_LeftArrow;
        set => m_LeftArrow = value;
    }

    public GameObject? RightArrow
    {
        get => m_RightArrow;
        set => m_RightArrow = value;
    }

    public Text? LeftMessage
    {
        get => m_LeftMessage;
        set => m_LeftMessage = value;
    }

    public Text? RightMessage
    {
        get => m_RightMessage;
        set => m_RightMessage = value;
    }

    /// <summary>The bubble around the left message, shown with it; set by the template.</summary>
    public GameObject? LeftBubble { get; set; }

    /// <summary>The bubble around the right message, shown with it; set by the template.</summary>
    public GameObject? RightBubble { get; set; }

    /// <summary>What the bubble asks for now.</summary>
    public Type Current => m_Current;

    /// <summary>True while a play runs and the bubble waits to see how it ends.</summary>
    public bool IsWatching => m_Watched is not null;

    public void Show(Type type)
    {
        m_Current = type;
        m_LeftArrow?.SetActive(false);
        m_RightArrow?.SetActive(false);
        var left = type == Type.Drag;
        LeftBubble?.SetActive(left);
        RightBubble?.SetActive(!left);
        switch (type)
        {
            case Type.Drag:
                SetText(m_LeftMessage, "INGAME_TUTORIAL_DRAG");
                m_LeftArrow?.SetActive(true);
                break;
            case Type.Play:
                SetText(m_RightMessage, "INGAME_TUTORIAL_PLAY");
                m_RightArrow?.SetActive(true);
                break;
            case Type.Stop:
                SetText(m_RightMessage, "INGAME_TUTORIAL_STOP");
                m_RightArrow?.SetActive(true);
                break;
        }

        if (!left)
        {
            KeepOffTheGoal();
        }
    }

    [Handle(ReceiveEvent.Change)]
    public void OnChange(Type type) => Show(type);

    /// <summary>The character is on its way: nothing to say until the play has ended.</summary>
    [Handle(InGame.Event.Play)]
    public void OnPlay()
    {
        m_Watched = (Game.InGame as Component)?.GetComponentInChildren<Player>();
        m_StillFor = 0f;
        LeftBubble?.SetActive(false);
        RightBubble?.SetActive(false);
        m_LeftArrow?.SetActive(false);
        m_RightArrow?.SetActive(false);
        if (m_Watched is null)
        {
            Show(Type.Stop);
        }
    }

    [Handle(InGame.Event.Stop)]
    public void OnStop()
    {
        m_Watched = null;
        Show(Type.Play);
    }

    [Handle(InGame.Event.Reset)]
    public void OnReset()
    {
        m_Watched = null;
        Show(Type.Drag);
    }

    /// <summary>The cleared board leaves the bubble quiet: the result says it all.</summary>
    [Handle(Stage.Event.Clear)]
    public void OnClear() => m_Watched = null;

    protected override void Update()
    {
        if (m_Watched is not { } player)
        {
            return;
        }

        if (!player || player.Rigidbody is not { } body || !body)
        {
            m_Watched = null;
            Show(Type.Stop);
            return;
        }

        var gone = body.Position.Y < FallenBelowY;
        var still = !body.IsAwake || body.Velocity.LengthSquared() < 0.0025f;
        m_StillFor = still ? m_StillFor + Time.DeltaTime : 0f;
        if (gone || m_StillFor >= EndedAfterSeconds)
        {
            m_Watched = null;
            Show(Type.Stop);
        }
    }

    protected override Task OnCreated(Param? prm)
    {
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        Show(prm?.Type ?? Type.Drag);
        return base.OnCreated(prm);
    }

    protected override Task OnClose()
    {
        DropSubscription();
        return base.OnClose();
    }

    protected override void OnDestroy() => DropSubscription();

    /// <summary>
    /// The right bubble stands over the play button, which is where the goal of a board often is too: when it would
    /// cover the goal it rises above it, leaving its tail behind, so the player always sees where to go.
    /// </summary>
    private void KeepOffTheGoal()
    {
        if (RightBubble is not { } bubble || bubble.RectTransform is not { } rt)
        {
            return;
        }

        m_RightHome ??= rt.AnchoredPosition;
        rt.AnchoredPosition = m_RightHome.Value;
        if (GoalBounds(rt) is not { } goal)
        {
            return;
        }

        var rect = rt.Rect;
        if (goal.Overlaps(rect))
        {
            rt.AnchoredPosition = m_RightHome.Value + new System.Numerics.Vector2(0f, goal.YMax + GoalMargin - rect.YMin);
            m_RightArrow?.SetActive(false);
        }
    }

    // The goal's circle as a rectangle in the bubble's own space, or null when there is no goal on screen.
    private static Rect? GoalBounds(RectTransform space)
    {
        if (Game.InGame?.Camera?.Camera is not { } camera || !camera
            || (Game.InGame as Component)?.GetComponentInChildren<Goal>() is not { } goal || !goal)
        {
            return null;
        }

        var centre = goal.Transform.Position;
        const float reach = 0.35f;
        var a = ToLocal(space, camera.WorldToScreenPoint(centre + new System.Numerics.Vector3(-reach, -reach, 0f)));
        var b = ToLocal(space, camera.WorldToScreenPoint(centre + new System.Numerics.Vector3(reach, reach, 0f)));
        return Rect.MinMax(System.Numerics.Vector2.Min(a, b), System.Numerics.Vector2.Max(a, b));
    }

    private static System.Numerics.Vector2 ToLocal(RectTransform space, System.Numerics.Vector3 screen)
    {
        var p = space.InverseTransformPoint(new System.Numerics.Vector3(screen.X, screen.Y, 0f));
        return new System.Numerics.Vector2(p.X, p.Y);
    }

    private static void SetText(Text? text, string key)
    {
        if (text is not null)
        {
            text.Value = TextMasterData.Get(key);
        }
    }

    private void DropSubscription()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }
}
