/*
 * Turns the solver's contact begin and end callbacks into enter, stay and exit calls on game
 * components, sent after the step. The callbacks count touching fixtures per pair of colliders and
 * queue changed pairs; DeliverContacts then compares each queued pair's count and sensor state
 * with what was last reported, and sends the difference. Handlers can change the world while this
 * runs, so a pair's state is updated before each call and a pair changed by a call is queued
 * again. Pair objects are pooled, and go back only once they are apart, reported as such and out
 * of the queue.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Holds the same pairs as m_Pairs, found by key; OnBeginContact and FreePair change both
    /// together.
    /// </summary>
    private readonly Dictionary<long, ContactPair> m_PairMap = new(128);
    private readonly List<ContactPair> m_Pairs = new(128);
    private readonly List<ContactPair> m_Dirty = new(32);
    private readonly List<ContactPair> m_Staying = new(16);
    private readonly Stack<ContactPair> m_PairPool = new(32);
    /// <summary>
    /// One instance refilled for each side of each collision call, so its contents last only until
    /// the next one.
    /// </summary>
    private readonly Collision2D m_Collision = new();
    private bool m_RescanPairs;
    private int m_StepIndex;

    /// <summary>
    /// The names are also used to build the handler name in Dispatch's error log.
    /// </summary>
    private enum Call
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>Pairs of colliders in touch (or waiting to report that they no longer are).</summary>
    internal int PairCount => m_Pairs.Count;

    /// <summary>A sensor flag flipped: touching pairs may have to report as the other kind.</summary>
    internal void NoteTriggerChanged() => m_RescanPairs = true;

    // Solver callback: only counts, never calls game code.
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return true;
        }

        var key = ContactPair.KeyOf(a, b);
        if (!m_PairMap.TryGetValue(key, out var pair))
        {
            pair = m_PairPool.Count > 0 ? m_PairPool.Pop() : new ContactPair();
            pair.Init(a, b);
            pair.Index = m_Pairs.Count;
            m_Pairs.Add(pair);
            m_PairMap.Add(key, pair);
        }

        // Counts fixture contacts, not colliders: a collider with two fixtures on one floor goes
        // 0, 1, 2, and the pair is apart only after both end. Only the first contact is captured.
        if (pair.Touching++ == 0)
        {
            Capture(pair, contact);
        }

        MarkDirty(pair);
        return true;
    }

    // Solver callback, and also called when fixtures or bodies leave the world between steps.
    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return;
        }

        if (m_PairMap.TryGetValue(ContactPair.KeyOf(a, b), out var pair))
        {
            // Resolve takes exactly zero to mean apart, so the count must not go below it.
            if (pair.Touching > 0)
            {
                pair.Touching--;
            }

            MarkDirty(pair);
        }
    }

    /// <summary>Keeps the contact as it began, for the collision call after the step.</summary>
    private static void Capture(ContactPair pair, Contact contact)
    {
        // The solver's fixture order need not match the pair's. When it differs, bodies swap and
        // the normal is negated, so the stored normal runs from A to B: (0, 1) becomes (0, -1).
        var flipped = !ReferenceEquals(contact.FixtureA.Tag, pair.A);
        var bodyA = flipped ? contact.FixtureB.Body : contact.FixtureA.Body;
        var bodyB = flipped ? contact.FixtureA.Body : contact.FixtureB.Body;
        // Stored now because a collider may have been detached from its body by the time its exit
        // is sent.
        pair.BodyA = pair.A.Body?.Rigidbody;
        pair.BodyB = pair.B.Body?.Rigidbody;
        pair.VelocityA = AetherMath.ToNumerics(bodyA.LinearVelocity);
        pair.VelocityB = AetherMath.ToNumerics(bodyB.LinearVelocity);
        var count = contact.Manifold.PointCount;
        pair.PointCount = count;
        if (count > 0)
        {
            contact.GetWorldManifold(out var normal, out var points);
            var n = AetherMath.ToNumerics(normal);
            pair.Normal = flipped ? -n : n;
            pair.Point0 = AetherMath.ToNumerics(points[0]);
            pair.Point1 = count > 1 ? AetherMath.ToNumerics(points[1]) : pair.Point0;
        }
        else
        {
            // With no manifold points, as for sensors, Point0 and Point1 are left alone; SendSide
            // reads them only when PointCount is above zero.
            pair.Normal = Vector2.Zero;
        }
    }

    private void MarkDirty(ContactPair pair)
    {
        if (!pair.Dirty)
        {
            pair.Dirty = true;
            m_Dirty.Add(pair);
        }
    }

    /// <summary>After the step: enters and exits for pairs that changed, then stays for sensor pairs that go on.</summary>
    private void DeliverContacts()
    {
        // Advanced before anything is resolved, so pairs that enter now carry this step's number
        // and get their first stay call a step later.
        m_StepIndex++;
        if (m_RescanPairs)
        {
            m_RescanPairs = false;
            foreach (var p in m_Pairs)
            {
                MarkDirty(p);
            }
        }

        ResolveDirty();
        // Handlers that end a contact here only mark its pair; the list itself is trimmed in
        // ResolveDirty, so the index holds.
        for (var i = 0; i < m_Staying.Count; i++)
        {
            var p = m_Staying[i];
            if (p.EnteredStep != m_StepIndex && p.Touching > 0 && p.Reported == PairState.Trigger)
            {
                Send(p, Call.TriggerStay);
            }
        }

        // Stay calls may have destroyed or disabled something.
        ResolveDirty();
    }

    private void ResolveDirty()
    {
        // Calls may mark more pairs (destroying a partner ends its contacts); they join the end of this walk.
        for (var i = 0; i < m_Dirty.Count; i++)
        {
            var p = m_Dirty[i];
            // Cleared before resolving, so a change made by a handler can queue this pair again.
            p.Dirty = false;
            Resolve(p);
        }

        m_Dirty.Clear();
    }

    private void Resolve(ContactPair p)
    {
        // One sensor is enough to make the pair a trigger. If a flag flips while touching,
        // Reported is Collision and kind is Trigger: CollisionExit goes out, then TriggerEnter.
        var kind = p.Touching == 0 ? PairState.None : p.A.IsTrigger || p.B.IsTrigger ? PairState.Trigger : PairState.Collision;
        if (p.Reported != PairState.None && p.Reported != kind)
        {
            var old = p.Reported;
            // Set before the call, so a pair queued again by its own exit handler does not report
            // the exit twice.
            p.Reported = PairState.None;
            if (old == PairState.Trigger)
            {
                RemoveStaying(p);
            }

            Send(p, old == PairState.Trigger ? Call.TriggerExit : Call.CollisionExit);
            if (p.Dirty)
            {
                // The exit call changed the pair again; it is waiting further down the walk.
                return;
            }
        }

        if (p.Reported == PairState.None && kind != PairState.None)
        {
            // Also set before the call: if the enter handler destroys the partner, the later pass
            // sees an entered pair and sends its exit.
            p.Reported = kind;
            p.EnteredStep = m_StepIndex;
            if (kind == PairState.Trigger)
            {
                AddStaying(p);
            }

            Send(p, kind == PairState.Trigger ? Call.TriggerEnter : Call.CollisionEnter);
        }

        // A pair that began and ended before delivery lands here with no calls sent. A pair still
        // queued is kept, since m_Dirty refers to it.
        if (p.Touching == 0 && p.Reported == PairState.None && !p.Dirty)
        {
            FreePair(p);
        }
    }

    private void Send(ContactPair p, Call call)
    {
        // Each side gets the normal pointing towards itself, hence the negation for A.
        SendSide(p.A, p.BodyA, p.VelocityA, p.B, p.BodyB, p.VelocityB, -p.Normal, p, call);
        SendSide(p.B, p.BodyB, p.VelocityB, p.A, p.BodyA, p.VelocityA, p.Normal, p, call);
    }

    private void SendSide(
        Collider2D self,
        Rigidbody2D? selfBody,
        Vector2 selfVelocity,
        Collider2D other,
        Rigidbody2D? otherBody,
        Vector2 otherVelocity,
        Vector2 normal,
        ContactPair p,
        Call call)
    {
        // A destroyed collider hears nothing more; its partner still hears that it left.
        if (self.IsDestroyed)
        {
            return;
        }

        var go = self.GameObject;
        if (call is Call.CollisionEnter or Call.CollisionExit)
        {
            // Velocity of the other as seen from self, from when contact began: self (3, 0) and
            // other (-1, 0) give (-4, 0). Exits use those same values.
            m_Collision.Set(other, otherBody, self, selfBody, otherVelocity - selfVelocity);
            if (call == Call.CollisionEnter && p.PointCount > 0)
            {
                m_Collision.SetContacts(p.PointCount, new ContactPoint2D(p.Point0, normal), new ContactPoint2D(p.Point1, normal));
            }
        }

        Dispatch(go, call, other);
        // A collider below its rigid body reports to both objects; the reference check prevents a
        // double call when they share one.
        if (selfBody is not null && !selfBody.IsDestroyed && !ReferenceEquals(selfBody.GameObject, go))
        {
            Dispatch(selfBody.GameObject, call, other);
        }
    }

    private void Dispatch(GameObject go, Call call, Collider2D other)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // Re-checked per component: an earlier call may have switched the object off or destroyed it.
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                return;
            }

            var c = components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            // Caught per component, so one failing handler neither silences the rest nor breaks
            // off the walk over m_Dirty.
            try
            {
                switch (call)
                {
                    case Call.CollisionEnter when c is ICollisionEnter2D h:
                        h.OnCollisionEnter2D(m_Collision);
                        break;
                    case Call.CollisionExit when c is ICollisionExit2D h:
                        h.OnCollisionExit2D(m_Collision);
                        break;
                    case Call.TriggerEnter when c is ITriggerEnter2D h:
                        h.OnTriggerEnter2D(other);
                        break;
                    case Call.TriggerStay when c is ITriggerStay2D h:
                        h.OnTriggerStay2D(other);
                        break;
                    case Call.TriggerExit when c is ITriggerExit2D h:
                        h.OnTriggerExit2D(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex, c.GetType().Name + ".On" + call + "2D on '" + PathOf(go) + "'");
            }
        }
    }

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var p = go.Transform.Parent; p is not null; p = p.Parent)
        {
            path = p.GameObject.Name + "/" + path;
        }

        return path;
    }

    private void AddStaying(ContactPair p)
    {
        p.StayIndex = m_Staying.Count;
        m_Staying.Add(p);
    }

    private void RemoveStaying(ContactPair p)
    {
        var i = p.StayIndex;
        if (i < 0)
        {
            return;
        }

        // Order matters for determinism, not for meaning; a shifting removal keeps stays in the order they began.
        m_Staying.RemoveAt(i);
        // Later entries moved down one: removing index 1 of 4 turns 2 and 3 into 1 and 2.
        for (var j = i; j < m_Staying.Count; j++)
        {
            m_Staying[j].StayIndex = j;
        }

        p.StayIndex = -1;
    }

    private void FreePair(ContactPair p)
    {
        m_PairMap.Remove(p.Key);
        var i = p.Index;
        var last = m_Pairs.Count - 1;
        // Order does not matter in m_Pairs, so the last pair fills the gap without shifting:
        // freeing index 1 of 5 moves pair 4 to 1.
        if (i != last)
        {
            m_Pairs[i] = m_Pairs[last];
            m_Pairs[i].Index = i;
        }

        m_Pairs.RemoveAt(last);
        p.Clear();
        m_PairPool.Push(p);
    }

    /// <summary>
    /// Drops pairs without exit calls and without returning them to the pool; Dispose unhooks the
    /// solver callbacks first.
    /// </summary>
    private void ClearPairs()
    {
        m_PairMap.Clear();
        m_Pairs.Clear();
        m_Dirty.Clear();
        m_Staying.Clear();
    }
}
