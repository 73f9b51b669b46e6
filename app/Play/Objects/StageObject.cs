using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel.Caller;

namespace App.Play.Objects;

/// <summary>
/// The component of every object on a board: whether it belongs to the board or to the player's inventory, where it
/// was laid out, how it may be dragged and turned, and what it does on play, stop and reset.
/// </summary>
public partial class StageObject : Behaviour
{
    /// <summary>Whose the object is.</summary>
    public enum Type
    {
        /// <summary>Part of the board, never moved by the player.</summary>
        Stage = 0,

        /// <summary>An object the player places.</summary>
        Inventory = 1,
    }

    /// <summary>Where an inventory object is.</summary>
    public enum Status
    {
        /// <summary>On the board.</summary>
        Layout = 0,

        /// <summary>Waiting in the inventory, off the board.</summary>
        Inventory = 1,
    }

    /// <summary>How the player may turn the object.</summary>
    public enum RotateType
    {
        None = 0,

        /// <summary>Any angle in steps of 5 degrees.</summary>
        Rotation = 1,

        /// <summary>At most 90 degrees either side of upright.</summary>
        RotationHalf = 2,

        /// <summary>Not turnable.</summary>
        Mirror = 3,
    }

    /// <summary>How far above the finger a dragged object is held.</summary>
    public const float DiffDragingY = 0.5f;

    /// <summary>The parking place of objects that wait in the inventory.</summary>
    public static readonly Vector3 InventoryPosition = new(0f, 0f, -100f);

    public static readonly Vector2 MinLayoutArea = new(-3.2f, -5f);

    public static readonly Vector2 MaxLayoutArea = new(3.2f, 5.5f);

    private int m_Id;
    private Rigidbody2D? m_Rigidbody;
    private Collider2D[]? m_Colliders;
    private Collider2D[] m_Sensors = [];
    private Sprite? m_Icon;
    private bool m_IsKinematic;
    private RotateType m_RotateType = RotateType.Rotation;
    private Vector3 m_InitialPosition;
    private Quaternion m_InitialRotation = Quaternion.Identity;
    private Vector3 m_LayoutPosition;
    private Quaternion m_LayoutRotation = Quaternion.Identity;
    private EventHandle? m_EventHandle;
    private Type m_Type = Type.Stage;
    private Status m_Status = Status.Layout;
    private Quaternion m_CurrentRotation = Quaternion.Identity;
    private Quaternion m_InitRotation = Quaternion.Identity;
    private readonly List<Collider2D> m_ResultOverlap = new(8);

    /// <summary>The object's id in the stage-object master; set by its template.</summary>
    public int Id
    {
        get => m_Id;
        set => m_Id = value;
    }

    /// <summary>The object's own body; set by its template.</summary>
    public Rigidbody2D? Rigidbody
    {
        get => m_Rigidbody;
        set => m_Rigidbody = value;
    }

    /// <summary>Every collider of the object, the moving parts' included; set by its template.</summary>
    /// <remarks>
    /// Left unset, the object takes every collider below it when it wakes. Kinds whose sensors must stay sensors
    /// through play (the goal, the spring's pad) set the list without them.
    /// </remarks>
    public Collider2D[] Colliders
    {
        get => m_Colliders ?? [];
        set => m_Colliders = value ?? [];
    }

    /// <summary>
    /// Sensors that stay sensors through play (the goal's ring, a spring's pad). They are switched off with the
    /// colliders, so a parked object detects nothing at the parking place, and count in the overlap test.
    /// </summary>
    public Collider2D[] Sensors
    {
        get => m_Sensors;
        set => m_Sensors = value ?? [];
    }

    /// <summary>The picture shown in the inventory strip.</summary>
    public Sprite? Icon
    {
        get => m_Icon;
        set => m_Icon = value;
    }

    /// <summary>True: the body stays kinematic during play (it does not fall or get pushed).</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set => m_IsKinematic = value;
    }

    public RotateType RotationType
    {
        get => m_RotateType;
        set => m_RotateType = value;
    }

    public Type ObjectType => m_Type;

    public Status CurrentStatus => m_Status;

    /// <summary>A placed object the player may pick up again.</summary>
    public bool CanTouch => m_Type == Type.Inventory && m_Status == Status.Layout;

    public bool CanRotation => m_RotateType is RotateType.Rotation or RotateType.RotationHalf;

    public bool IsOverlapping => IsOverlap();

    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector3 InitialPosition => m_InitialPosition;

    public Quaternion InitialRotation => m_InitialRotation;

    public Vector3 LayoutPosition => m_LayoutPosition;

    public Quaternion LayoutRotation => m_LayoutRotation;

    /// <summary>Where a dragged object goes: above the finger, inside the layout area, down to the 0.05 grid.</summary>
    public static Vector2 CalcPosition(float x, float y)
    {
        y += DiffDragingY;
        x = Math.Clamp(x, MinLayoutArea.X, MaxLayoutArea.X);
        y = Math.Clamp(y, MinLayoutArea.Y, MaxLayoutArea.Y);
        return new Vector2(Snap(x), Snap(y));
    }

    /// <summary>The angle in whole degrees after the 5-degree snap of a raw z angle (0 up to 360).</summary>
    public static int SnapDegrees(float eulerZ) => StageObjectData.SnapAngle(eulerZ);

    /// <summary>The half-turn limit: from 90 up to 180 holds at 90, from 180 to 270 at 270.</summary>
    public static int LimitHalf(int degrees) => degrees switch
    {
        >= 90 and < 180 => 90,
        >= 180 and <= 270 => 270,
        _ => degrees,
    };

    /// <summary>The step positions snap down to.</summary>
    public const float SnapStep = 0.05f;

    private static float Snap(float v) => MathF.Floor(v * 20f) / 20f;

    protected override void Awake()
    {
        m_Colliders ??= GetComponentsInChildren<Collider2D>(true);

        m_Rigidbody ??= GetComponent<Rigidbody2D>();
        Initialize();
    }

    protected override void Start()
    {
        m_EventHandle = Game.InGame?.EventCall.Bind(this);
    }

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    /// <summary>Kinematic, and the current pose becomes both the initial and the layout pose.</summary>
    public void Initialize()
    {
        SetKinematic();
        m_InitialPosition = m_LayoutPosition = Transform.Position;
        m_InitialRotation = m_LayoutRotation = Transform.Rotation;
    }

    /// <summary>Turns the object into one waiting in the inventory, parked off the board with its colliders off.</summary>
    public void SetInventory()
    {
        m_Type = Type.Inventory;
        m_Status = Status.Inventory;
        SetEnableCollider(false);
        Transform.SetPositionAndRotation(InventoryPosition, Quaternion.Identity);
        m_InitialPosition = m_LayoutPosition = InventoryPosition;
        m_InitialRotation = m_LayoutRotation = Quaternion.Identity;
    }

    /// <summary>An object restored into the editor: placed, touchable, its current pose its initial and layout pose.</summary>
    public void InitializeEdit()
    {
        m_Type = Type.Inventory;
        m_Status = Status.Layout;
        SetEnableCollider(true);
        m_InitialPosition = m_LayoutPosition = Transform.Position;
        m_InitialRotation = m_LayoutRotation = Transform.Rotation;
    }

    public void OnBeginDrag(float x, float y)
    {
        MoveTo(CalcPosition(x, y));
        OnSelect();
    }

    public void OnDrag(float x, float y) => MoveTo(CalcPosition(x, y));

    /// <summary>A drop on a free spot lays the object out there; on an occupied one it goes back.</summary>
    public void OnEndDrag(float x, float y)
    {
        if (IsOverlap())
        {
            OnBackLayout();
            return;
        }

        m_LayoutPosition = Transform.Position;
        m_LayoutRotation = Transform.Rotation;
        m_Status = Status.Layout;
    }

    public void OnBeginRotate()
    {
        if (CanRotation)
        {
            m_InitRotation = Transform.Rotation;
        }
    }

    public void OnRotate(float angle)
    {
        if (CanRotation)
        {
            Transform.LocalRotation = CalcRotaiton(angle);
        }
    }

    public void OnEndRotate(float angle)
    {
        if (!CanRotation)
        {
            return;
        }

        if (IsOverlap())
        {
            OnBackLayout();
            return;
        }

        m_LayoutRotation = Transform.Rotation;
    }

    /// <summary>
    /// Turns the object by a whole number of 5-degree steps from where it stands, as the ring and the keys do: a turn
    /// gesture that begins and ends at once, refused like any other turn when the new pose overlaps.
    /// </summary>
    public void RotateBy(float degrees)
    {
        if (!CanRotation)
        {
            return;
        }

        OnBeginRotate();
        OnRotate(degrees);
        OnEndRotate(degrees);
    }

    /// <summary>Where a turn of <paramref name="angle"/> degrees from the gesture's start points, snapped and limited.</summary>
    public Quaternion CalcRotaiton(float angle)
    {
        m_CurrentRotation = Quaternion.Normalize(m_InitRotation * Mathf.RotationZ(angle));
        var z = SnapDegrees(Mathf.EulerZ(m_CurrentRotation));
        if (m_RotateType == RotateType.RotationHalf)
        {
            z = LimitHalf(z);
        }

        return Mathf.RotationZ(z);
    }

    /// <summary>Colliders on as sensors (they detect but do not push), and the ring is told to show on this object.</summary>
    public void OnSelect()
    {
        SetEnableCollider(true);
        SetTrriger(true);
        Game.InGame?.EventCall.Broadcast(UISelectedStageObject.RecieveEvent.Select, this);
    }

    public void OnTouched() => OnSelect();

    /// <summary>Back to the layout pose; an object that came straight from the inventory goes back there.</summary>
    public void OnBackLayout()
    {
        ResetRigidbody();
        Transform.SetPositionAndRotation(m_LayoutPosition, m_LayoutRotation);
        if (m_Status == Status.Inventory)
        {
            Game.InGame?.EventCall.Broadcast(StageObjectControler.Event.Inventory, this);
        }
    }

    public void ResetRigidbody()
    {
        if (m_Rigidbody is { } rb)
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }

        SetKinematic();
    }

    public void SetEnableCollider(bool flag)
    {
        Enable(Colliders, flag);
        Enable(m_Sensors, flag);
    }

    private static void Enable(Collider2D[] colliders, bool flag)
    {
        foreach (var c in colliders)
        {
            if (c)
            {
                c.Enabled = flag;
            }
        }
    }

    public void SetTrriger(bool flag)
    {
        foreach (var c in Colliders)
        {
            if (c)
            {
                c.IsTrigger = flag;
            }
        }
    }

    /// <summary>
    /// True when any collider of the object touches a collider of something else, sensors included. The object's own
    /// parts (a gimmick's moving part rests against its frame) do not count.
    /// </summary>
    public bool IsOverlap() => Overlaps(Colliders) || Overlaps(m_Sensors);

    private bool Overlaps(Collider2D[] own)
    {
        foreach (var c in own)
        {
            if (!c || !c.IsActiveAndEnabled)
            {
                continue;
            }

            Physics2D.OverlapCollider(c, m_ResultOverlap);
            foreach (var other in m_ResultOverlap)
            {
                if (Array.IndexOf(own, other) < 0 && !other.Transform.IsChildOf(Transform))
                {
                    m_ResultOverlap.Clear();
                    return true;
                }
            }
        }

        m_ResultOverlap.Clear();
        return false;
    }

    [Handle(InGame.Event.Play)]
    public virtual void OnPlay()
    {
        if (m_Status == Status.Inventory)
        {
            return;
        }

        SetTrriger(false);
        if (!m_IsKinematic && m_Rigidbody is { } rb)
        {
            rb.BodyType = RigidbodyType2D.Dynamic;
        }
    }

    [Handle(InGame.Event.Stop)]
    public virtual void OnStop()
    {
        ResetRigidbody();
        Transform.SetPositionAndRotation(m_LayoutPosition, m_LayoutRotation);
    }

    [Handle(InGame.Event.Reset)]
    public virtual void OnReset()
    {
        ResetRigidbody();
        Transform.SetPositionAndRotation(m_InitialPosition, m_InitialRotation);
        m_LayoutPosition = m_InitialPosition;
        m_LayoutRotation = m_InitialRotation;
        if (m_Type == Type.Inventory)
        {
            m_Status = Status.Inventory;
            SetEnableCollider(false);
        }
    }

    [Handle(StageObjectControler.Event.Release)]
    public void OnReleaseStageObject() => SetTrriger(false);

    [Handle(StageObjectControler.Event.Inventory)]
    public void OnInventory(StageObject target)
    {
        if (ReferenceEquals(target, this))
        {
            OnReset();
        }
    }

    private void MoveTo(Vector2 p) => Transform.Position = new Vector3(p.X, p.Y, 0f);

    private void SetKinematic()
    {
        if (m_Rigidbody is { } rb)
        {
            rb.BodyType = RigidbodyType2D.Kinematic;
        }
    }
}
