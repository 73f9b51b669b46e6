using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Plinkora.Tools.StageDoctor;

/// <summary>What a job asks a game to do.</summary>
public enum JobKind
{
    /// <summary>The hint solution, and the empty board.</summary>
    Hint,

    /// <summary><see cref="Job.Count"/> trials of the pieces in <see cref="Job.Mask"/>, from trial <see cref="Job.First"/> on.</summary>
    Trials,

    /// <summary>The hint solution nudged <see cref="Job.Count"/> times, then the band of every piece and axis.</summary>
    Tolerance,

    /// <summary>Plays <see cref="Job.Layout"/> once.</summary>
    Replay,
}

/// <summary>One piece of work for one fresh game on one board.</summary>
public sealed record Job(JobKind Kind, string Board, TrialMode Mode = TrialMode.Random, int Mask = 0, int First = 0, int Count = 0, int Seed = 1, bool StopOnClear = false, Placement[]? Layout = null, bool FullTime = false, int Given = 0);

/// <summary>What a job found; for trials, the first clear (its trial number and layout) when there was one.</summary>
public sealed record JobResult(
    int Run = 0,
    int Clears = 0,
    int FirstClear = -1,
    Placement[]? Layout = null,
    long Steps = 0,
    bool HintPlaced = false,
    int HintFrames = -1,
    bool EmptyClears = false,
    int Refused = 0,
    Band[]? Bands = null,
    int[]? Touches = null,
    string? Error = null);

/// <summary>Runs jobs: in this process one after another, or spread over worker processes.</summary>
public interface IJobRunner : IDisposable
{
    int Width { get; }

    Task<JobResult> Run(Job job);
}

/// <summary>Plays jobs; a worker process and the in-process runner share it.</summary>
public static class JobPlayer
{
    /// <summary>
    /// Each job gets a fresh game: the physics library's results depend on what its world has seen before, so a
    /// job's figures must not depend on which jobs ran before it.
    /// </summary>
    public static JobResult Play(Job job)
    {
        ArgumentNullException.ThrowIfNull(job);
        using var game = new DoctorGame();
        var board = Boards.Find(job.Board);
        var trials = new Trials(game, board, stopAtRest: !job.FullTime);
        var start = trials.Steps;
        switch (job.Kind)
        {
            case JobKind.Hint:
            {
                var touches = new List<int>();
                var (placed, frames) = trials.PlayLayout(trials.Hint(), stopAtRest: false, touches: touches);
                var (_, empty) = trials.PlayLayout([], stopAtRest: false);
                return new JobResult(HintPlaced: placed, HintFrames: placed ? frames : -1, EmptyClears: empty > 0, Steps: trials.Steps - start, Touches: [.. touches]);
            }

            case JobKind.Replay:
            {
                var (placed, frames) = trials.PlayLayout(job.Layout ?? [], stopAtRest: false);
                return new JobResult(Run: 1, Clears: placed && frames > 0 ? 1 : 0, HintPlaced: placed, HintFrames: frames, Steps: trials.Steps - start);
            }

            case JobKind.Tolerance:
            {
                var random = new Random(Seeds.Of(job.Seed, board.SeedName, "nudge", 0, 0));
                var survived = 0;
                var refused = 0;
                for (var n = 0; n < job.Count; n++)
                {
                    var (placed, frames) = trials.PlayLayout(trials.Nudge(random));
                    refused += placed ? 0 : 1;
                    survived += placed && frames > 0 ? 1 : 0;
                }

                var bands = trials.Bands();
                return new JobResult(Run: job.Count, Clears: survived, Refused: refused, Bands: [.. bands], Steps: trials.Steps - start);
            }

            default:
            {
                var clears = 0;
                var first = -1;
                Placement[]? layout = null;
                var run = 0;
                var seedName = board.SeedName;
                var what = job.Mode.ToString();
                for (var t = job.First; t < job.First + job.Count; t++)
                {
                    run++;
                    var outcome = trials.Run(job.Mode, job.Mask, Seeds.Of(job.Seed, seedName, what, job.Mask, t), job.Given);
                    if (outcome.Cleared)
                    {
                        clears++;
                        if (first < 0)
                        {
                            first = t;
                            layout = [.. outcome.Layout];
                        }

                        if (job.StopOnClear)
                        {
                            break;
                        }
                    }
                }

                return new JobResult(Run: run, Clears: clears, FirstClear: first, Layout: layout, Steps: trials.Steps - start);
            }
        }
    }
}

/// <summary>Seeds that are the same in every process and on every machine.</summary>
public static class Seeds
{
    public static int Of(int seed, string board, string what, int mask, int trial)
    {
        ArgumentNullException.ThrowIfNull(board);
        ArgumentNullException.ThrowIfNull(what);
        var h = 2166136261u;
        void Mix(int v)
        {
            h = (h ^ (uint)v) * 16777619u;
            h ^= h >> 15;
        }

        Mix(seed);
        foreach (var c in board)
        {
            Mix(c);
        }

        foreach (var c in what)
        {
            Mix(c);
        }

        Mix(mask);
        Mix(trial);
        return (int)(h & 0x7FFFFFFF);
    }
}

/// <summary>Runs every job at once on the calling thread, each in a fresh game: for tests and single-core runs.</summary>
public sealed class LocalRunner : IJobRunner
{
    public int Width => 1;

    public Task<JobResult> Run(Job job) => Task.FromResult(JobPlayer.Play(job));

    public void Dispose()
    {
    }
}

/// <summary>
/// Worker processes of this tool, each playing one job at a time from a shared queue: the game keeps state per
/// process (its save folder), so games run side by side only in processes of their own.
/// </summary>
public sealed class WorkerPool : IJobRunner
{
    private const string CpuLine = "cpu-ms ";

    private readonly BlockingCollection<(Job Job, TaskCompletionSource<JobResult> Done)> m_Queue = [];
    private readonly List<Thread> m_Threads = [];
    private readonly Lock m_Gate = new();
    private TimeSpan m_Cpu;
    private int m_Disposed;

    public WorkerPool(int workers)
    {
        Width = Math.Max(1, workers);
        for (var n = 0; n < Width; n++)
        {
            var thread = new Thread(Serve) { IsBackground = true, Name = "doctor worker " + n.ToString(CultureInfo.InvariantCulture) };
            m_Threads.Add(thread);
            thread.Start();
        }
    }

    public int Width { get; }

    /// <summary>Processor time the workers used, summed when they have ended (after <see cref="Dispose"/>).</summary>
    public TimeSpan WorkerCpu
    {
        get
        {
            lock (m_Gate)
            {
                return m_Cpu;
            }
        }
    }

    public Task<JobResult> Run(Job job)
    {
        var done = new TaskCompletionSource<JobResult>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_Queue.Add((job, done));
        return done.Task;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_Disposed, 1) != 0)
        {
            return;
        }

        m_Queue.CompleteAdding();
        foreach (var t in m_Threads)
        {
            t.Join();
        }

        m_Queue.Dispose();
    }

    /// <summary>The loop of a worker process: one job per line on standard input, one result per line out.</summary>
    public static int WorkerMain()
    {
        // The game's own log would mix with the results on standard output.
        Engine.Debug.ConsoleEnabled = false;
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            JobResult result;
            try
            {
                result = JobPlayer.Play(JsonSerializer.Deserialize<Job>(line)!);
            }
            catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IOException or InvalidDataException or JsonException)
            {
                result = new JobResult(Error: ex.GetType().Name + ": " + ex.Message);
            }

            Console.Out.WriteLine(JsonSerializer.Serialize(result));
            Console.Out.Flush();
        }

        // A worker says its own processor time: the parent cannot ask for it once the worker has exited.
        Console.Out.WriteLine(CpuLine + Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private void Serve()
    {
        using var process = Process.Start(StartInfo()) ?? throw new InvalidOperationException("a worker did not start");
        foreach (var (job, done) in m_Queue.GetConsumingEnumerable())
        {
            try
            {
                process.StandardInput.WriteLine(JsonSerializer.Serialize(job));
                process.StandardInput.Flush();
                var line = process.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker ended early");
                var result = JsonSerializer.Deserialize<JobResult>(line)!;
                if (result.Error is { } error)
                {
                    done.SetException(new InvalidOperationException(job.Board + ": " + error));
                }
                else
                {
                    done.SetResult(result);
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidOperationException or JsonException)
            {
                done.SetException(ex);
            }
        }

        process.StandardInput.Close();
        string? rest;
        while ((rest = process.StandardOutput.ReadLine()) is not null)
        {
            if (rest.StartsWith(CpuLine, StringComparison.Ordinal))
            {
                lock (m_Gate)
                {
                    m_Cpu += TimeSpan.FromMilliseconds(double.Parse(rest.AsSpan(CpuLine.Length), CultureInfo.InvariantCulture));
                }
            }
        }

        process.WaitForExit();
    }

    private static ProcessStartInfo StartInfo()
    {
        // From the tool's own apphost, from `dotnet StageDoctor.dll`, or from a test host that references the tool.
        var self = typeof(WorkerPool).Assembly.Location;
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(host).Equals("StageDoctor", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = host;
        }
        else
        {
            start.FileName = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
                ? host
                : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
            start.ArgumentList.Add(self);
        }

        start.ArgumentList.Add("--worker");
        return start;
    }
}
