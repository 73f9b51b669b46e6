using System.Numerics;

namespace Plinkora.Tools.StageDoctor;

/// <summary>What the doctor found on one stage.</summary>
internal sealed record Examination(
    int StageId,
    int Pieces,
    bool Hinted,
    bool HintPlaced,
    float? HintSeconds,
    bool EmptyClears,
    int Trials,
    int RandomClears,
    long Steps = 0)
{
    /// <summary>The share of random placements that clear: high is easy, low is hard.</summary>
    public double Estimate => Trials == 0 ? 0 : (double)RandomClears / Trials;

    public bool Healthy => HintPlaced && HintSeconds is not null && !EmptyClears;
}

/// <summary>Examines stages in one game: the hint solution, the empty board, and seeded random placements.</summary>
internal sealed class Examiner : IDisposable
{
    /// <summary>How long a solution may take to clear, in simulated seconds.</summary>
    public const float SolutionSeconds = 30f;

    /// <summary>How often a random pose is tried again when the game refuses it (an overlap).</summary>
    public const int PlacementAttempts = 40;

    private readonly DoctorGame m_Game = new();

    public Examination Examine(int stageId, int trials, int seed, int firstTrial = 0, bool hintAndEmpty = true, TextWriter? trace = null)
    {
        var board = StageBoardData.Load(Stage.GetAssetPath(stageId));
        return Examine(stageId, () => m_Game.Open(stageId), [.. board.InventoryObjects.Select(p => (p.Position, p.Angle))], trials, seed, firstTrial, hintAndEmpty, trace);
    }

    /// <summary>Examines a player-made stage; its recorded poses are the hint solution.</summary>
    public Examination Examine(StageData stage, int trials, int seed)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return Examine(0, () => m_Game.Open(stage), Poses(stage), trials, seed, 0, true, null);
    }

    /// <summary>
    /// How forgiving the recorded solution is: each piece in turn is moved one grid step each way, or turned one step
    /// each way where it turns, the others stay at their poses; the nudges the game allows, and how many still clear.
    /// </summary>
    public (int Tried, int Cleared) Nudge(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var poses = Poses(stage);
        m_Game.Open(stage);
        var tried = 0;
        var cleared = 0;
        for (var n = 0; n < poses.Count; n++)
        {
            var turns = m_Game.Board.InventoryObjects[n].RotationType is StageObject.RotateType.Rotation or StageObject.RotateType.RotationHalf;
            var (at, angle) = poses[n];
            var nudges = new List<(Vector2, int)>
            {
                (at + new Vector2(NudgeStep, 0), angle), (at - new Vector2(NudgeStep, 0), angle),
                (at + new Vector2(0, NudgeStep), angle), (at - new Vector2(0, NudgeStep), angle),
            };
            if (turns)
            {
                nudges.Add((at, (angle + 5) % 360));
                nudges.Add((at, (angle + 355) % 360));
            }

            foreach (var nudge in nudges)
            {
                var moved = poses.ToArray();
                moved[n] = nudge;
                if (PlaceAll(moved, skip: -1))
                {
                    tried++;
                    cleared += m_Game.Play(SolutionSeconds) is not null ? 1 : 0;
                }

                m_Game.Reset();
            }
        }

        return (tried, cleared);
    }

    /// <summary>The pieces the solution clears without: each left in the inventory in turn, the rest at their poses.</summary>
    public List<int> Unneeded(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var poses = Poses(stage);
        m_Game.Open(stage);
        var unneeded = new List<int>();
        for (var n = 0; n < poses.Count && poses.Count > 1; n++)
        {
            if (PlaceAll(poses, skip: n) && m_Game.Play(SolutionSeconds) is not null)
            {
                unneeded.Add(n);
            }

            m_Game.Reset();
        }

        return unneeded;
    }

    /// <summary>One grid step of the layout snap.</summary>
    public const float NudgeStep = 0.05f;

    private static List<(Vector2 Position, int Angle)> Poses(StageData stage) =>
        [.. stage.InventoryObjectList.Select(o => (o.Position, o.Angle))];

    private bool PlaceAll(IReadOnlyList<(Vector2 Position, int Angle)> poses, int skip)
    {
        var ok = true;
        for (var n = 0; n < poses.Count; n++)
        {
            if (n != skip)
            {
                ok &= m_Game.Place(n, poses[n].Position, poses[n].Angle);
            }
        }

        return ok;
    }

    private Examination Examine(int stageId, Action open, IReadOnlyList<(Vector2 Position, int Angle)> hint, int trials, int seed, int firstTrial, bool hintAndEmpty, TextWriter? trace)
    {
        var firstFrame = m_Game.FrameCount;
        open();
        var placed = true;
        float? seconds = null;
        var empty = false;
        if (hintAndEmpty)
        {
            for (var n = 0; n < hint.Count; n++)
            {
                placed &= m_Game.Place(n, hint[n].Position, hint[n].Angle);
            }

            seconds = m_Game.Play(SolutionSeconds, trace is null ? null : p => trace.WriteLine(FormattableString.Invariant($"  ({p.X:0.00}, {p.Y:0.00})")));
            m_Game.Reset();
            empty = m_Game.Play(SolutionSeconds) is not null;
            m_Game.Reset();
        }

        var clears = 0;
        for (var t = 0; t < trials; t++)
        {
            // Each trial has its own stream, so a trial's placement does not depend on which worker ran it.
            var random = new Random(TrialSeed(seed, stageId, firstTrial + t));
            if (PlaceRandomly(random) && m_Game.Play(SolutionSeconds) is not null)
            {
                clears++;
            }

            m_Game.Reset();
        }

        return new Examination(stageId, hint.Count, hintAndEmpty, placed, seconds, empty, trials, clears, m_Game.FrameCount - firstFrame);
    }

    public void Dispose() => m_Game.Dispose();

    /// <summary>
    /// The seed of one trial, the same in every process (the runtime's own hash combining is seeded per process, so
    /// it cannot serve here).
    /// </summary>
    public static int TrialSeed(int seed, int stageId, int trial)
    {
        var h = 2166136261u;
        foreach (var v in (ReadOnlySpan<int>)[seed, stageId, trial])
        {
            h = (h ^ (uint)v) * 16777619u;
            h ^= h >> 15;
        }

        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>A random pose on the snap grid inside the layout area and an allowed angle, for each object in turn.</summary>
    public static (Vector2 Position, int Angle) RandomPose(Random random, StageObject.RotateType rotateType)
    {
        var min = StageObject.MinLayoutArea;
        var max = StageObject.MaxLayoutArea;
        var x = (random.Next((int)MathF.Round((max.X - min.X) * 20f) + 1) / 20f) + min.X;
        var y = (random.Next((int)MathF.Round((max.Y - min.Y) * 20f) + 1) / 20f) + min.Y;
        var position = StageObject.CalcPosition(x + 0.01f, y - StageObject.DiffDragingY + 0.01f);
        var angle = rotateType switch
        {
            StageObject.RotateType.Rotation => random.Next(72) * 5,
            StageObject.RotateType.RotationHalf => StageObject.LimitHalf(random.Next(37) * 5 is var a && a > 90 ? a + 180 : a),
            _ => 0,
        };
        return (position, angle);
    }

    private bool PlaceRandomly(Random random)
    {
        var objects = m_Game.Board.InventoryObjects;
        for (var n = 0; n < objects.Count; n++)
        {
            var ok = false;
            for (var attempt = 0; attempt < PlacementAttempts && !ok; attempt++)
            {
                var (position, angle) = RandomPose(random, objects[n].RotationType);
                ok = m_Game.Place(n, position, angle);
                if (!ok && objects[n].CurrentStatus == StageObject.Status.Layout)
                {
                    // Placed but the turn was refused: it stays laid out upright, which is a pose a player can reach too.
                    ok = true;
                }
            }

            if (!ok)
            {
                return false;
            }
        }

        return true;
    }
}
