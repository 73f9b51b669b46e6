using Engine;
using Engine.Physics;

namespace App.Play.Objects;

/// <summary>A balloon held in place until something touches it in play; then it floats away upwards.</summary>
public sealed class Balloon : ReleasedPartGimmick
{
    public Balloon() => GimmickType = GimmickType.Balloon;

    public Transform? BalloonTransform
    {
        get => PartTransform;
        set => PartTransform = value;
    }

    public Rigidbody2D? BalloonRigidBody
    {
        get => PartRigidbody;
        set => PartRigidbody = value;
    }

    public static class AnimationName
    {
        public const string Idle = GimmickAnimationName.Idle;

        public const string Action = GimmickAnimationName.Action;
    }
}
