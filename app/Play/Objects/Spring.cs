using System.Numerics;
using Engine;
using Engine.Physics;
using Tessel.Caller;

namespace App.Play.Objects;

/// <summary>
/// A spring that launches every body entering its pad while playing: the body keeps its speed and leaves along the
/// spring's axis, after a short delay in which the spring is seen to squash.
/// </summary>
/// <remarks>
/// The delay is counted in fixed physics steps, not in frame time, so a launch happens at the same point of the
/// simulation at any frame rate.
/// </remarks>
public sealed class Spring : Gimmick
{
    /// <summary>How long after the touch the body is launched, in seconds of simulation.</summary>
    public const float RepulsionDelayTime = 0.1f;

    private const float Deg2Rad = 0.017453292f;

    private readonly List<Launch> m_Launches = new(4);
    private bool m_IsPlaying;

    public Spring() => GimmickType = GimmickType.Spring;

    public bool IsPlaying => m_IsPlaying;

    /// <summary>Launches waiting out their delay.</summary>
    public int PendingLaunchCount => m_Launches.Count;

    /// <summary>The delay in fixed steps at the current fixed step length (6 at 60 Hz).</summary>
    public static int DelaySteps => Math.Max(1, (int)MathF.Round(RepulsionDelayTime / Time.FixedDeltaTime));

    /// <summary>
    /// The velocity a body arriving with <paramref name="velocity"/> leaves with, on a spring turned by
    /// <paramref name="angle"/> degrees: its full speed along the spring's axis, towards the side it came from;
    /// near upright the sideways speed is kept.
    /// </summary>
    public static Vector2 CalcRepulsion(Vector2 velocity, float angle)
    {
        var m = velocity.Length();
        var rad = angle * Deg2Rad;
        var x = angle is (>= 0f and <= 5f) or (>= 355f and <= 360f) ? velocity.X : -(m * MathF.Sin(rad));
        var y = velocity.Y <= 0f ? m * MathF.Cos(rad) : -(m * MathF.Cos(rad));
        return new Vector2(x, y);
    }

    public static class AnimationName
    {
        public const string Idle = GimmickAnimationName.Idle;

        public const string Action = GimmickAnimationName.Action;
    }

    [Handle(InGame.Event.Play)]
    public void OnPlay() => m_IsPlaying = true;

    [Handle(InGame.Event.Stop)]
    public void OnStop() => Halt();

    [Handle(InGame.Event.Reset)]
    public void OnReset() => Halt();

    protected override void OnTriggerEnterImpl(Collider2D other)
    {
        if (!m_IsPlaying || other.AttachedRigidbody is not { } body || body.BodyType != RigidbodyType2D.Dynamic)
        {
            // Only what moves can be sent flying; a kinematic neighbour touching the pad stays where it was put.
            return;
        }

        PlayState(GimmickAnimationName.Action);
        var velocity = CalcRepulsion(body.Velocity, Transform.EulerZ);
        m_Launches.Add(new Launch(other, body, velocity, DelaySteps));
    }

    protected override void FixedUpdate()
    {
        for (var i = m_Launches.Count - 1; i >= 0; i--)
        {
            var launch = m_Launches[i];
            launch.StepsLeft--;
            if (launch.StepsLeft > 0)
            {
                m_Launches[i] = launch;
                continue;
            }

            m_Launches.RemoveAt(i);
            if (m_IsPlaying && launch.Collider && launch.Body && launch.Body.GameObject.ActiveInHierarchy)
            {
                launch.Body.Velocity = launch.Velocity;
            }
        }
    }

    private void Halt()
    {
        m_IsPlaying = false;
        m_Launches.Clear();
    }

    private struct Launch(Collider2D collider, Rigidbody2D body, Vector2 velocity, int steps)
    {
        public readonly Collider2D Collider = collider;
        public readonly Rigidbody2D Body = body;
        public readonly Vector2 Velocity = velocity;
        public int StepsLeft = steps;
    }
}
