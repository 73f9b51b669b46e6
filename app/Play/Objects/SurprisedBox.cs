using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Tweening;

namespace App.Play.Objects;

/// <summary>
/// A box whose lid pops up on a spring at the first touch in play, shoving up whatever rests on it; the spring
/// behind it stretches to the part's height every frame.
/// </summary>
/// <remarks>
/// The released part is steered up its pop curve by velocity on each physics step, so it pushes what lies on it
/// with real contact forces (a teleport would pass through it) and pops the same way at any frame rate.
/// </remarks>
public sealed class SurprisedBox : ReleasedPartGimmick
{
    private static readonly Vector3 s_FoldedSpring = new(1f, 0f, 1f);

    private Transform? m_SpringTransform;
    private float m_PopTime = 0.2f;
    private int m_PopSteps;

    /// <summary>How far the part rises above its rest, in the box's units.</summary>
    public float PopHeight { get; set; } = 0.9f;

    /// <summary>Seconds of simulation the pop takes.</summary>
    public float PopTime
    {
        get => m_PopTime;
        set => m_PopTime = MathF.Max(value, 0.01f);
    }

    public SurprisedBox() => GimmickType = GimmickType.SurprisedBox;

    public Transform? SurpriseTransform
    {
        get => PartTransform;
        set => PartTransform = value;
    }

    public Rigidbody2D? SurpriseRigidBody
    {
        get => PartRigidbody;
        set => PartRigidbody = value;
    }

    public Transform? SpringTransform
    {
        get => m_SpringTransform;
        set => m_SpringTransform = value;
    }

    protected override void Awake()
    {
        base.Awake();
        FoldSpring();
    }

    protected override void Update()
    {
        if (IsAction && m_SpringTransform is { } s && s && PartTransform is { } p && p)
        {
            s.LocalScale = new Vector3(1f, p.LocalPosition.Y, 1f);
        }
    }

    protected override void FixedUpdate()
    {
        if (!IsAction || PartTransform is not { } part || !part || PartRigidbody is not { } rb || !rb)
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        m_PopSteps++;
        var target = PopHeight * EaseFunctions.Evaluate(Ease.OutBack, MathF.Min(m_PopSteps * dt / m_PopTime, 1f));
        var local = part.LocalPosition;
        var parent = part.Parent ?? Transform;
        var towards = parent.TransformDirection(new Vector3(-local.X / dt, (target - local.Y) / dt, 0f));
        rb.Velocity = new Vector2(towards.X, towards.Y);
        rb.AngularVelocity = 0f;
    }

    protected override void ResetPart()
    {
        m_PopSteps = 0;
        FoldSpring();
        base.ResetPart();
    }

    private void FoldSpring()
    {
        if (m_SpringTransform is { } s && s)
        {
            s.LocalScale = s_FoldedSpring;
        }
    }

    public static class AnimationName
    {
        public const string Idle = GimmickAnimationName.Idle;

        public const string Action = GimmickAnimationName.Action;
    }
}
