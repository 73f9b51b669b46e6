using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Plinkora.Tools.StageDoctor;

namespace Plinkora.Server.Stages;

/// <summary>The proof of a stage: the recorded solution was placed as recorded and clears; the empty board does not.</summary>
public sealed record StageProofResult(bool Placed, float? ClearSeconds, bool EmptyClears)
{
    public bool Passed => Placed && ClearSeconds is not null && !EmptyClears;

    public string Describe() =>
        !Placed ? "the game refused a piece at its recorded pose"
        : ClearSeconds is null ? "the recorded solution does not clear within " + Examiner.SolutionSeconds.ToString(CultureInfo.InvariantCulture) + " s"
        : EmptyClears ? "the empty board clears by itself"
        : string.Create(CultureInfo.InvariantCulture, $"the recorded solution clears in {ClearSeconds:0.0} s and the empty board does not");
}

/// <summary>The stage doctor's findings on a submitted stage.</summary>
public sealed record StageVerdict(StageProofResult Proof, int Pieces, int Trials, int RandomClears, int NudgesTried, int NudgesCleared, IReadOnlyList<int> Unneeded)
{
    public string Json() => JsonSerializer.Serialize(this);

    public static StageVerdict? FromJson(string? json)
    {
        try
        {
            return json is null ? null : JsonSerializer.Deserialize<StageVerdict>(json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The findings in a few short lines for the moderator.</summary>
    public IEnumerable<string> Lines()
    {
        yield return "Proof: " + Proof.Describe() + ".";
        yield return Unneeded.Count == 0
            ? "Every piece is needed."
            : "Clears without piece " + string.Join(", ", Unneeded.Select(n => (n + 1).ToString(CultureInfo.InvariantCulture))) + " (a shortcut).";
        yield return NudgesTried == 0
            ? "No nudge of the solution could be placed."
            : string.Create(CultureInfo.InvariantCulture, $"Forgiving: {NudgesCleared} of {NudgesTried} nudges (one grid step or 5 degrees) still clear.");
        yield return string.Create(CultureInfo.InvariantCulture, $"Difficulty: {RandomClears} of {Trials} random placements clear ({(Trials == 0 ? 0 : 100.0 * RandomClears / Trials):0.0} %; high is easy).");
    }
}

/// <summary>
/// Plays stages in the game's own headless code on one thread of its own: each headless game belongs to the thread
/// that made it, and one at a time keeps the request threads free. Every job gets a fresh game, so no result depends
/// on what an earlier stage left in the physics world.
/// </summary>
public sealed class StageLab : IDisposable
{
    private readonly BlockingCollection<Action> m_Jobs = [];
    private readonly Thread m_Thread;

    public StageLab(int trials = 40, int seed = 1)
    {
        Trials = trials;
        Seed = seed;
        m_Thread = new Thread(Run) { IsBackground = true, Name = "stage lab" };
        m_Thread.Start();
    }

    public int Trials { get; }

    public int Seed { get; }

    public Task<StageProofResult> ProveAsync(StageData stage) => Enqueue(() =>
    {
        using var examiner = new Examiner();
        var e = examiner.Examine(stage, 0, Seed);
        return new StageProofResult(e.HintPlaced, e.HintSeconds, e.EmptyClears);
    });

    public Task<StageVerdict> ExamineAsync(StageData stage) => Enqueue(() =>
    {
        Examination e;
        using (var examiner = new Examiner())
        {
            e = examiner.Examine(stage, Trials, Seed);
        }

        (int Tried, int Cleared) nudges;
        using (var examiner = new Examiner())
        {
            nudges = examiner.Nudge(stage);
        }

        List<int> unneeded;
        using (var examiner = new Examiner())
        {
            unneeded = examiner.Unneeded(stage);
        }

        return new StageVerdict(new StageProofResult(e.HintPlaced, e.HintSeconds, e.EmptyClears), e.Pieces, e.Trials, e.RandomClears, nudges.Tried, nudges.Cleared, unneeded);
    });

    public void Dispose()
    {
        m_Jobs.CompleteAdding();
        m_Thread.Join();
        m_Jobs.Dispose();
    }

    private Task<T> Enqueue<T>(Func<T> job)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_Jobs.Add(() =>
        {
            try
            {
                done.SetResult(job());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return done.Task;
    }

    private void Run()
    {
        // The game's log would otherwise fill the service's console with every board it builds.
        Engine.Debug.ConsoleEnabled = false;
        foreach (var job in m_Jobs.GetConsumingEnumerable())
        {
            job();
        }
    }
}
