using System.Numerics;
using Engine;
using Engine.UI;
using Tessel.Caller;

namespace App.Play.Screens;

/// <summary>
/// The selection ring: it marks the object last touched, follows it, turns red while the object overlaps
/// something, and turns the object when the finger drags around it. A touch near its centre, and a tap that turned
/// nothing, belong to the touch surface, so objects can still be picked up and selected through the ring.
/// </summary>
public sealed partial class UISelectedStageObject : IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Canvas units around the ring's centre in which a touch is handed to the touch surface.</summary>
    public const float NoResponseRadius = 30f;

    /// <summary>Degrees one wheel notch or one key press turns the selected object.</summary>
    public const float KeyTurnDegrees = 5f;

    private static readonly Color s_OverlapColor = UIStyle.Red.Darken(0.1f);

    private Image? m_Circle;
    private Sprite? m_RotateCircleSprite;
    private Sprite? m_RotateHalfCircleSprite;
    private Sprite? m_NoRotateCircleSprite;
    private EventHandle? m_EventHandle;
    private StageObject? m_SelectedStageObject;
    private Vector2 m_BeginDragPos;
    private StageObjectControler? m_Controler;
    private bool m_IsHandedOver;
    private bool m_IsRotating;
    private float m_WheelTurn;

    /// <summary>The ring picture; set by the template.</summary>
    public Image? Circle
    {
        get => m_Circle;
        set => m_Circle = value;
    }

    public Sprite? RotateCircleSprite
    {
        get => m_RotateCircleSprite;
        set => m_RotateCircleSprite = value;
    }

    public Sprite? RotateHalfCircleSprite
    {
        get => m_RotateHalfCircleSprite;
        set => m_RotateHalfCircleSprite = value;
    }

    public Sprite? NoRotateCircleSprite
    {
        get => m_NoRotateCircleSprite;
        set => m_NoRotateCircleSprite = value;
    }

    public StageObject? SelectedStageObject => m_SelectedStageObject;

    /// <summary>Whether the ring is on screen.</summary>
    public bool IsShown => m_Circle is not null && m_Circle.Enabled;

    /// <summary>The ring's position in its parent's canvas space.</summary>
    public Vector2 CirclePos
    {
        get
        {
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// The turn of a drag around a centre, in degrees: the angle between where the finger started and where it is,
    /// positive counter-clockwise (a zero or clockwise cross product counts as negative).
    /// </summary>
    public static float TurnAngle(Vector2 start, Vector2 current)
    {
        var ls = start.Length();
        var lt = current.Length();
        if (ls < 1e-5f || lt < 1e-5f)
        {
            return 0f;
        }

        var cos = Math.Clamp(Vector2.Dot(start, current) / (ls * lt), -1f, 1f);
        var angle = MathF.Acos(cos) * Mathf.Rad2Deg;
        var cross = (start.X * current.Y) - (start.Y * current.X);
        return cross <= 0f ? -angle : angle;
    }

    /// <summary>Joins the in-game channel; touches near the centre go to <paramref name="controler"/>.</summary>
    public void Initialize(StageObjectControler? controler = null)
    {
        m_Controler = controler;
        m_EventHandle?.Dispose();
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
        Release();
    }

    [Handle(RecieveEvent.Select)]
    public void OnSelect(StageObject stageObject)
    {
        m_SelectedStageObject = stageObject;
        if (m_Circle is null)
        {
            return;
        }

        var sprite = stageObject.RotationType switch
        {
            StageObject.RotateType.None => m_NoRotateCircleSprite,
            StageObject.RotateType.Rotation => m_RotateCircleSprite,
            StageObject.RotateType.RotationHalf => m_RotateHalfCircleSprite,

            // A mirror object cannot be turned; the ring keeps whichever picture it showed last.
            _ => m_Circle.Sprite,
        };
        m_Circle.Sprite = sprite;
        Follow();
        m_Circle.Enabled = true;
    }

    [Handle(StageObjectControler.Event.Release)]
    public void OnRelease() => Release();

    [Handle(InGame.Event.Play)]
    public void OnPlay() => Release();

    [Handle(InGame.Event.Reset)]
    public void OnReset() => Release();

    [Handle(StageObjectControler.Event.Inventory)]
    public void OnInventory(StageObject stageObject) => Release();

    /// <summary>Lets go of the object: white and hidden; a turn in progress ends with it.</summary>
    public void Release()
    {
        m_SelectedStageObject = null;
        m_IsRotating = false;
        if (m_Circle is not null)
        {
            m_Circle.Color = Color.White;
            m_Circle.Enabled = false;
        }
    }

    /// <summary>Turns the selected object by whole 5-degree steps, as the wheel and the Q and E keys do.</summary>
    public void TurnSelected(float degrees)
    {
        if (m_SelectedStageObject && !m_IsRotating && m_SelectedStageObject!.CanTouch)
        {
            m_SelectedStageObject.RotateBy(degrees);
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        m_IsHandedOver = false;
        m_IsRotating = false;
        var finger = ToLocal(eventData.Position);
        var canTurn = m_SelectedStageObject && m_SelectedStageObject!.CanRotation;

        // The ring only turns what can be turned; any other touch on it is a touch of the board.
        if (Vector2.Distance(finger, CirclePos) < NoResponseRadius || !canTurn)
        {
            m_IsHandedOver = true;
            m_Controler?.OnPointerDown(eventData);
        }
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (m_IsHandedOver)
        {
            m_Controler?.OnPointerUp(eventData);
            return;
        }

        // A tap on the ring that turned nothing is a tap on the board beneath it: another object there is
        // selected, open board lets the ring go.
        if (!m_IsRotating && !eventData.Dragging && m_Controler is not null)
        {
            m_Controler.OnFingerDown(eventData.Position);
            m_Controler.OnFingerUp();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (m_IsHandedOver)
        {
            m_Controler?.OnBeginDrag(eventData);
            return;
        }

        if (!m_SelectedStageObject || !m_SelectedStageObject!.CanRotation)
        {
            return;
        }

        // The press position, not the first drag step, is where the turn began.
        m_BeginDragPos = ToLocal(eventData.PressPosition);
        m_IsRotating = true;
        m_SelectedStageObject.OnBeginRotate();
        m_SelectedStageObject.OnRotate(Angle(eventData.Position));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (m_IsHandedOver)
        {
            m_Controler?.OnDrag(eventData);
            return;
        }

        if (m_IsRotating && m_SelectedStageObject)
        {
            m_SelectedStageObject!.OnRotate(Angle(eventData.Position));
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (m_IsHandedOver)
        {
            m_IsHandedOver = false;
            m_Controler?.OnEndDrag(eventData);
            return;
        }

        if (m_IsRotating && m_SelectedStageObject)
        {
            var angle = Angle(eventData.Position);
            m_SelectedStageObject!.OnRotate(angle);
            m_SelectedStageObject.OnEndRotate(angle);
        }

        m_IsRotating = false;
    }

    // The desktop's turns: a wheel notch or a Q or E press is one 5-degree step (counter-clockwise for up and Q).
    protected override void Update()
    {
        if (!m_SelectedStageObject || !IsShown || UIInGame.IsKeyboardBlocked())
        {
            m_WheelTurn = 0f;
            return;
        }

        m_WheelTurn += Input.Wheel.Y;
        var steps = MathF.Truncate(m_WheelTurn);
        m_WheelTurn -= steps;
        if (Input.GetKeyDown(Key.Q))
        {
            steps++;
        }

        if (Input.GetKeyDown(Key.E))
        {
            steps--;
        }

        if (steps != 0f)
        {
            TurnSelected(steps * KeyTurnDegrees);
        }
    }

    protected override void LateUpdate()
    {
        if (!m_SelectedStageObject || m_Circle is null || !m_Circle.Enabled)
        {
            return;
        }

        Follow();
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    private void Follow()
    {
        var target = m_SelectedStageObject!;
        if (Game.InGame?.Camera?.Camera is { } camera && camera && Transform.Parent is RectTransform parent)
        {
            var screen = camera.WorldToScreenPoint(target.Transform.Position);
            var local = parent.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0f));
            Transform.LocalPosition = new Vector3(local.X, local.Y, 0f);
        }

        m_Circle!.Color = target.IsOverlapping ? s_OverlapColor : Color.White;
    }

    private float Angle(Vector2 screen) => TurnAngle(m_BeginDragPos - CirclePos, ToLocal(screen) - CirclePos);

    private Vector2 ToLocal(Vector2 screen)
    {
        if (Transform.Parent is not RectTransform parent)
        {
            return screen;
        }

        var p = parent.InverseTransformPoint(new Vector3(screen.X, screen.Y, 0f));
        return new Vector2(p.X, p.Y);
    }
}
