using System.Numerics;
using Engine;
using Engine.Physics;

namespace App;

/// <summary>
/// A box whose lid pops up on a spring at the first touch in play, shoving up whatever rests on it. The pop is the
/// "Action" animation moving the part; the spring behind it stretches to the part's height every frame.
/// </summary>
public sealed class SurprisedBox : ReleasedPartGimmick
{
    private static readonly Vector3 s_FoldedSpring = new(1f, 0f, 1f);

    private Transform? m_SpringTransform;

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

    protected override void ResetPart()
    {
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
