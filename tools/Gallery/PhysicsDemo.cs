/*
 * Sets up a small physics scene that keeps itself going. Build places the fixed pieces, a trigger
 * box with FlashOnEnter on it, and a Dropper. Dropper releases bodies on a timer above the slope,
 * and the physics engine moves them from there. A body entering the trigger sets a glow that
 * FlashOnEnter fades over the following updates. The two behaviours share no state and meet only
 * through the bodies and their colliders.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

namespace Plinkora.Tools.Gallery;

/// <summary>
/// The world half of the gallery: balls and crates drop onto a slope, roll into a sensor that flashes on every
/// entry, and settle on the floor; old bodies are cleared so the scene runs for ever.
/// </summary>
public static class PhysicsDemo
{
    /// <summary>
    /// The palette needs at least five colours, because entries 1, 2 and 4 are read by index.
    /// </summary>
    public static void Build(IReadOnlyList<Color> palette)
    {
        // The turn of -20 degrees lowers the right end, so bodies roll right, towards the sensor
        // at x = 2.
        Static("Slope", new Vector2(3.4f, 0.26f), new Vector3(-0.9f, 1.0f, 0), -20f, palette[1]);
        Static("Floor", new Vector2(6.6f, 0.3f), new Vector3(0, -1.25f, 0), 0f, palette[2]);
        Static("LeftWall", new Vector2(0.26f, 2.6f), new Vector3(-3.3f, 0.1f, 0), 0f, palette[2]);
        Static("RightWall", new Vector2(0.26f, 2.6f), new Vector3(3.3f, 0.1f, 0), 0f, palette[2]);

        var sensor = new GameObject("Sensor");
        sensor.Transform.Position = new Vector3(2.0f, -0.45f, 0);
        var look = sensor.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = ShapeKind.RoundedRectangle;
            r.Size = new Vector2(1.3f, 1.2f);
            r.CornerRadius = 0.2f;
            r.Color = palette[4].WithAlpha(0.25f);
            r.OutlineColor = palette[4].Darken(0.2f);
            r.OutlineWidth = 0.05f;
        });
        sensor.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = new Vector2(1.3f, 1.2f);
            // A trigger reports entries without blocking, so bodies pass through the box.
            c.IsTrigger = true;
        });
        sensor.AddComponent<FlashOnEnter>(f =>
        {
            f.Look = look;
            // The same colour the renderer starts with, so the sensor returns to its first look
            // after a flash.
            f.Calm = palette[4].WithAlpha(0.25f);
            f.Bright = palette[2].WithAlpha(0.85f);
        });

        new GameObject("Dropper").AddComponent<Dropper>(d => d.Palette = palette);
    }

    /// <summary>
    /// Adds a collider but no Rigidbody2D, so the piece stays where it is put while bodies hit it.
    /// </summary>
    private static void Static(string name, Vector2 size, Vector3 position, float angle, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerZ = angle;
        go.AddComponent<ShapeRenderer>(r => Style(r, ShapeKind.RoundedRectangle, size, color));
        go.AddComponent<BoxCollider2D>(c =>
        {
            c.Size = size;
            c.Friction = 0.15f;
        });
    }

    internal static void Style(ShapeRenderer r, ShapeKind shape, Vector2 size, Color color)
    {
        r.Shape = shape;
        r.Size = size;
        // Taking the shorter side keeps thin pieces from being over-rounded: the slope, 3.4 by
        // 0.26, gets a radius of 0.091.
        r.CornerRadius = MathF.Min(size.X, size.Y) * 0.35f;
        r.Color = color;
        r.OutlineColor = color.Darken(0.35f);
        r.OutlineWidth = 0.05f;
        r.Shadow = true;
    }

    /// <summary>Lights the sensor up on each entry and lets it fade back.</summary>
    private sealed class FlashOnEnter : Behaviour, ITriggerEnter2D
    {
        /// <summary>
        /// Runs from 1 right after an entry down to 0 at rest.
        /// </summary>
        private float m_Glow;

        public ShapeRenderer? Look { get; set; }

        public Color Calm { get; set; }

        public Color Bright { get; set; }

        public int Entries { get; private set; }

        public void OnTriggerEnter2D(Collider2D other)
        {
            Entries++;
            // Set, not added to, so an entry during a fade restarts it and the glow stays within
            // 1.
            m_Glow = 1f;
        }

        protected override void Update()
        {
            if (Look is null || m_Glow <= 0f)
            {
                return;
            }

            // Dividing by 0.5 makes the fade last half a second: an update of 0.1 s takes off 0.2.
            // Stopping at exactly 0 makes the last blend equal Calm, after which the check above
            // skips the work.
            m_Glow = MathF.Max(0f, m_Glow - (Time.DeltaTime / 0.5f));
            Look.Color = Color.Lerp(Calm, Bright, m_Glow);
        }
    }

    /// <summary>Drops a body every so often from a few fixed spots and clears the oldest ones.</summary>
    private sealed class Dropper : Behaviour
    {
        private static readonly float[] s_Spots = [-2.6f, -2.0f, -1.4f, -2.3f, -1.7f];
        /// <summary>
        /// Holds the live bodies oldest first, so the front one is the next to be cleared.
        /// </summary>
        private readonly Queue<GameObject> m_Bodies = new();
        private float m_Next = 0.3f;
        private int m_Count;

        /// <summary>
        /// Must be set to a non-empty list before the first drop, as the colour is picked with a
        /// remainder by its count.
        /// </summary>
        public IReadOnlyList<Color> Palette { get; set; } = [];

        protected override void Update()
        {
            m_Next -= Time.DeltaTime;
            if (m_Next > 0f)
            {
                return;
            }

            // Starts a full interval again whatever the overshoot, so one long frame drops one
            // body and not a burst.
            m_Next = 1.1f;
            // Clearing one before adding one keeps the queue at nine bodies at most.
            if (m_Bodies.Count >= 9)
            {
                EngineObject.Destroy(m_Bodies.Dequeue());
            }

            // The running number picks kind, spot and colour. Numbers 2, 5 and 8 are crates and
            // the rest up to 8 are balls, while the spots repeat every five drops.
            var n = m_Count++;
            var ball = n % 3 != 2;
            var go = new GameObject(ball ? "Ball" : "Crate");
            go.Transform.Position = new Vector3(s_Spots[n % s_Spots.Length], 2.7f, 0);
            var color = Palette[n % Palette.Count];
            go.AddComponent<ShapeRenderer>(r => Style(r, ball ? ShapeKind.Circle : ShapeKind.RoundedRectangle, new Vector2(0.46f, 0.46f), color));
            go.AddComponent<Rigidbody2D>(rb => rb.BodyType = RigidbodyType2D.Dynamic);
            if (ball)
            {
                go.AddComponent<CircleCollider2D>(c =>
                {
                    // Half of the drawn 0.46, so the ball collides where its edge appears.
                    c.Radius = 0.23f;
                    c.Bounciness = 0.35f;
                });
            }
            else
            {
                go.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(0.46f, 0.46f));
            }

            m_Bodies.Enqueue(go);
        }
    }
}
