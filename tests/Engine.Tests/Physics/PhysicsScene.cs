/*
 * Sets up a headless test game for physics tests and records what its colliders report. A
 * PhysicsScene owns the game from construction to Dispose, steps it and exposes its log. The
 * static builders take no scene and create plain game objects; Box and Ball both start from Body
 * and add their collider to it. A ContactRecorder is attached to an object under test, and its
 * callbacks all end in Record.
 */
using System.Numerics;
using Engine.Headless;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A test game with a log capture and builders for the usual bodies.</summary>
internal sealed class PhysicsScene : IDisposable
{
    private readonly TestGame m_Game = new();

    public HeadlessHost Host => m_Game.Host;

    public MemoryLogSink Log => m_Game.Log;

    public PhysicsWorld World => PhysicsWorld.Get(Host.Runtime);

    /// <summary>Errors and exceptions logged so far.</summary>
    public List<string> Problems => [.. Log.Lines.Where(l => l.Severity >= LogSeverity.Error).Select(l => l.Message)];

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A fixed box standing alone (no rigid body): its top face at <paramref name="top"/>.</summary>
    public static BoxCollider2D Floor(float top = 0f, float width = 40f, string name = "Floor")
    {
        var go = new GameObject(name);
        // The box is 1 high and centred on its object, so the centre goes half a unit below the
        // top: top = -4 gives a box from -5 to -4.
        go.Transform.LocalPosition = new Vector3(0f, top - 0.5f, 0f);
        return go.AddComponent<BoxCollider2D>(b => b.Size = new Vector2(width, 1f));
    }

    /// <summary>
    /// The body has no collider yet; a caller that wants a shape other than Box or Ball adds it to
    /// the returned body's GameObject.
    /// </summary>
    public static Rigidbody2D Body(string name, Vector2 position, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go.AddComponent<Rigidbody2D>(r => r.BodyType = type);
    }

    public static Rigidbody2D Box(string name, Vector2 position, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = Body(name, position, type);
        rb.GameObject.AddComponent<BoxCollider2D>(b => b.Size = size);
        return rb;
    }

    public static Rigidbody2D Ball(string name, Vector2 position, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var rb = Body(name, position, type);
        rb.GameObject.AddComponent<CircleCollider2D>(c => c.Radius = radius);
        return rb;
    }

    public static Vector2 XY(Transform t) => new(t.Position.X, t.Position.Y);

    public void Dispose() => m_Game.Dispose();
}

/// <summary>Writes down every contact and sensor call it gets, and whether the solver was running at the time.</summary>
internal sealed class ContactRecorder : Behaviour, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerStay2D, ITriggerExit2D
{
    /// <summary>
    /// Runs parallel to Others: entry i here names the call that brought the collider at Others[i].
    /// </summary>
    public List<string> Calls { get; } = [];

    public List<Collider2D> Others { get; } = [];

    public bool CalledInsideStep { get; private set; }

    /// <summary>
    /// Like the other Enter values, this holds the latest collision enter; sensor calls leave it
    /// alone.
    /// </summary>
    public Vector2 EnterNormal { get; private set; }

    public Vector2 EnterRelativeVelocity { get; private set; }

    public int EnterContactCount { get; private set; }

    public Rigidbody2D? EnterOtherBody { get; private set; }

    /// <summary>Runs after each call is written down.</summary>
    public Action<string, Collider2D>? Then { get; set; }

    public int Count(string call) => Calls.Count(c => c == call);

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // The Enter values are stored before Record runs, so a Then callback can already read
        // them.
        EnterContactCount = collision.ContactCount;
        // GetContact(0) needs at least one contact; with none the normal is left at zero.
        EnterNormal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector2.Zero;
        EnterRelativeVelocity = collision.RelativeVelocity;
        EnterOtherBody = collision.Rigidbody;
        Record("CollisionEnter", collision.Collider);
    }

    public void OnCollisionExit2D(Collision2D collision) => Record("CollisionExit", collision.Collider);

    public void OnTriggerEnter2D(Collider2D other) => Record("TriggerEnter", other);

    public void OnTriggerStay2D(Collider2D other) => Record("TriggerStay", other);

    public void OnTriggerExit2D(Collider2D other) => Record("TriggerExit", other);

    private void Record(string call, Collider2D other)
    {
        // Latches: once a call has arrived during a step, later calls outside one do not reset it.
        CalledInsideStep |= Physics2D.World.IsStepping;
        Calls.Add(call);
        Others.Add(other);
        // Comes last, so the callback finds its own call at the end of both lists.
        Then?.Invoke(call, other);
    }
}
