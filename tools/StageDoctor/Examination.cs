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
        var firstFrame = m_Game.FrameCount;
        m_Game.Open(stageId);
        var placed = true;
        float? seconds = null;
        var empty = false;
        if (hintAndEmpty)
        {
            for (var n = 0; n < board.InventoryObjects.Count; n++)
            {
                var piece = board.InventoryObjects[n];
                placed &= m_Game.Place(n, piece.Position, piece.Angle);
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

        return new Examination(stageId, board.InventoryObjects.Count, hintAndEmpty, placed, seconds, empty, trials, clears, m_Game.FrameCount - firstFrame);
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
