using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel.Caller;

namespace App.Play.Objects;

/// <summary>
/// The gimmicks whose part is held until the first contact after play and then let go: a balloon, a drop ball, a
/// rotating board, a surprise box. Stop and reset put the part back and arm it again.
/// </summary>
public abstract class ReleasedPartGimmick : Gimmick
{
    private bool m_IsPlaying;
    private bool m_IsAction;

    public bool IsPlaying => m_IsPlaying;

    /// <summary>True once the part has been let go in this play.</summary>
    public bool IsAction => m_IsAction;

    protected Transform? PartTransform { get; set; }

    protected Rigidbody2D? PartRigidbody { get; set; }

    /// <summary>Where the part rests, in its parent's space.</summary>
    protected virtual Vector3 RestPosition => Vector3.Zero;

    protected override void Awake()
    {
        PartRigidbody ??= PartTransform?.GetComponent<Rigidbody2D>();
        Hold(PartRigidbody);
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay() => m_IsPlaying = true;

    [Handle(InGame.Event.Stop)]
    public void OnStop()
    {
        m_IsPlaying = false;
        ResetPart();
    }

    [Handle(InGame.Event.Reset)]
    public void OnReset()
    {
        m_IsPlaying = false;
        ResetPart();
    }

    protected override void OnCollisionEnterImpl(Collision2D collision)
    {
        if (!m_IsPlaying || m_IsAction)
        {
            return;
        }

        m_IsAction = true;
        PlayState(GimmickAnimationName.Action);
        Release(PartRigidbody);
        OnAction();
    }

    /// <summary>Runs once the part has been let go.</summary>
    protected virtual void OnAction()
    {
    }

    /// <summary>The part back at rest, still and kinematic, the idle animation playing, ready to react again.</summary>
    protected virtual void ResetPart()
    {
        m_IsAction = false;
        Hold(PartRigidbody);
        if (PartTransform is { } t && t)
        {
            t.LocalPosition = RestPosition;
            t.LocalRotation = Quaternion.Identity;
        }

        PlayState(GimmickAnimationName.Idle);
    }
}

/// <summary>The two animation states every gimmick's animator has.</summary>
public static class GimmickAnimationName
{
    public const string Idle = "Idle";

    public const string Action = "Action";
}
