/*
 * Gives static access to the physics world of the current runtime by forwarding each call to it.
 * Nothing is cached here: every member looks the world up again, so calls follow a change of the
 * current runtime.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>The running runtime's physics world, reached without holding on to it.</summary>
public static class Physics2D
{
    /// <summary>
    /// Looked up on each read; code that keeps the returned world stays tied to that one.
    /// </summary>
    public static PhysicsWorld World => PhysicsWorld.Get(EngineRuntime.Current);

    /// <summary>
    /// Gravity is held by the world, so setting it reaches just the one current at that moment.
    /// </summary>
    public static Vector2 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapCollider"/>
    public static int OverlapCollider(Collider2D collider, List<Collider2D> results) => World.OverlapCollider(collider, results);

    /// <inheritdoc cref="PhysicsWorld.OverlapPoint(Vector2)"/>
    public static Collider2D? OverlapPoint(Vector2 point) => World.OverlapPoint(point);

    /// <inheritdoc cref="PhysicsWorld.OverlapPoint(Vector2, List{Collider2D})"/>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results) => World.OverlapPoint(point, results);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, bool includeTriggers = true) =>
        World.Raycast(origin, direction, distance, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.SyncTransforms"/>
    public static void SyncTransforms() => World.SyncTransforms();
}
