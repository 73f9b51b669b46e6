using Engine;
using Engine.Physics;

namespace App.Play.Objects;

/// <summary>A heavy ball hanging in its holder until something touches it in play; then it drops.</summary>
public sealed class DropBall : ReleasedPartGimmick
{
    public DropBall() => GimmickType = GimmickType.DropBall;

    public Transform? BallTransform
    {
        get => PartTransform;
        set => PartTransform = value;
    }

    public Rigidbody2D? BallRigidBody
    {
        get => PartRigidbody;
        set => PartRigidbody = value;
    }

    /// <summary>True once the ball has dropped in this play.</summary>
    public bool IsDrop => IsAction;

    public static class AnimationName
    {
        public const string Idle = GimmickAnimationName.Idle;

        public const string Action = GimmickAnimationName.Action;
    }
}
