using Engine;
using Engine.Animation;
using Engine.Physics;
using Tessel.Caller;

namespace App.Play.Objects;

/// <summary>The kinds of gimmick, as authored on each template.</summary>
public enum GimmickType
{
    None = 0,
    PicoPicoHammer = 1,
    DropBall = 2,
    Spring = 3,
    Balloon = 4,
    RotateBoard = 5,
    SurprisedBox = 6,
}

/// <summary>
/// The behaviour a stage object adds beside its <see cref="StageObject"/>: it hears every contact of the object's
/// colliders and of its moving part's, and passes each to one of five slots the kinds fill in.
/// </summary>
public abstract class Gimmick : Behaviour, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerExit2D, ITriggerStay2D
{
    private Animator? m_Animator;
    private EventHandle? m_EventHandle;

    public GimmickType GimmickType { get; set; }

    /// <summary>The animator with the states "Idle" and "Action"; set by the template.</summary>
    public Animator? Animator
    {
        get => m_Animator;
        set => m_Animator = value;
    }

    protected override void Start() => m_EventHandle = Game.InGame?.EventCall.Bind(this);

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    public void OnCollisionEnter2D(Collision2D collision) => OnCollisionEnterImpl(collision);

    public void OnCollisionExit2D(Collision2D collision) => OnCollisionExitImpl(collision);

    public void OnTriggerEnter2D(Collider2D other) => OnTriggerEnterImpl(other);

    public void OnTriggerExit2D(Collider2D other) => OnTriggerExitImpl(other);

    public void OnTriggerStay2D(Collider2D other) => OnTriggerStayImpl(other);

    protected virtual void OnCollisionEnterImpl(Collision2D collision)
    {
    }

    protected virtual void OnCollisionExitImpl(Collision2D collision)
    {
    }

    protected virtual void OnTriggerEnterImpl(Collider2D other)
    {
    }

    protected virtual void OnTriggerExitImpl(Collider2D other)
    {
    }

    protected virtual void OnTriggerStayImpl(Collider2D other)
    {
    }

    protected void PlayState(string state)
    {
        if (m_Animator is { } a && a)
        {
            a.Play(state);
        }
    }

    /// <summary>Stops a part where it is and holds it kinematic.</summary>
    protected static void Hold(Rigidbody2D? body)
    {
        if (body is null || !body)
        {
            return;
        }

        body.Velocity = System.Numerics.Vector2.Zero;
        body.AngularVelocity = 0f;
        body.BodyType = RigidbodyType2D.Kinematic;
    }

    protected static void Release(Rigidbody2D? body)
    {
        if (body is not null && body)
        {
            body.BodyType = RigidbodyType2D.Dynamic;
        }
    }
}

/// <summary>
/// Sits on a gimmick's moving part, whose contacts the physics delivers to the part alone, and hands them to the
/// gimmick that owns the part.
/// </summary>
public sealed class GimmickPart : Behaviour, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerExit2D, ITriggerStay2D
{
    private Gimmick? m_Owner;

    public Gimmick? Owner
    {
        get => m_Owner;
        set => m_Owner = value;
    }

    public void OnCollisionEnter2D(Collision2D collision) => m_Owner?.OnCollisionEnter2D(collision);

    public void OnCollisionExit2D(Collision2D collision) => m_Owner?.OnCollisionExit2D(collision);

    public void OnTriggerEnter2D(Collider2D other) => m_Owner?.OnTriggerEnter2D(other);

    public void OnTriggerExit2D(Collider2D other) => m_Owner?.OnTriggerExit2D(other);

    public void OnTriggerStay2D(Collider2D other) => m_Owner?.OnTriggerStay2D(other);
}
