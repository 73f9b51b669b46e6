using Engine;
using Engine.Physics;
using Tessel.Caller;

namespace App.Play.Objects;

/// <summary>
/// The goal's sensor: the character entering it while playing clears the stage, and nothing else does. The first
/// entry of a play is celebrated where it happens: a burst of confetti from the goal and a cheer of the character.
/// </summary>
public sealed class Goal : Behaviour, ITriggerEnter2D
{
    private bool m_IsPlaying;
    private bool m_Celebrated;
    private EventHandle? m_EventHandle;

    public bool IsPlaying => m_IsPlaying;

    protected override void Start() => m_EventHandle = Game.InGame?.EventCall.Bind(this);

    protected override void OnDestroy()
    {
        m_EventHandle?.Dispose();
        m_EventHandle = null;
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay()
    {
        m_IsPlaying = true;
        m_Celebrated = false;
    }

    [Handle(InGame.Event.Stop)]
    public void OnStop() => m_IsPlaying = false;

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!m_IsPlaying)
        {
            return;
        }

        var body = other.AttachedRigidbody;
        if (body is not null && body && body.GetComponent<Player>() is { } player)
        {
            Game.InGame?.EventCall.Broadcast(Stage.Event.Clear);
            if (!m_Celebrated)
            {
                m_Celebrated = true;
                ClearBurst.Spawn(Transform.Position, Transform.Parent);
                player.Cheer();
            }
        }
    }
}
