using System.Numerics;
using Engine;
using Engine.Physics;

namespace App.Play.Objects;

/// <summary>
/// A board on a pin, held level until something touches it in play; then it turns freely about the pin. The engine
/// has no joints, so the pin is kept by putting the board back on it before every physics step; only its turning is
/// left to the physics, which keeps the result the same at any frame rate.
/// </summary>
public sealed class RotateBoard : ReleasedPartGimmick
{
    private Vector3 m_BoardLocalPosition;

    public RotateBoard() => GimmickType = GimmickType.RotateBoard;

    public Transform? BoardTransform
    {
        get => PartTransform;
        set => PartTransform = value;
    }

    public Rigidbody2D? BoardRigidbody
    {
        get => PartRigidbody;
        set => PartRigidbody = value;
    }

    protected override Vector3 RestPosition => m_BoardLocalPosition;

    protected override void Awake()
    {
        m_BoardLocalPosition = PartTransform is { } t && t ? t.LocalPosition : Vector3.Zero;
        base.Awake();
    }

    protected override void FixedUpdate()
    {
        if (!IsAction || PartTransform is not { } t || !t || PartRigidbody is not { } rb || !rb)
        {
            return;
        }

        t.LocalPosition = m_BoardLocalPosition;
        rb.Velocity = Vector2.Zero;
    }

    public static class AnimationName
    {
        public const string Idle = GimmickAnimationName.Idle;

        public const string Action = GimmickAnimationName.Action;
    }
}
