using System.Numerics;

namespace Plinkora.Tools.StageDoctor;

/// <summary>One piece laid out: its index in the inventory and its pose.</summary>
public readonly record struct Placement(int Piece, float X, float Y, int A)
{
    public Vector2 Position => new(X, Y);
}

/// <summary>How the pieces of a trial are chosen.</summary>
public enum TrialMode
{
    /// <summary>Anywhere on the snap grid inside the layout area, at any allowed angle.</summary>
    Random,

    /// <summary>
    /// As a player tries: watch the character, put a piece near its path (under it, beside it, above it) at an angle
    /// that follows or turns its motion, watch again, put the next.
    /// </summary>
    Player,
}

/// <summary>A direction a hint pose is moved in to find its band.</summary>
public enum Axis
{
    X,
    Y,
    Angle,
}

/// <summary>
/// How far piece <paramref name="Piece"/> may move along <paramref name="Axis"/> from its hint and still clear:
/// <paramref name="Below"/> steps down, <paramref name="Above"/> up (cells of 0.05 or 5 degrees), each at most
/// <paramref name="Limit"/>.
/// </summary>
public readonly record struct Band(int Piece, Axis Axis, int Below, int Above, int Limit)
{
    /// <summary>Steps of one cell: 0.05 world units, or 5 degrees.</summary>
    public float Step => Axis == Axis.Angle ? 5f : 0.05f;

    /// <summary>How far the hint sits from the middle of its band, in world units or degrees (negative: below it).</summary>
    public float Offset => (Below - Above) / 2f * Step;

    /// <summary>The band's width in world units or degrees, the hint's own cell included.</summary>
    public float Width => (Below + Above + 1) * Step;

    /// <summary>The hint clears but no neighbouring cell does: a hair's width.</summary>
    public bool Knife => Below == 0 && Above == 0;
}

/// <summary>The end of one play: whether it cleared, the layout it played, and the frames stepped for it.</summary>
public readonly record struct TrialOutcome(bool Cleared, IReadOnlyList<Placement> Layout, long Steps);

/// <summary>
/// Plays trials on one open board in one game: random or player-like layouts of a chosen set of pieces, a given
/// layout, the hint solution and its nudged copies. Every trial draws from its own seeded stream, so the same
/// trial gives the same layout whichever worker plays it.
/// </summary>
public sealed class Trials
{
    /// <summary>Simulated time a layout may take to clear: 30 seconds of fixed steps, as the stage proof allows.</summary>
    public const int MaxFrames = 30 * 60;

    /// <summary>How often a pose is drawn again when the game refuses it (an overlap).</summary>
    public const int PlacementAttempts = 40;

    private readonly DoctorGame m_Game;
    private readonly DoctorBoard m_Board;
    private readonly bool m_StopAtRest;
    private List<PathPoint>? m_EmptyPath;

    internal Trials(DoctorGame game, DoctorBoard board, bool stopAtRest = true)
    {
        m_StopAtRest = stopAtRest;
        m_Game = game;
        m_Board = board;
        game.Open(board);
    }

    /// <summary>Frames stepped by this game so far.</summary>
    public long Steps => m_Game.FrameCount;

    /// <summary>Lays out <paramref name="layout"/> on a reset board and plays it; false when the game refused a pose.</summary>
    public (bool Placed, int Frames) PlayLayout(IReadOnlyList<Placement> layout, List<PathPoint>? path = null, bool? stopAtRest = null, List<int>? touches = null)
    {
        m_Game.Reset();
        var placed = true;
        foreach (var p in layout)
        {
            placed &= m_Game.Place(p.Piece, p.Position, p.A);
        }

        var frames = m_Game.PlayOut(MaxFrames, stopAtRest ?? m_StopAtRest, path, touches);
        return (placed, frames);
    }

    /// <summary>The hint solution: every piece at its hint pose.</summary>
    public IReadOnlyList<Placement> Hint() =>
        [.. m_Board.Pieces.Select((p, n) => new Placement(n, p.Position.X, p.Position.Y, p.Angle))];

    /// <summary>One trial of the pieces in <paramref name="mask"/> (bit n: piece n), drawn from <paramref name="seed"/>.</summary>
    /// <remarks>The pieces in <paramref name="given"/> stand at their hints first, as a player who has found those steps.</remarks>
    public TrialOutcome Run(TrialMode mode, int mask, int seed, int given = 0)
    {
        var first = m_Game.FrameCount;
        var random = new Random(seed);
        var pieces = Enumerable.Range(0, m_Board.Pieces.Count).Where(n => (mask & (1 << n)) != 0).ToList();
        var layout = new List<Placement>(Hint().Where(h => (given & (1 << h.Piece)) != 0));
        List<PathPoint>? givenPath = null;
        if (given != 0 && mode == TrialMode.Player)
        {
            givenPath = [];
            PlayLayout(layout, givenPath);
        }

        m_Game.Reset();
        foreach (var p in layout)
        {
            m_Game.Place(p.Piece, p.Position, p.A);
        }
        if (mode == TrialMode.Random)
        {
            foreach (var n in pieces)
            {
                if (PlaceRandomly(random, n) is { } p)
                {
                    layout.Add(p);
                }
            }
        }
        else
        {
            // A player puts one piece at a time in an order of their own, watching the play in between.
            Shuffle(random, pieces);
            var path = givenPath ?? EmptyPath();
            for (var k = 0; k < pieces.Count; k++)
            {
                var placed = PlaceNearPath(random, pieces[k], path) ?? PlaceRandomly(random, pieces[k]);
                if (placed is { } p)
                {
                    layout.Add(p);
                }

                if (k < pieces.Count - 1)
                {
                    path = [];
                    if (m_Game.PlayOut(MaxFrames, m_StopAtRest, path) > 0)
                    {
                        // Cleared already: the rest of the pieces stay in the inventory.
                        break;
                    }

                    m_Game.Stop();
                }
            }
        }

        // The verdict is always a play of the whole layout from a reset board, so replaying the layout repeats it.
        var (ok, frames) = PlayLayout(layout);
        return new TrialOutcome(ok && frames > 0, layout, m_Game.FrameCount - first);
    }

    /// <summary>
    /// A copy of the hint solution with every piece nudged at once, by up to <paramref name="reach"/> in x and y (whole
    /// grid cells) and by up to <paramref name="turn"/> degrees where the kind turns, drawn from <paramref name="random"/>.
    /// </summary>
    public IReadOnlyList<Placement> Nudge(Random random, float reach = 0.1f, int turn = 5)
    {
        ArgumentNullException.ThrowIfNull(random);
        var cells = (int)MathF.Round(reach * 20f);
        var steps = turn / 5;
        var list = new List<Placement>();
        foreach (var h in Hint())
        {
            var dx = random.Next(-cells, cells + 1) * 0.05f;
            var dy = random.Next(-cells, cells + 1) * 0.05f;
            var da = random.Next(-steps, steps + 1) * 5;
            list.Add(Turned(h with { X = Grid(h.X + dx), Y = Grid(h.Y + dy) }, da, m_Game.Board.InventoryObjects[h.Piece].RotationType));
        }

        return list;
    }

    /// <summary>
    /// For each piece and axis (x, y, angle), with the other pieces at their hints: how far the hint may move either
    /// way, cell by cell, and still clear (the band around it), up to <paramref name="reach"/> world units or
    /// <paramref name="reachDegrees"/> degrees. Only kinds that turn have an angle band.
    /// </summary>
    public IReadOnlyList<Band> Bands(float reach = 1f, int reachDegrees = 45)
    {
        var hint = Hint();
        var bands = new List<Band>();
        for (var n = 0; n < hint.Count; n++)
        {
            var turns = m_Game.Board.InventoryObjects[n].CanRotation;
            foreach (var axis in turns ? new[] { Axis.X, Axis.Y, Axis.Angle } : [Axis.X, Axis.Y])
            {
                var limit = axis == Axis.Angle ? reachDegrees / 5 : (int)MathF.Round(reach * 20f);
                var rotateType = m_Game.Board.InventoryObjects[n].RotationType;
                int Extent(int sign)
                {
                    var k = 0;
                    while (k < limit)
                    {
                        var moved = Moved(hint, n, axis, sign * (k + 1), rotateType);
                        if (moved[n] == Moved(hint, n, axis, sign * k, rotateType)[n] || !Clears(moved))
                        {
                            // Past a turning limit the pose no longer changes; or this step no longer clears.
                            break;
                        }

                        k++;
                    }

                    return k;
                }

                bands.Add(new Band(n, axis, Extent(-1), Extent(+1), limit));
            }
        }

        return bands;
    }

    private bool Clears(IReadOnlyList<Placement> layout)
    {
        var (placed, frames) = PlayLayout(layout);
        return placed && frames > 0;
    }

    private static List<Placement> Moved(IReadOnlyList<Placement> hint, int n, Axis axis, int cells, StageObject.RotateType rotateType)
    {
        var list = hint.ToList();
        var h = list[n];
        list[n] = axis switch
        {
            Axis.X => h with { X = Grid(h.X + (cells * 0.05f)) },
            Axis.Y => h with { Y = Grid(h.Y + (cells * 0.05f)) },
            _ => Turned(h, cells * 5, rotateType),
        };
        return list;
    }

    // An angle as a turn gesture leaves it: a whole number of 5-degree steps inside the kind's limits.
    private static Placement Turned(Placement h, int degrees, StageObject.RotateType rotateType)
    {
        if (degrees == 0 || rotateType is not (StageObject.RotateType.Rotation or StageObject.RotateType.RotationHalf))
        {
            return h;
        }

        var a = (((h.A + degrees) % 360) + 360) % 360;
        return h with { A = rotateType == StageObject.RotateType.RotationHalf ? StageObject.LimitHalf(a) : a };
    }

    // The grid the drag snaps to: multiples of 0.05, held as the nearest float.
    private static float Grid(float v) => MathF.Round(v * 20f) / 20f;

    /// <summary>The character's path on the board with nothing placed, played once per game.</summary>
    public List<PathPoint> EmptyPath()
    {
        if (m_EmptyPath is null)
        {
            m_EmptyPath = [];
            PlayLayout([], m_EmptyPath);
        }

        return m_EmptyPath;
    }

    private Placement? PlaceRandomly(Random random, int n)
    {
        var obj = m_Game.Board.InventoryObjects[n];
        for (var attempt = 0; attempt < PlacementAttempts; attempt++)
        {
            var (position, angle) = Examiner.RandomPose(random, obj.RotationType);
            if (m_Game.Place(n, position, angle))
            {
                return new Placement(n, position.X, position.Y, angle);
            }

            if (obj.CurrentStatus == StageObject.Status.Layout)
            {
                // Placed but the turn was refused: it stays laid out upright, which is a pose a player can reach too.
                return new Placement(n, obj.Position.X, obj.Position.Y, 0);
            }
        }

        return null;
    }

    private Placement? PlaceNearPath(Random random, int n, List<PathPoint> path)
    {
        var inArea = path.Where(p => InArea(p.Position)).ToList();
        if (inArea.Count == 0)
        {
            inArea.Add(new PathPoint(m_Board.Data.Start, Vector2.Zero));
        }

        var obj = m_Game.Board.InventoryObjects[n];
        var fixedParts = m_Board.Data.FixedObjects;
        for (var attempt = 0; attempt < PlacementAttempts; attempt++)
        {
            // Mostly the path itself; now and then the goal or a fixed part the character should reach or use.
            var roll = random.NextDouble();
            var at = roll < 0.75 || fixedParts.Count == 0
                ? inArea[random.Next(inArea.Count)]
                : roll < 0.9 && fixedParts.FirstOrDefault(f => f.Id == App.Data.StageObjectMasterData.GoalId) is { Id: App.Data.StageObjectMasterData.GoalId } goal
                    ? new PathPoint(goal.Position, Vector2.Zero)
                    : new PathPoint(fixedParts[random.Next(fixedParts.Count)].Position, Vector2.Zero);
            var (position, angle) = PoseNearPath(random, at, obj.RotationType);
            if (m_Game.Place(n, position, angle))
            {
                return new Placement(n, position.X, position.Y, angle);
            }

            if (obj.CurrentStatus == StageObject.Status.Layout)
            {
                return new Placement(n, obj.Position.X, obj.Position.Y, 0);
            }
        }

        return null;
    }

    /// <summary>
    /// A pose a player would try for a piece near one point of the character's path: under it to catch or turn the
    /// fall, ahead of it to stop or turn it back, above it to drop on it, or just near it; tilted with the motion, against
    /// it, or at any angle the kind allows. Snapped to the grid and the angle rules as a drag and a turn are.
    /// </summary>
    public static (Vector2 Position, int Angle) PoseNearPath(Random random, PathPoint at, StageObject.RotateType rotateType)
    {
        ArgumentNullException.ThrowIfNull(random);
        var ahead = at.Velocity.X > 0.05f ? 1f : at.Velocity.X < -0.05f ? -1f : random.Next(2) * 2 - 1;
        var roll = random.NextDouble();
        Vector2 offset = roll switch
        {
            < 0.40 => new(Range(random, -0.5f, 0.5f), Range(random, -1.3f, -0.2f)),
            < 0.65 => new(ahead * Range(random, 0.3f, 1.3f), Range(random, -0.7f, 0.3f)),
            < 0.80 => new(Range(random, -0.3f, 0.3f), Range(random, 0.5f, 2.5f)),
            _ => new(Range(random, -0.7f, 0.7f), Range(random, -0.7f, 0.7f)),
        };
        var target = at.Position + offset;
        var position = StageObject.CalcPosition(target.X + 0.01f, target.Y - StageObject.DiffDragingY + 0.01f);
        int angle;
        var style = random.NextDouble();
        if (style < 0.45)
        {
            // Sloping down the way the character goes, so it keeps moving that way.
            angle = -(int)ahead * 5 * random.Next(1, 10);
        }
        else if (style < 0.65)
        {
            // Sloping back against the motion, to turn it round.
            angle = (int)ahead * 5 * random.Next(1, 10);
        }
        else if (style < 0.75)
        {
            angle = 0;
        }
        else
        {
            return (position, Examiner.RandomPose(random, rotateType).Angle);
        }

        angle = ((angle % 360) + 360) % 360;
        angle = rotateType switch
        {
            StageObject.RotateType.Rotation => angle,
            StageObject.RotateType.RotationHalf => StageObject.LimitHalf(angle),
            _ => 0,
        };
        return (position, angle);
    }

    private static bool InArea(Vector2 p) =>
        p.X >= StageObject.MinLayoutArea.X && p.X <= StageObject.MaxLayoutArea.X && p.Y >= StageObject.MinLayoutArea.Y && p.Y <= StageObject.MaxLayoutArea.Y;

    private static float Range(Random random, float min, float max) => min + ((max - min) * random.NextSingle());

    private static void Shuffle(Random random, List<int> list)
    {
        for (var i = list.Count - 1; i > 0; i--)
        {
            var j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
