using System.Globalization;
using Plinkora.Desktop;

namespace Plinkora.Tools.CrashProbe;

/// <summary>What the probe does: how many kills, in how many folders, and how the game is found.</summary>
public sealed class ProbeOptions
{
    public int Kills { get; set; } = 1000;

    public int Seed { get; set; } = 1;

    /// <summary>Kills on one data folder before a fresh one is taken, so progress starts over and clears keep saving.</summary>
    public int KillsPerFolder { get; set; } = 20;

    /// <summary>Folders worked on side by side, each by its own thread and its own copies of the game.</summary>
    public int Jobs { get; set; } = 1;

    /// <summary>The latest announced save a kill waits for (the first to this one).</summary>
    public int MaxSavesBeforeKill { get; set; } = 8;

    /// <summary>The longest spin after the planned line before the kill.</summary>
    public int MaxSpins { get; set; } = 400_000;

    /// <summary>The game executable (Plinkora.dll); by default the one built beside the probe.</summary>
    public string Game { get; set; } = Path.Combine(AppContext.BaseDirectory, "Plinkora.dll");

    /// <summary>Where the data folders are made; a new temporary folder by default.</summary>
    public string? Root { get; set; }

    /// <summary>Keep every data folder (those with a failure are always kept).</summary>
    public bool KeepFolders { get; set; }

    /// <summary>Say for every kill when it fell and what it left.</summary>
    public bool Verbose { get; set; }

    /// <summary>A run that neither meets its plan nor ends in this time is a failure.</summary>
    public TimeSpan RunLimit { get; set; } = TimeSpan.FromSeconds(120);
}

/// <summary>The figures of a probe run.</summary>
public sealed class ProbeReport
{
    private readonly object m_Gate = new();
    private readonly List<string> m_Failures = [];
    private readonly Dictionary<string, int> m_Announced = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> m_Notes = new(StringComparer.Ordinal);

    public int Kills { get; private set; }

    /// <summary>Kills that fell after a save was announced and before it was reported done.</summary>
    public int KillsInsideSave { get; private set; }

    /// <summary>
    /// Kills the probe sent after a save was announced and before it had read that the save was done. The plans
    /// decide these; how many of them still find the game inside its save (<see cref="KillsInsideSave"/>) depends
    /// on how fast the machine writes and how the processes are scheduled.
    /// </summary>
    public int KillsSentInsideSave { get; private set; }

    /// <summary>Kills that left a temporary file of a write that never finished: the kill fell inside the write.</summary>
    public int KillsInsideWrite { get; private set; }

    /// <summary>Kills before the game reported its main screen.</summary>
    public int KillsDuringBoot { get; private set; }

    /// <summary>Starts of the game that reached the main screen on a folder a kill had left.</summary>
    public int Boots { get; private set; }

    public int Folders { get; private set; }

    public IReadOnlyList<string> Failures
    {
        get
        {
            lock (m_Gate)
            {
                return m_Failures.ToList();
            }
        }
    }

    /// <summary>Saves announced by the game, by kind (clear, review, option, language, slot, delete, expand).</summary>
    public IReadOnlyDictionary<string, int> Announced
    {
        get
        {
            lock (m_Gate)
            {
                return new Dictionary<string, int>(m_Announced);
            }
        }
    }

    /// <summary>Error lines of the game that have nothing to do with saving, with how often each was logged.</summary>
    public IReadOnlyDictionary<string, int> Notes
    {
        get
        {
            lock (m_Gate)
            {
                return new Dictionary<string, int>(m_Notes);
            }
        }
    }

    internal void Note(string line) => Count(r => r.m_Notes[line] = r.m_Notes.GetValueOrDefault(line) + 1);

    internal void Fail(string failure)
    {
        lock (m_Gate)
        {
            m_Failures.Add(failure);
        }
    }

    internal void Count(Action<ProbeReport> change)
    {
        lock (m_Gate)
        {
            change(this);
        }
    }

    internal void CountKill(bool sentInsideSave, bool insideSave, bool insideWrite, bool duringBoot, bool booted) => Count(r =>
    {
        r.Kills++;
        r.KillsSentInsideSave += sentInsideSave ? 1 : 0;
        r.KillsInsideSave += insideSave ? 1 : 0;
        r.KillsInsideWrite += insideWrite ? 1 : 0;
        r.KillsDuringBoot += duringBoot ? 1 : 0;
        r.Boots += booted ? 1 : 0;
    });

    internal void CountAnnounced(string kind) => Count(r => r.m_Announced[kind] = r.m_Announced.GetValueOrDefault(kind) + 1);

    internal void CountFolder(bool booted) => Count(r =>
    {
        r.Folders++;
        r.Boots += booted ? 1 : 0;
    });
}

/// <summary>
/// Kills the real game again and again while it saves, and after every kill reads both save files with the game's own
/// reader: each must be whole, valid, and hold what the game had reported saved (or that and part of the save in
/// flight), the next start of the game must read exactly that, and no damaged copy, error line or stale temporary
/// file may appear. Each folder ends with a plain start of the game that must reach its main screen.
/// </summary>
public static class Probe
{
    public static ProbeReport Run(ProbeOptions options, Action<string>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!File.Exists(options.Game))
        {
            throw new FileNotFoundException("the game executable was not found; build the probe, which builds it beside itself", options.Game);
        }

        var root = options.Root ?? Path.Combine(Path.GetTempPath(), "plinkora-crash-probe", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var report = new ProbeReport();
        var jobs = Math.Clamp(options.Jobs, 1, Math.Max(1, options.Kills));
        var threads = new List<Thread>();
        for (var job = 0; job < jobs; job++)
        {
            var share = (options.Kills / jobs) + (job < options.Kills % jobs ? 1 : 0);
            var number = job;
            var thread = new Thread(() => Work(options, report, root, number, share, progress)) { Name = "probe job " + number };
            threads.Add(thread);
            thread.Start();
        }

        foreach (var thread in threads)
        {
            thread.Join();
        }

        if (!options.KeepFolders && report.Failures.Count == 0)
        {
            TryDelete(root);
        }

        return report;
    }

    private static void Work(ProbeOptions options, ProbeReport report, string root, int job, int kills, Action<string>? progress)
    {
        var random = new Random(HashCode.Combine(options.Seed, job));
        var done = 0;
        for (var folder = 0; done < kills; folder++)
        {
            var dir = Path.Combine(root, "job" + job.ToString(CultureInfo.InvariantCulture) + "-folder" + folder.ToString(CultureInfo.InvariantCulture));
            var count = Math.Min(options.KillsPerFolder, kills - done);
            var failuresBefore = report.Failures.Count;
            var folderRun = new FolderRun(options, report, dir, random, options.Verbose ? progress : null);
            for (var k = 0; k < count; k++)
            {
                try
                {
                    folderRun.KillOnce();
                }
                catch (Exception ex) when (ex is IOException or InvalidOperationException or System.Text.Json.JsonException or FormatException or System.ComponentModel.Win32Exception)
                {
                    // A kill the probe could not judge is a failure too, never an end of the whole run.
                    report.Fail(dir + " kill " + (k + 1).ToString(CultureInfo.InvariantCulture) + ": the probe could not judge it: " + ex);
                }

                done++;
                if (done % 50 == 0)
                {
                    progress?.Invoke("job " + job + ": " + done + " of " + kills + " kills, " + report.Failures.Count + " failures");
                }
            }

            folderRun.BootToMainScreen();
            if (!options.KeepFolders && report.Failures.Count == failuresBefore)
            {
                TryDelete(dir);
            }
        }
    }

    /// <summary>Reads both files as the game would; null for a file that is not there, a failure for one that does not read.</summary>
    internal static (string? User, string? Edit, List<string> Failures) ReadFiles(string saveDir)
    {
        var failures = new List<string>();
        // The store says where it reads; the probe's own console is for its report.
        Engine.Debug.ConsoleEnabled = false;
        // A store of this read's own, without the lock: the copy that wrote the files may still hold it.
        using var saves = new SaveData(saveDir, exclusive: false);
        string? user = null;
        if (File.Exists(saves.KeyToFilePath(UserDataStore.UserDataKey)))
        {
            if (saves.Load<UserData>(UserDataStore.UserDataKey) is { } u)
            {
                user = SaveDrill.TextOf(u);
            }
            else
            {
                failures.Add("the player data file does not read back whole: " + Peek(saves.KeyToFilePath(UserDataStore.UserDataKey)));
            }
        }

        string? edit = null;
        if (File.Exists(saves.KeyToFilePath(UserDataStore.EditStageDataKey)))
        {
            if (saves.Load<EditStageData>(UserDataStore.EditStageDataKey) is { } e)
            {
                edit = e.ToJson();
                if (e.DamagedStages.Count > 0)
                {
                    failures.Add("the edit-stage file holds a stage that does not read: " + string.Join("; ", e.DamagedStages));
                }
            }
            else
            {
                failures.Add("the edit-stage file does not read back whole: " + Peek(saves.KeyToFilePath(UserDataStore.EditStageDataKey)));
            }
        }

        return (user, edit, failures);
    }

    internal static string Peek(string path)
    {
        try
        {
            var text = File.ReadAllText(path);
            return text.Length + " characters: " + (text.Length <= 200 ? text : text[..200] + "…");
        }
        catch (IOException ex)
        {
            return ex.Message;
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
