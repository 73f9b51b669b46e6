using System.Numerics;
using Engine;
using Engine.Headless;

namespace Plinkora.Tools.StageDoctor;

/// <summary>Where the character was and how it moved, at one moment of a play.</summary>
public readonly record struct PathPoint(Vector2 Position, Vector2 Velocity);

/// <summary>
/// One headless game that plays boards as the in-game flow builds them (board, character, inventory), without the
/// flow's record keeping: nothing a doctor plays is saved as a clear. The harness's board game does the playing; the
/// doctor adds the boards it knows beside the official ones and plays that stop once the board has come to rest.
/// </summary>
internal sealed class DoctorGame : IDisposable
{
    /// <summary>The character is written off once it falls this far below the layout area.</summary>
    private const float LostBelowY = BoardGame.LostBelowY;

    // Nobody looks at a trial: not drawing its frames leaves the physics and the game's logic as they are.
    private readonly BoardGame m_Game = new(drawing: false);

    public HeadlessHost Host => m_Game.Host;

    /// <summary>The physics world the boards play in.</summary>
    public Engine.Physics.PhysicsWorld World => m_Game.World;

    /// <summary>Frames this game has stepped, each one physics step.</summary>
    public long FrameCount => m_Game.FrameCount;

    public Stage Board => m_Game.Board;

    /// <summary>Builds the board and gets it ready for the player, as the flow's first state does.</summary>
    public void Open(int stageId) => m_Game.Open(stageId);

    /// <summary>Builds any board the doctor knows, as <see cref="Open(int)"/> does for official ones.</summary>
    public void Open(DoctorBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var controller = m_Game.Controller;
        switch (board.Source)
        {
            case BoardSource.Official:
                Open(StageList.Load()[board.Number].StageId);
                return;
            case BoardSource.Published:
                Host.Await(controller.Create(board.Record ?? throw new InvalidOperationException(board.Key + " has no record")));
                break;
            default:
                // Registered under a stage id no shipped board uses, so the game builds it as it builds shipped ones.
                var path = Stage.GetAssetPath(Boards.ScratchStageId);
                Resources.RegisterAsset(path, new StageBoardData(path, board.Data.BgId, board.Data.Start, board.Data.FixedObjects, board.Data.InventoryObjects));
                Host.Await(controller.Change(Boards.ScratchStageId));
                break;
        }

        m_Game.Ready();
    }

    /// <summary>Builds a player-made stage and gets it ready, as the flow does for a published stage.</summary>
    public void Open(StageData stage)
    {
        Host.Await(m_Game.Controller.Create(stage));
        m_Game.Ready();
    }

    public bool Place(int index, Vector2 position, int angle) => m_Game.Place(index, position, angle);

    /// <summary>Plays until the clear; the seconds it took, or null when time ran out or the character was lost.</summary>
    public float? Play(float maxSeconds, Action<Vector3>? trace = null) => m_Game.PlayToClear(maxSeconds, trace);

    /// <summary>
    /// Plays until the clear, the time limit, the character's fall off the board, or (with
    /// <paramref name="stopAtRest"/>) the moment every moving body has gone to sleep: nothing wakes a sleeping
    /// world on these boards, so the rest of the time would change nothing. The frames it took to clear, or -1.
    /// </summary>
    /// <param name="path">Receives the character's position and velocity every few frames, from the start.</param>
    /// <param name="touches">Receives the kind of each object the character touches, each time it starts touching one.</param>
    public int PlayOut(int maxFrames, bool stopAtRest, List<PathPoint>? path = null, List<int>? touches = null)
    {
        m_Game.StartPlay();
        var bodies = stopAtRest ? m_Game.Play.GameObject.GetComponentsInChildren<Engine.Physics.Rigidbody2D>(true) : [];
        var body = m_Game.Player?.GameObject.GetComponent<Engine.Physics.Rigidbody2D>();
        var collider = m_Game.Player?.GameObject.GetComponentInChildren<Engine.Physics.Collider2D>(true);
        var touching = new HashSet<StageObject>();
        var now = new HashSet<StageObject>();
        var found = new List<Engine.Physics.Collider2D>();
        for (var frame = 1; frame <= maxFrames; frame++)
        {
            Host.Step();
            if (touches is not null && collider is not null)
            {
                now.Clear();
                found.Clear();
                Engine.Physics.Physics2D.OverlapCollider(collider, found);
                foreach (var c in found)
                {
                    if (c.GetComponentInParent<StageObject>(true) is { } obj && obj.Id != StageObjectMasterData.GoalId)
                    {
                        now.Add(obj);
                        if (!touching.Contains(obj))
                        {
                            touches.Add(obj.Id);
                        }
                    }
                }

                (touching, now) = (now, touching);
            }
            if (m_Game.Cleared)
            {
                return frame;
            }

            if (m_Game.Player is not { } p)
            {
                continue;
            }

            // Points along the way rather than along the time: where the character rests counts once, however long
            // it rests there, so the path is the same whether the play runs on after everything sleeps or not.
            var here = new Vector2(p.Position.X, p.Position.Y);
            if (path is not null && frame % PathEvery == 1 && (path.Count == 0 || Vector2.Distance(path[^1].Position, here) >= PathSpacing))
            {
                path.Add(new PathPoint(here, body?.Velocity ?? Vector2.Zero));
            }

            if (p.Position.Y < LostBelowY)
            {
                return -1;
            }

            // Past the first half second a spring's delayed throw has landed; check the sleep now and then.
            if (stopAtRest && frame > 30 && frame % 10 == 0 && AllAsleep(bodies))
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>Frames between two looks at the character for its path.</summary>
    public const int PathEvery = 5;

    /// <summary>How far the character must have moved since the last point of its path for a new one.</summary>
    public const float PathSpacing = 0.1f;

    private static bool AllAsleep(Engine.Physics.Rigidbody2D[] bodies)
    {
        foreach (var b in bodies)
        {
            if (b && b.GameObject.ActiveInHierarchy && b.BodyType == Engine.Physics.RigidbodyType2D.Dynamic && b.IsAwake)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Every object back where it was laid out and the character at the start; the layout stays.</summary>
    public void Stop() => m_Game.Stop();

    /// <summary>Every object back in the inventory and the character at the start.</summary>
    public void Reset() => m_Game.Reset();

    public void Dispose() => m_Game.Dispose();
}
