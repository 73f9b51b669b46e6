namespace Plinkora.Tools.StageDoctor;

/// <summary>How much the doctor tries; the defaults are what the committed table and the quality checks use.</summary>
public sealed record DoctorOptions
{
    public int Seed { get; init; } = 1;

    /// <summary>Trials per proper subset of the pieces, in each of the two modes (random and player-like).</summary>
    public int ShortcutTrials { get; init; } = 1000;

    /// <summary>Trials one job plays; jobs are handed out in order, so results do not depend on the number of workers.</summary>
    public int Chunk { get; init; } = 25;

    /// <summary>Nudged copies of the hint solution.</summary>
    public int Nudges { get; init; } = 100;

    /// <summary>Difficulty trials per mode: at least this many...</summary>
    public int MinTrials { get; init; } = 100;

    /// <summary>...and at most this many, stopping earlier once the interval is narrow.</summary>
    public int MaxTrials { get; init; } = 10000;

    /// <summary>Cap of the step trials of each piece (its search with the other pieces at their hints).</summary>
    public int StepTrials { get; init; } = 1000;

    public bool Shortcuts { get; init; } = true;

    public bool Tolerance { get; init; } = true;

    public bool Difficulty { get; init; } = true;

    /// <summary>Play every trial the whole 30 seconds instead of stopping once everything sleeps (slower; checks the stop).</summary>
    public bool FullTime { get; init; }

    /// <summary>Jobs of one search handed out ahead of the one awaited.</summary>
    public int Window { get; init; } = 4;
}

/// <summary>A success rate measured by trials, with its 95 % Wilson interval.</summary>
public readonly record struct Measure(int Trials, int Clears)
{
    private const double Z = 1.959964;

    public double Rate => Trials == 0 ? 0 : (double)Clears / Trials;

    public (double Low, double High) Interval
    {
        get
        {
            if (Trials == 0)
            {
                return (0, 1);
            }

            var n = (double)Trials;
            var p = Rate;
            var centre = (p + (Z * Z / (2 * n))) / (1 + (Z * Z / n));
            var half = Z / (1 + (Z * Z / n)) * Math.Sqrt((p * (1 - p) / n) + (Z * Z / (4 * n * n)));
            return (Math.Max(0, centre - half), Math.Min(1, centre + half));
        }
    }

    public double HalfWidth => (Interval.High - Interval.Low) / 2;

    /// <summary>
    /// Narrow enough to rank stages by: a half-width within a quarter of the rate itself, but never asked finer than
    /// a tenth of a percent nor left wider than five percent. The late groups' boards clear a fraction of a percent of
    /// the searches, so a coarser floor would leave their order to chance.
    /// </summary>
    public bool Narrow => HalfWidth <= Math.Min(0.05, Math.Max(Finest, Rate / 4));

    /// <summary>The finest half-width asked of a rate: rates whose interval reaches below it are not told from zero.</summary>
    public const double Finest = 0.001;
}

/// <summary>A layout of fewer pieces than the board gives that clears it.</summary>
public sealed record Shortcut(int Mask, TrialMode Mode, int Trial, Placement[] Layout, bool Reproduced)
{
    public int Pieces => Layout.Length;
}

/// <summary>The search of one proper subset of the pieces: the trials played and the first clear, if any.</summary>
public sealed record SubsetSearch(int Mask, int Trials, Shortcut? Clear);

/// <summary>The hint solution nudged: how many of the nudged copies cleared, how many the game refused, and the bands.</summary>
public sealed record Tolerance(int Nudges, int Survived, int Refused, IReadOnlyList<Band> Bands)
{
    public double Share => Nudges == 0 ? 0 : (double)Survived / Nudges;

    /// <summary>The largest distance of a hint from the middle of its band, in grid cells (0.05 or 5 degrees).</summary>
    public float WorstOffsetCells => Bands.Count == 0 ? 0 : Bands.Max(b => Math.Abs(b.Below - b.Above) / 2f);
}

/// <summary>Everything the doctor found on one board.</summary>
public sealed record Checkup(
    DoctorBoard Board,
    bool HintPlaced,
    int HintFrames,
    bool EmptyClears,
    IReadOnlyList<SubsetSearch> Subsets,
    Tolerance? Tolerance,
    Measure Player,
    Measure Random,
    long Steps,
    IReadOnlyList<int>? Touches = null,
    Measure Step = default)
{
    public bool HintClears => HintPlaced && HintFrames > 0;

    /// <summary>The clearing layout of fewest pieces found, if any.</summary>
    public Shortcut? BestShortcut => Subsets.Where(s => s.Clear is not null).Select(s => s.Clear!).OrderBy(c => c.Pieces).ThenBy(c => c.Mask).FirstOrDefault();

    public int ShortcutTrials => Subsets.Sum(s => s.Trials);
}

/// <summary>
/// The doctor's examination of boards through a job runner: the hint and the empty board, the shortcut search over
/// every proper subset of the pieces, the tolerance of the hint, and the difficulty as two measured rates.
/// </summary>
public sealed class Doctor(IJobRunner runner, DoctorOptions options)
{
    private long m_Steps;

    public DoctorOptions Options { get; } = options;

    /// <summary>Frames stepped by every job so far.</summary>
    public long Steps => Interlocked.Read(ref m_Steps);

    public Task<Checkup[]> Examine(IEnumerable<DoctorBoard> boards) => Task.WhenAll(boards.Select(Examine));

    public async Task<Checkup> Examine(DoctorBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var first = Steps;
        var hint = Job(new Job(JobKind.Hint, board.Key, Seed: Options.Seed));
        var subsets = Options.Shortcuts ? Task.WhenAll(DistinctSubsets(board).Select(s => SearchSubset(board, s.Mask, Options.ShortcutTrials * s.Alike))) : Task.FromResult(Array.Empty<SubsetSearch>());
        var tolerance = Options.Tolerance ? MeasureTolerance(board) : Task.FromResult<Tolerance?>(null);
        var all = (1 << board.Pieces.Count) - 1;
        var player = Options.Difficulty ? MeasureRate(board, TrialMode.Player, all) : Task.FromResult(default(Measure));
        var random = Options.Difficulty ? MeasureRate(board, TrialMode.Random, all) : Task.FromResult(default(Measure));
        var step = Options.Difficulty ? MeasureSteps(board) : Task.FromResult(default(Measure));
        var h = await hint.ConfigureAwait(false);
        return new Checkup(board, h.HintPlaced, h.HintFrames, h.EmptyClears, await subsets.ConfigureAwait(false), await tolerance.ConfigureAwait(false),
            await player.ConfigureAwait(false), await random.ConfigureAwait(false), Steps - first, h.Touches ?? [], await step.ConfigureAwait(false));
    }

    /// <summary>
    /// How findable each step is: for every piece, the player-like search places it alone with the other pieces at
    /// their hints, as a player who has found the rest; the rates are pooled over the pieces. It tells apart the late
    /// boards that the search of all pieces at once almost never clears.
    /// </summary>
    public async Task<Measure> MeasureSteps(DoctorBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var all = (1 << board.Pieces.Count) - 1;
        var each = await Task.WhenAll(Enumerable.Range(0, board.Pieces.Count)
            .Select(n => MeasureRate(board, TrialMode.Player, 1 << n, all & ~(1 << n), Options.StepTrials))).ConfigureAwait(false);
        return new Measure(each.Sum(m => m.Trials), each.Sum(m => m.Clears));
    }

    /// <summary>
    /// The proper subsets worth searching: pieces of one kind are the same piece, so of the subsets holding the same
    /// kinds only the first (lowest mask) is searched, with as many trials as all of them would have had
    /// (<c>Alike</c>: how many subsets it stands for).
    /// </summary>
    public static IReadOnlyList<(int Mask, int Alike)> DistinctSubsets(DoctorBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        string Kinds(int m) => string.Join(",", Enumerable.Range(0, board.Pieces.Count).Where(n => (m & (1 << n)) != 0).Select(n => board.Pieces[n].Id).Order());
        return [.. ProperSubsets(board.Pieces.Count).GroupBy(Kinds).Select(g => (g.First(), g.Count()))];
    }

    /// <summary>The signatures of boards, each with the idea its hint solution plays out (one play per board).</summary>
    public async Task<IReadOnlyList<Signature>> Signatures(IEnumerable<DoctorBoard> boards)
    {
        ArgumentNullException.ThrowIfNull(boards);
        var list = boards.ToList();
        var hints = await Task.WhenAll(list.Select(b => Job(new Job(JobKind.Hint, b.Key, Seed: Options.Seed)))).ConfigureAwait(false);
        return [.. list.Select((b, n) => Signature.Of(b, hints[n].Touches))];
    }

    /// <summary>Every non-empty proper subset of n pieces as a bit mask, smallest first.</summary>
    public static IReadOnlyList<int> ProperSubsets(int n) =>
        [.. Enumerable.Range(1, Math.Max(0, (1 << n) - 2)).OrderBy(m => System.Numerics.BitOperations.PopCount((uint)m)).ThenBy(m => m)];

    /// <summary>
    /// Random and player-like trials of one subset, in alternating jobs, until one clears or both modes have played
    /// their share. Jobs are judged in the order they were handed out, so the clear reported is the same however
    /// many workers ran them; the clear is played again in a fresh game to check that it repeats.
    /// </summary>
    public async Task<SubsetSearch> SearchSubset(DoctorBoard board, int mask, int trials)
    {
        ArgumentNullException.ThrowIfNull(board);
        var perMode = (trials + Options.Chunk - 1) / Options.Chunk;
        var jobs = new List<Job>();
        for (var c = 0; c < perMode; c++)
        {
            var count = Math.Min(Options.Chunk, trials - (c * Options.Chunk));
            jobs.Add(new Job(JobKind.Trials, board.Key, TrialMode.Player, mask, c * Options.Chunk, count, Options.Seed, StopOnClear: true));
            jobs.Add(new Job(JobKind.Trials, board.Key, TrialMode.Random, mask, c * Options.Chunk, count, Options.Seed, StopOnClear: true));
        }

        var played = 0;
        Shortcut? clear = null;
        await InOrder(jobs, (job, r) =>
        {
            played += r.Run;
            if (r.FirstClear >= 0)
            {
                clear = new Shortcut(mask, job.Mode, r.FirstClear, r.Layout ?? [], Reproduced: false);
                return false;
            }

            return true;
        }).ConfigureAwait(false);

        if (clear is not null)
        {
            var again = await Job(new Job(JobKind.Replay, board.Key, Layout: clear.Layout)).ConfigureAwait(false);
            clear = clear with { Reproduced = again.Clears > 0 };
        }

        return new SubsetSearch(mask, played, clear);
    }

    /// <summary>Trials of all pieces in one mode, job after job, until the interval is narrow or the cap is reached.</summary>
    public async Task<Measure> MeasureRate(DoctorBoard board, TrialMode mode, int mask, int given = 0, int? cap = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        var max = cap ?? Options.MaxTrials;
        var jobs = Enumerable.Range(0, (max + Options.Chunk - 1) / Options.Chunk)
            .Select(c => new Job(JobKind.Trials, board.Key, mode, mask, c * Options.Chunk, Math.Min(Options.Chunk, max - (c * Options.Chunk)), Options.Seed, Given: given));
        var measure = default(Measure);
        await InOrder(jobs, (_, r) =>
        {
            measure = new Measure(measure.Trials + r.Run, measure.Clears + r.Clears);
            return measure.Trials < Options.MinTrials || !measure.Narrow;
        }).ConfigureAwait(false);
        return measure;
    }

    public async Task<Tolerance?> MeasureTolerance(DoctorBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.Pieces.Count == 0)
        {
            return null;
        }

        var r = await Job(new Job(JobKind.Tolerance, board.Key, Count: Options.Nudges, Seed: Options.Seed)).ConfigureAwait(false);
        return new Tolerance(r.Run, r.Clears, r.Refused, r.Bands ?? []);
    }

    private async Task<JobResult> Job(Job job)
    {
        var r = await runner.Run(job with { FullTime = Options.FullTime }).ConfigureAwait(false);
        Interlocked.Add(ref m_Steps, r.Steps);
        return r;
    }

    // Hands out jobs a few ahead and judges their results in order; stops handing out once the judge says so.
    private async Task InOrder(IEnumerable<Job> jobs, Func<Job, JobResult, bool> more)
    {
        var pending = new Queue<(Job Job, Task<JobResult> Result)>();
        using var next = jobs.GetEnumerator();
        var open = true;
        while (true)
        {
            while (open && pending.Count < Math.Max(1, Options.Window) && next.MoveNext())
            {
                pending.Enqueue((next.Current, Job(next.Current)));
            }

            if (pending.Count == 0)
            {
                return;
            }

            var (job, task) = pending.Dequeue();
            var result = await task.ConfigureAwait(false);
            if (open && !more(job, result))
            {
                open = false;
            }

            if (!open)
            {
                // Jobs already handed out finish on their own; their results are not counted.
                while (pending.Count > 0)
                {
                    await pending.Dequeue().Result.ConfigureAwait(false);
                }

                return;
            }
        }
    }
}
