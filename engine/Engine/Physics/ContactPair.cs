using System.Numerics;

namespace Engine.Physics;

/// <summary>What a pair of colliders was last reported as.</summary>
internal enum PairState
{
    None,
    Collision,
    Trigger,
}

/// <summary>
/// Two colliders that touch through one or more solver contacts (a chain touches through one per segment).
/// Solver begin and end calls only count here; what the game hears is decided after the step by comparing the
/// count with what was last reported, so a contact that is torn down and rebuilt between steps (a body switching
/// between kinematic and dynamic) reports nothing.
/// </summary>
internal sealed class ContactPair
{
    public Collider2D A { get; private set; } = null!;

    public Collider2D B { get; private set; } = null!;

    public long Key { get; private set; }

    /// <summary>Solver contacts between the two that touch right now.</summary>
    public int Touching { get; set; }

    public PairState Reported { get; set; }

    public bool Dirty { get; set; }

    public int Index { get; set; } = -1;

    public int StayIndex { get; set; } = -1;

    public int EnteredStep { get; set; } = -1;

    // The contact as it began: bodies, velocities, points and the normal from A towards B.
    public Rigidbody2D? BodyA { get; set; }

    public Rigidbody2D? BodyB { get; set; }

    public Vector2 VelocityA { get; set; }

    public Vector2 VelocityB { get; set; }

    public int PointCount { get; set; }

    public Vector2 Point0 { get; set; }

    public Vector2 Point1 { get; set; }

    public Vector2 Normal { get; set; }

    public static long KeyOf(Collider2D a, Collider2D b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void Init(Collider2D a, Collider2D b)
    {
        if (a.Id > b.Id)
        {
            (a, b) = (b, a);
        }

        A = a;
        B = b;
        Key = KeyOf(a, b);
        Touching = 0;
        Reported = PairState.None;
        Dirty = false;
        StayIndex = -1;
        EnteredStep = -1;
        PointCount = 0;
    }

    public void Clear()
    {
        A = null!;
        B = null!;
        BodyA = null;
        BodyB = null;
        Index = -1;
    }
}
