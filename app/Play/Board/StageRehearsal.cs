using System.Numerics;
using Engine;

namespace App.Play.Board;

/// <summary>
/// Lays out a board's objects as a player would, through the same operations a finger uses: a drag from the
/// inventory that is dropped on the spot, then a turn. Proofs of the stages and the stage doctor share it, so a pose
/// they call solvable is one a player can reach.
/// </summary>
public static class StageRehearsal
{
    // The finger rests a hair inside the grid cell of the pose, so snapping down lands on the pose itself.
    private const float FingerInset = 0.01f;

    /// <summary>
    /// Drags the waiting object to <paramref name="position"/> and turns it to <paramref name="angle"/> degrees.
    /// False when the game refused the drop or the turn (an overlap) or the pose is not one the snap rules reach.
    /// </summary>
    public static bool Place(StageObject obj, Vector2 position, int angle)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var fingerX = position.X + FingerInset;
        var fingerY = position.Y - StageObject.DiffDragingY + FingerInset;
        obj.OnBeginDrag(fingerX, fingerY);
        obj.OnDrag(fingerX, fingerY);
        obj.OnEndDrag(fingerX, fingerY);
        if (obj.CurrentStatus != StageObject.Status.Layout || Vector2.Distance(obj.Position, position) > 0.001f)
        {
            return false;
        }

        var turn = ((angle % 360) + 360) % 360;
        if (turn != 0)
        {
            obj.OnBeginRotate();
            obj.OnRotate(turn);
            obj.OnEndRotate(turn);
        }

        var now = StageObject.SnapDegrees(Mathf.EulerZ(obj.Transform.Rotation)) % 360;
        return obj.CurrentStatus == StageObject.Status.Layout && now == angle % 360;
    }

    /// <summary>
    /// A fingerprint of where every body under <paramref name="root"/> stands, to three decimals: two runs that
    /// end in the same poses give the same fingerprint.
    /// </summary>
    public static ulong PoseHash(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var hash = 14695981039346656037UL;
        foreach (var body in root.GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody2D>(true))
        {
            var p = body.Transform.Position;
            Mix(ref hash, (long)MathF.Round(p.X * 1000f));
            Mix(ref hash, (long)MathF.Round(p.Y * 1000f));
            Mix(ref hash, (long)MathF.Round(Mathf.EulerZ(body.Transform.Rotation) * 10f));
        }

        return hash;
    }

    private static void Mix(ref ulong hash, long value)
    {
        for (var i = 0; i < 8; i++)
        {
            hash ^= (byte)(value >> (i * 8));
            hash *= 1099511628211UL;
        }
    }
}
