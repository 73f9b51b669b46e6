/*
 * Runs in two roles chosen by the arguments. The parent resolves stage rows to boards, cuts the
 * trials into units, starts copies of this program as workers, and merges what they print into one
 * table and a summary. A worker examines the units it was given and writes one JSON line per unit,
 * then its processor time, to standard output. With tracing on, the parent examines the rows
 * itself and starts no workers. The exit code tells a calling script whether every examined stage
 * was healthy.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Plinkora.Tools.StageDoctor;

/// <summary>
/// Examines official stages: the number of pieces, whether the hint solution clears and how fast, whether the empty
/// board clears, and how often random placements clear (a difficulty estimate), spread over worker processes.
/// </summary>
public static class Program
{
    private const string Usage = """
        StageDoctor [--stage N]... [--trials T] [--seed S] [--jobs J] [--out DIR] [--trace]
          --stage N   a stage-list row to examine (repeatable); all rows when none is given
          --trials T  random placements per stage (default 200)
          --seed S    seed of the random placements (default 1)
          --jobs J    worker processes (default: the number of cores)
          --out DIR   write stage-doctor.md and stage-doctor.png there
          --trace     print the character's path on the hint solution (one worker)
          --notes F   write the design note (each stage's idea in one line, from its board file) to F and stop
        """;

    /// <summary>
    /// Exit codes are 0 when all stages are healthy, 1 when one is not, and 64 for bad arguments.
    /// Only ArgumentException is turned into the usage text; other exceptions end the process.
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
        var rows = new List<int>();
        var trials = 200;
        var seed = 1;
        var jobs = Environment.ProcessorCount;
        string? outDir = null;
        var trace = false;
        string? units = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option. When no value
            // follows, i has not moved and the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--stage": rows.Add(Number(Next())); break;
                case "--trials": trials = Number(Next()); break;
                case "--seed": seed = Number(Next()); break;
                case "--jobs": jobs = Math.Max(1, Number(Next())); break;
                case "--out": outDir = Next(); break;
                case "--trace": trace = true; jobs = 1; break;
                // Used only between parent and worker, which is why the usage text leaves it out.
                case "--worker": units = Next(); break;
                case "--notes": return Notes.Write(Next());
                case "--help": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }

        // Units carry board ids and not row numbers, so a worker needs no stage list and returns
        // before it is loaded.
        if (units is not null)
        {
            return Worker(units, seed);
        }

        var list = StageList.Load();
        if (rows.Count == 0)
        {
            rows.AddRange(list.Keys.Order());
        }

        var clock = Stopwatch.StartNew();
        var workerCpu = TimeSpan.Zero;
        var results = trace ? Trace(rows, list, trials, seed) : Spread(rows, list, trials, seed, jobs, cpu => workerCpu += cpu);
        // Results are keyed by board id while the user thinks in rows, so each row is led through
        // the list to its board; the table keeps the order of rows.
        var table = rows.Select(r => (r, list[r].Group, results[list[r].StageId])).ToList();
        var md = Report.Markdown(table, trials, seed);
        Console.Write(md);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "\n{0} stages, {1} trials each, {2} workers: {3:0.0} s", rows.Count, trials, jobs, clock.Elapsed.TotalSeconds));
        // Tracing leaves this at zero, and the check keeps it out of the division below.
        if (workerCpu > TimeSpan.Zero)
        {
            // Steps per second of one core: the frames the workers stepped over the processor time they used.
            var steps = results.Values.Sum(e => e.Steps);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0:N0} steps in {1:0.0} s of worker CPU: {2:N0} steps per second per core", steps, workerCpu.TotalSeconds, steps / workerCpu.TotalSeconds));
        }
        if (outDir is not null)
        {
            Directory.CreateDirectory(outDir);
            File.WriteAllText(Path.Combine(outDir, "stage-doctor.md"), md);
            Report.Plot(table).Save(Path.Combine(outDir, "stage-doctor.png"));
        }

        return table.All(t => t.Item3.Healthy) ? 0 : 1;
    }

    /// <summary>
    /// Marks the worker's processor time line; Worker writes it and RunWorker looks for it, so both
    /// must use the same prefix, and it must not begin with a brace as the JSON lines do.
    /// </summary>
    private const string CpuLine = "cpu-ms ";

    private static int Number(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException("not a number: " + s);

    /// <summary>
    /// Examines the rows one after another in a single game. The defaults of Examine cover the
    /// hint, the empty board and trials from 0 on, so each result is complete and needs no merging
    /// as in Spread.
    /// </summary>
    private static Dictionary<int, Examination> Trace(List<int> rows, Dictionary<int, (int StageId, int Group)> list, int trials, int seed)
    {
        using var examiner = new Examiner();
        var results = new Dictionary<int, Examination>();
        foreach (var row in rows)
        {
            Console.WriteLine("stage " + row + " (board " + list[row].StageId + "), the character's path:");
            results[list[row].StageId] = examiner.Examine(list[row].StageId, trials, seed, trace: Console.Out);
        }

        return results;
    }

    // Each worker process runs one game; a stage's trials are cut into chunks so every core has work to the end.
    private static Dictionary<int, Examination> Spread(List<int> rows, Dictionary<int, (int StageId, int Group)> list, int trials, int seed, int jobs, Action<TimeSpan> addCpu)
    {
        var work = new List<string>();
        const int chunk = 50;
        foreach (var row in rows)
        {
            var stage = list[row].StageId;
            // Just the first unit of a stage carries the hint and empty board checks, and it is
            // added even for zero trials so that those checks still run. With 120 trials the units
            // start at 0, 50 and 100 and hold 50, 50 and 20.
            work.Add(Unit(stage, 0, Math.Min(chunk, trials), true));
            for (var first = chunk; first < trials; first += chunk)
            {
                work.Add(Unit(stage, first, Math.Min(chunk, trials - first), false));
            }
        }

        // Deals the units out in turn: five units over two jobs give 0, 2, 4 and 1, 3. Capping the
        // number of shares at the number of units means no worker is started with nothing to do.
        var shares = Enumerable.Range(0, Math.Min(jobs, work.Count)).Select(j => work.Where((_, n) => n % jobs == j).ToList()).ToList();
        var found = new List<Examination>();
        var gate = new object();
        // Each iteration spends its time waiting for a child process, so the number of shares, not
        // the number of cores, sets how many may run at once.
        Parallel.ForEach(shares, new ParallelOptions { MaxDegreeOfParallelism = shares.Count }, share =>
        {
            var (examinations, cpu) = RunWorker(string.Join(';', share), seed);
            // Neither the list nor the caller's running CPU total is synchronised, so both are
            // updated under the lock.
            lock (gate)
            {
                found.AddRange(examinations);
                addCpu(cpu);
            }
        });

        // The part with the hint supplies the pieces, hint and empty board findings, and the
        // counts are summed over all parts. Estimate is computed from those counts, so it follows
        // the merged sums: 3 clears in 50 and 2 in 50 give 5 in 100.
        return found.GroupBy(e => e.StageId).ToDictionary(g => g.Key, g =>
            g.First(e => e.Hinted) with { Trials = g.Sum(e => e.Trials), RandomClears = g.Sum(e => e.RandomClears), Steps = g.Sum(e => e.Steps) });
    }

    /// <summary>
    /// The fields are board, first trial, count and hint flag, such as 12:50:50:- for trials 50 to
    /// 99 without the hint. Worker splits on the colon and RunWorker's caller joins units with
    /// semicolons, so neither sign may appear inside a field.
    /// </summary>
    private static string Unit(int stage, int first, int count, bool hint) =>
        string.Create(CultureInfo.InvariantCulture, $"{stage}:{first}:{count}:{(hint ? "h" : "-")}");

    private static (List<Examination> Found, TimeSpan Cpu) RunWorker(string units, int seed)
    {
        var self = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the program's own executable the options can follow directly. Under a general host
        // such as dotnet, the path of the assembly has to come first.
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath ?? "dotnet").Equals("StageDoctor", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(self);
        }

        start.ArgumentList.Add("--worker");
        start.ArgumentList.Add(units);
        start.ArgumentList.Add("--seed");
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        using var process = Process.Start(start) ?? throw new InvalidOperationException("a worker did not start");
        var lines = new List<Examination>();
        var cpu = TimeSpan.Zero;
        string? line;
        // Output is read to its end before waiting for the exit; the other way round, a worker
        // could block on a full pipe while the parent waits for it. Lines that are neither JSON
        // nor the CPU line are skipped.
        while ((line = process.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith('{'))
            {
                lines.Add(JsonSerializer.Deserialize<Examination>(line)!);
            }
            else if (line.StartsWith(CpuLine, StringComparison.Ordinal))
            {
                cpu = TimeSpan.FromMilliseconds(double.Parse(line.AsSpan(CpuLine.Length), CultureInfo.InvariantCulture));
            }
        }

        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException("a worker failed with exit code " + process.ExitCode + " on " + units);
        }

        return (lines, cpu);
    }

    private static int Worker(string units, int seed)
    {
        // The game's own log would mix with the results on standard output.
        Engine.Debug.ConsoleEnabled = false;
        foreach (var unit in units.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            // A fresh game for every unit: the physics library's results depend on what a world has seen before,
            // so a unit's figures must not depend on which units the same worker ran first.
            using var examiner = new Examiner();
            var part = unit.Split(':');
            var hint = part[3] == "h";
            // Examine takes the count before the first trial, the reverse of their order in the
            // unit, hence the indices 0, 2, 1.
            var e = examiner.Examine(Number(part[0]), Number(part[2]), seed, Number(part[1]), hint);
            Console.WriteLine(JsonSerializer.Serialize(e));
        }

        // A worker says its own processor time: the parent cannot ask for it once the worker has exited.
        Console.WriteLine(CpuLine + Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds.ToString(CultureInfo.InvariantCulture));
        return 0;
    }
}
