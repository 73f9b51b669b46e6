/*
 * Turns the command line into one of several runs and reports the outcome through the exit code.
 * Run parses the arguments into a board list and a DoctorOptions, then picks a route: drawing and
 * tracing return before a WorkerPool exists, families and compare need only the signatures, and a
 * full checkup goes on to Doctor.Examine. The same executable is also the worker: the pool starts
 * it with a switch that hands control to WorkerPool.WorkerMain. After a checkup the pool is shut
 * down first, and the reports, files and exit code are then made from the collected results.
 */
using System.Diagnostics;
using System.Globalization;

namespace Plinkora.Tools.StageDoctor;

/// <summary>
/// Examines stages: whether the hint solution clears and the empty board does not, whether fewer pieces than given
/// clear (a shortcut), how forgiving the hint solution is, how hard the stage is for a player-like search and for
/// random placements, and which boards are copies of one another. Games run in worker processes, one per core.
/// </summary>
public static class Program
{
    /// <summary>
    /// The defaults quoted here are plain text, while the values in force come from DoctorOptions
    /// and the switch in Run, so a change on one side needs the same change on the other.
    /// </summary>
    private const string Usage = """
        StageDoctor [BOARD]... [--file PATH]... [options]
          BOARD        a stage-list row (43), a published stage (p7), "official", "published" or "all";
                       with none and no --file: every official and published board
          --stage N    the same as BOARD N (repeatable)
          --file PATH  a board file that need not be shipped yet (repeatable), e.g. a copy under redesign
          --trials T   shortcut trials per proper subset of the pieces, in each mode (default 1000)
          --max-trials M  cap of the difficulty trials per mode (default 10000)
          --nudges K   nudged copies of the hint solution (default 100)
          --seed S     seed of every trial (default 1)
          --jobs J     worker processes (default: the number of cores)
          --quick      for a designer's loop: 100 shortcut trials, difficulty capped at 400, steps at 200
          --no-shortcuts, --no-tolerance, --no-difficulty   leave a measure out
          --full-time  play every trial the whole 30 s, not only until everything sleeps (slower)
          --out DIR    write stage-doctor.md and stage-doctor.png there
          --families   print the alike boards and their families (one play of each hint) and stop
          --compare A B  how alike two boards are (their signatures, ideas and similarity) and stop
          --trace      print the character's path on each board's hint solution (a point every 0.3 units) and stop
          --picture DIR  draw each board's colliders, hint pieces and the character's path into DIR as PNGs and stop
          --order FILE write the stage list FILE with each group ordered by the measured difficulty (lessons stay)
          --notes F    write the design note (each stage's idea in one line, from its board file) to F and stop
        One or two boards print a full account each; more print the table. Exit code 1 when a hint fails or an empty
        board clears, 2 when only the quality checks fail.
        """;

    /// <summary>
    /// ArgumentException is the signal for wrong input: thrown anywhere below, even after the
    /// boards have been examined, it prints its message and the usage to standard error and gives
    /// 64, a code apart from the 0, 1 and 2 of the results. Other exception types pass through.
    /// </summary>
    public static int Main(string[] args)
    {
        try
        {
            return Run(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 64;
        }
    }

    private static int Run(string[] args)
    {
        var names = new List<string>();
        var files = new List<string>();
        var options = new DoctorOptions();
        var jobs = Environment.ProcessorCount;
        string? outDir = null;
        var families = false;
        (string A, string B)? compare = null;
        var trace = false;
        string? pictureDir = null;
        string? orderFile = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves the shared index onto the value, so the loop's own increment then steps past
            // it: with "--seed 7" at index 0 it returns "7", leaves i at 1, and parsing resumes at
            // 2. The value is taken as it stands, even when it starts with dashes.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                // Returns before anything is written, because a worker's standard output must
                // carry only the result lines its parent reads.
                case "--worker": return WorkerPool.WorkerMain();
                case "--stage": names.Add(Next()); break;
                case "--file": files.Add(Next()); break;
                case "--trials": options = options with { ShortcutTrials = Number(Next()) }; break;
                case "--max-trials": options = options with { MaxTrials = Number(Next()) }; break;
                case "--nudges": options = options with { Nudges = Number(Next()) }; break;
                case "--seed": options = options with { Seed = Number(Next()) }; break;
                case "--jobs": jobs = Math.Max(1, Number(Next())); break;
                // Options apply in the order given and the last one wins: "--quick --trials 500"
                // runs 500 shortcut trials, "--trials 500 --quick" runs 100.
                case "--quick": options = options with { ShortcutTrials = 100, MaxTrials = 400, StepTrials = 200 }; break;
                case "--full-time": options = options with { FullTime = true }; break;
                case "--no-shortcuts": options = options with { Shortcuts = false }; break;
                case "--no-tolerance": options = options with { Tolerance = false }; break;
                case "--no-difficulty": options = options with { Difficulty = false }; break;
                case "--out": outDir = Next(); break;
                case "--families": families = true; break;
                // Tuple elements are evaluated left to right, so the first value becomes A and the
                // second B.
                case "--compare": compare = (Next(), Next()); break;
                case "--trace": trace = true; break;
                case "--picture": pictureDir = Next(); break;
                case "--order": orderFile = Next(); break;
                // Acts as soon as it is reached, so arguments after the file name are not looked
                // at.
                case "--notes": return Notes.Write(Next());
                case "--help": Console.WriteLine(Usage); return 0;
                default:
                    if (args[i].StartsWith("--", StringComparison.Ordinal))
                    {
                        throw new ArgumentException("unknown option " + args[i]);
                    }

                    names.Add(args[i]);
                    break;
            }
        }

        var boards = Boards.Select(names).Concat(files.Select(Boards.FromFile)).ToList();
        if (boards.Count == 0)
        {
            boards.AddRange(Boards.All());
        }

        if (pictureDir is not null)
        {
            return BoardPicture.Draw(boards, pictureDir);
        }

        if (trace)
        {
            return Trace(boards);
        }

        // Every board's signature, to tell whether one is a copy of another; a file under work stands for the shipped
        // board of the same name.
        var known = Boards.All().Where(b => !boards.Any(f => f.Source == BoardSource.File && f.Name == System.IO.Path.GetFileName(BoardFileName(b)))).Concat(boards.Where(b => b.Source == BoardSource.File));
        var clock = Stopwatch.StartNew();
        Checkup[] checkups;
        IReadOnlyList<Signature> signatures;
        long steps;
        TimeSpan cpu;
        using (var pool = new WorkerPool(jobs))
        {
            var doctor = new Doctor(pool, options);
            // GetResult rethrows the task's own exception instead of wrapping it in an
            // AggregateException, so an ArgumentException still reaches the catch in Main. The
            // signatures cover the known boards and not just the chosen ones, since the reports
            // and quality checks compare against them.
            signatures = doctor.Signatures(known).GetAwaiter().GetResult();
            if (families)
            {
                return PrintFamilies(signatures);
            }

            if (compare is { } pair)
            {
                // Signatures are looked up by name, so what the user typed is first resolved to a
                // board and its Name taken.
                return Compare(signatures, Boards.Find(pair.A).Name, Boards.Find(pair.B).Name);
            }

            checkups = doctor.Examine(boards).GetAwaiter().GetResult();
            steps = doctor.Steps;
            // Workers report their processor time only once their input closes, and Dispose waits
            // for that; read earlier, WorkerCpu would lack it. The using block disposes the pool a
            // second time, which its disposed flag turns into a no-op.
            pool.Dispose();
            cpu = pool.WorkerCpu;
        }

        var wall = clock.Elapsed;
        // The variable's value is the path of a file that gets one line per board: its key, then
        // the touched object kinds joined by commas.
        if (Environment.GetEnvironmentVariable("DOCTOR_TOUCHES") is { } dump)
        {
            File.WriteAllLines(dump, checkups.Select(c => c.Board.Key + " " + string.Join(",", c.Touches ?? [])));
        }

        if (boards.Count <= 2)
        {
            foreach (var c in checkups)
            {
                Console.Write(Report.Account(c, signatures, options));
            }
        }
        else
        {
            Console.Write(Report.Markdown(checkups, options, signatures));
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "\n{0} boards, {1} workers: {2:0.0} s", boards.Count, jobs, wall.TotalSeconds));
        // Without any reported processor time the rate below would divide by zero.
        if (cpu > TimeSpan.Zero)
        {
            // Steps per second of one core: the frames the workers stepped over the processor time they used.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:N0} steps in {1:0.0} s of worker CPU: {2:N0} steps per second per core", steps, cpu.TotalSeconds, steps / cpu.TotalSeconds));
        }

        if (outDir is not null)
        {
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, "stage-doctor.md"), Report.Markdown(checkups, options, signatures));
            Report.Plot(checkups).Save(Path.Combine(outDir, "stage-doctor.png"));
        }

        if (orderFile is not null)
        {
            var official = Curve.Sequence(checkups);
            if (official.Count == 0 || !options.Difficulty)
            {
                throw new ArgumentException("--order needs the official boards with their difficulty measured");
            }

            var plan = Curve.Plan(official, Curve.UnlockRows());
            Curve.WriteStageList(orderFile, plan);
            // Prints just the boards whose planned row differs from their present one.
            foreach (var e in plan.Where(e => official.First(o => o.StageId == e.StageId).Row != e.Row))
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "row {0}: board {1} ({2:0.0} %)", e.Row, e.StageId, e.Player * 100));
            }
        }

        // A failed hint or a clearing empty board outranks quality problems, so a run with both
        // gives 1, not 2.
        if (checkups.Any(c => !c.HintClears || c.EmptyClears))
        {
            return 1;
        }

        return checkups.Any(c => Quality.Problems(c, signatures).Count > 0) ? 2 : 0;
    }

    /// <summary>
    /// Accepts a leading sign and surrounding spaces. Text that is not a whole number, or one
    /// outside the int range such as 2147483648, ends as a usage error.
    /// </summary>
    private static int Number(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException("not a number: " + s);

    /// <summary>
    /// Both names must be among the signatures, or First throws. Alike boards give exit code 2, so
    /// a script can test for a copy.
    /// </summary>
    private static int Compare(IReadOnlyList<Signature> signatures, string a, string b)
    {
        var x = signatures.First(s => s.Name == a);
        var y = signatures.First(s => s.Name == b);
        foreach (var s in new[] { x, y })
        {
            Console.WriteLine(s.Name + ": " + s.Text);
            Console.WriteLine("  idea: " + string.Join(" > ", s.Idea));
        }

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:0} % of the objects alike, {1:0} % of the idea: {2}", x.Similarity(y) * 100, x.IdeaSimilarity(y) * 100, x.Alike(y) ? "the same puzzle" : "different puzzles"));
        return x.Alike(y) ? 2 : 0;
    }

    /// <summary>
    /// Gives official boards a file name to match against a board passed with --file, which is how
    /// Run drops the shipped version in favour of the one under work.
    /// </summary>
    private static string BoardFileName(DoctorBoard b) =>
        b.Source == BoardSource.Official ? System.IO.Path.GetFileName(b.Data.Path) + ".json" : b.Key;

    /// <summary>
    /// Gives exit code 2 as soon as Signature.Pairs yields one pair, otherwise 0.
    /// </summary>
    private static int PrintFamilies(IReadOnlyList<Signature> signatures)
    {
        foreach (var (a, b, s, idea) in Signature.Pairs(signatures))
        {
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,3:0} % of the objects, {1,3:0} % of the idea: {2} ~ {3}", s * 100, idea * 100, a.Name, b.Name));
        }

        // Each board with the boards alike to it; chains of alike pairs are not families, so none are drawn.
        Console.WriteLine();
        foreach (var s in signatures)
        {
            var like = signatures.Where(o => o.Name != s.Name && s.Alike(o)).Select(o => o.Name).ToList();
            if (like.Count > 0)
            {
                Console.WriteLine(s.Name + " is alike " + string.Join(", ", like));
            }
        }

        var found = Signature.Pairs(signatures);
        return found.Count == 0 ? 0 : 2;
    }

    /// <summary>
    /// Plays in this process, one fresh game per board, with the engine's log switched off to keep
    /// it out of the printed path. The exit code is 0 even when a hint is refused or does not
    /// clear.
    /// </summary>
    private static int Trace(IReadOnlyList<DoctorBoard> boards)
    {
        Engine.Debug.ConsoleEnabled = false;
        foreach (var board in boards)
        {
            using var game = new DoctorGame();
            var trials = new Trials(game, board);
            var path = new List<PathPoint>();
            var (placed, frames) = trials.PlayLayout(trials.Hint(), path, stopAtRest: false);
            // A refused layout is reported first, whatever the frame count says. Frames become
            // seconds at 60 steps a second, so 90 frames read as 1.5 s; a play without a clear has
            // no positive count.
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: the hint solution {1}; the character's path:", board.Name, !placed ? "is refused" : frames > 0 ? "clears in " + (frames / 60f).ToString("0.0", CultureInfo.InvariantCulture) + " s" : "does not clear"));
            // Recorded points lie at least DoctorGame.PathSpacing (0.1) apart, so every third one
            // gives the spacing of about 0.3 named in the usage. Seven points print as 0, 3 and 6;
            // with six, the last printed is 3 and the end of the path is left out.
            for (var n = 0; n < path.Count; n += 3)
            {
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  ({0:0.00}, {1:0.00}) moving ({2:0.00}, {3:0.00})", path[n].Position.X, path[n].Position.Y, path[n].Velocity.X, path[n].Velocity.Y));
            }
        }

        return 0;
    }
}
