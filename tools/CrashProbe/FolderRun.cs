/*
 * Kills the game repeatedly on one data folder and compares what each kill leaves with what the
 * game said it had saved. KillOnce replays the game's output line by line into two ledgers, one
 * per save file, then holds the files on disk, the folder and the log against them. The ledgers'
 * states and the last process id carry over from kill to kill, so the calls must come one after
 * another, with BootToMainScreen last. Mismatches go to the shared report and don't stop the run.
 */
using System.Globalization;
using Plinkora.Desktop;

namespace Plinkora.Tools.CrashProbe;

/// <summary>One data folder through its kills: the ledgers of both files and the checks after each kill.</summary>
internal sealed class FolderRun
{
    private const string DrillFrames = "200000";

    private readonly ProbeOptions m_Options;
    private readonly ProbeReport m_Report;
    private readonly string m_Dir;
    /// <summary>
    /// Handed from folder to folder within one job, so the plans form one sequence; an added or
    /// moved draw changes the later plans of the same seed.
    /// </summary>
    private readonly Random m_Random;
    /// <summary>
    /// Both ledgers start from the default objects, written with the same calls Probe.ReadFiles
    /// uses for the files, so the two texts can be compared.
    /// </summary>
    private readonly FileLedger m_User = new("player data", SaveDrill.TextOf(UserData.CreateDefault()));
    private readonly FileLedger m_Edit = new("edit-stage", EditStageData.CreateDefault().ToJson());
    private readonly Action<string>? m_Say;
    private int m_Kill;
    /// <summary>
    /// Process id of the last copy whose kill was checked to the end; 0 until there is one.
    /// </summary>
    private int m_LastPid;

    public FolderRun(ProbeOptions options, ProbeReport report, string dir, Random random, Action<string>? say)
    {
        m_Say = say;
        m_Options = options;
        m_Report = report;
        m_Dir = dir;
        m_Random = random;
        Directory.CreateDirectory(dir);
    }

    private string SaveDir => Path.Combine(m_Dir, "SaveData");

    /// <summary>Starts the game with the drill, kills it by a fresh plan, and checks what it left.</summary>
    public void KillOnce()
    {
        m_Kill++;
        var plan = KillPlan.Draw(m_Random, m_Options.MaxSpins, m_Options.MaxSavesBeforeKill);
        var where = m_Dir + " kill " + m_Kill.ToString(CultureInfo.InvariantCulture) + " (" + plan + ")";
        m_User.BeginRun();
        m_Edit.BeginRun();
        var seed = m_Random.Next();
        // The frame bound ends a drill whose probe died before it could kill it; a plan is met long before.
        using var run = GameProcess.Start(m_Options.Game, m_Dir, ["--save-drill", seed.ToString(CultureInfo.InvariantCulture), "--frames", DrillFrames], plan);
        var lines = run.Finish(m_Options.RunLimit);
        // Finish has already killed the hung copy. The run is reported as a failure, but its
        // output and files are not checked and it does not count as a kill.
        if (lines is null)
        {
            m_Report.Fail(where + ": the game neither met the plan nor ended in " + m_Options.RunLimit.TotalSeconds + " s");
            return;
        }

        if (!run.Killed)
        {
            // No return here: the files of a game that ended by itself are still checked below.
            m_Report.Fail(where + ": the game ended by itself with exit code " + run.ExitCode + ": " + Tail(lines) + " " + run.Errors);
        }

        var ready = false;
        // The order of the lines matters: an announced save stays pending until a later report of
        // the same file clears it.
        foreach (var line in lines)
        {
            if (Take(line, where) is { } failure)
            {
                m_Report.Fail(failure);
            }

            ready |= line == Protocol.Ready;
        }

        // Must be read before CheckFiles, because checking a ledger clears its pending saves.
        var insideSave = m_User.HasPending || m_Edit.HasPending;
        // The constructor makes only the data folder, so a kill early in the boot may find no
        // SaveData in it.
        var temps = Directory.Exists(SaveDir) ? Directory.GetFiles(SaveDir, "*.tmp") : [];
        CheckFiles(where + ", last said: " + Tail(lines));
        CheckFolder(where, ready);
        m_Report.CountKill(run.SentInsideSave, insideSave, temps.Length > 0, !ready, ready);
        m_Say?.Invoke(where + ": " + (ready ? string.Empty : "during the boot, ") + (insideSave ? "inside a save" : "between saves") +
            (temps.Length > 0 ? ", inside its write" : string.Empty) + "; last said: " + Tail(lines));
        // Set only after CheckFolder, which looks for leftovers of the copy before this one; this
        // copy's own temporary file is a normal result of the kill.
        m_LastPid = run.ProcessId;
    }

    /// <summary>A plain start of the game on the folder, as a player's: it must reach its main screen and read the files whole.</summary>
    public void BootToMainScreen()
    {
        var where = m_Dir + " final start";
        m_User.BeginRun();
        m_Edit.BeginRun();
        using var run = GameProcess.Start(m_Options.Game, m_Dir, ["--quit-when-ready"], plan: null);
        // These lines are not replayed into the ledgers. With nothing pending, CheckFiles then
        // accepts just one state per file: the one found after the last kill, or the defaults if
        // no file was ever seen.
        var lines = run.Finish(m_Options.RunLimit);
        var booted = lines is not null && run.ExitCode == 0 && lines.Any(l => l.Contains("[OutGameScene] Main screen ready", StringComparison.Ordinal));
        if (!booted)
        {
            m_Report.Fail(where + ": the game did not reach its main screen (exit " + (lines is null ? "none, it hung" : run.ExitCode.ToString(CultureInfo.InvariantCulture)) + "): " + Tail(lines ?? []) + " " + run.Errors);
        }

        CheckFiles(where);
        CheckFolder(where, booted);
        if (Directory.Exists(SaveDir) && Directory.GetFiles(SaveDir, "*.tmp") is { Length: > 0 } temps)
        {
            m_Report.Fail(where + ": a game that ended well left temporary files: " + string.Join(", ", temps.Select(Path.GetFileName)));
        }

        m_Report.CountFolder(booted);
    }

    /// <summary>
    /// Feeds one output line to the ledger it concerns and returns a failure text or null. A fault
    /// or off line is a failure in itself; a line with no known prefix is ignored.
    /// </summary>
    private string? Take(string line, string where)
    {
        if (line.StartsWith(Protocol.User, StringComparison.Ordinal))
        {
            return Prefixed(where, m_User.Report(line[Protocol.User.Length..]));
        }

        if (line.StartsWith(Protocol.Edit, StringComparison.Ordinal))
        {
            return Prefixed(where, m_Edit.Report(line[Protocol.Edit.Length..]));
        }

        if (line.StartsWith(Protocol.Saving, StringComparison.Ordinal))
        {
            // At most three parts, so the JSON of a slot keeps its spaces: slot 2 {"i": 2} gives
            // "slot", "2" and {"i": 2}.
            var change = line[Protocol.Saving.Length..].Split(' ', 3);
            m_Report.CountAnnounced(change[0]);
            (Protocol.IsUserChange(change[0]) ? m_User : m_Edit).Announce(change);
            return null;
        }

        if (line.StartsWith(Protocol.Fault, StringComparison.Ordinal) || line.StartsWith(Protocol.Off, StringComparison.Ordinal))
        {
            return where + ": " + line;
        }

        return null;
    }

    private void CheckFiles(string where)
    {
        var (user, edit, failures) = Probe.ReadFiles(SaveDir);
        foreach (var failure in failures)
        {
            m_Report.Fail(where + ": " + failure);
        }

        // An unreadable file also comes back as null, which the ledger would take for a missing
        // one, so neither ledger is checked.
        if (failures.Count > 0)
        {
            return;
        }

        if (m_User.Check(user) is { } u)
        {
            m_Report.Fail(where + ": " + u);
        }

        if (m_Edit.Check(edit) is { } e)
        {
            m_Report.Fail(where + ": " + e);
        }
    }

    // No backup of a damaged file (nothing was damaged), no error in the game's log, and a start that got through
    // cleared what the killed copy before it left half-written.
    private void CheckFolder(string where, bool started)
    {
        if (Directory.Exists(SaveDir))
        {
            foreach (var file in Directory.GetFiles(SaveDir, "*.damaged-*"))
            {
                m_Report.Fail(where + ": the game kept a damaged file: " + Path.GetFileName(file) + " " + Probe.Peek(file));
            }

            // The dot and dash enclose the whole id: for process 432 the text is ".432-", which
            // does not match a name holding ".4321-".
            var stale = "." + m_LastPid.ToString(CultureInfo.InvariantCulture) + "-";
            // A start killed before it was ready may not have reached its clean-up, so leftovers
            // count only against one that got through.
            if (started && m_LastPid != 0)
            {
                foreach (var temp in Directory.GetFiles(SaveDir, "*.tmp").Where(t => Path.GetFileName(t).Contains(stale, StringComparison.Ordinal)))
                {
                    m_Report.Fail(where + ": the start left the half-written file of the copy killed before it: " + Path.GetFileName(temp));
                }
            }
        }

        var log = Path.Combine(m_Dir, "Logs", "plinkora.log");
        if (File.Exists(log))
        {
            foreach (var line in File.ReadLines(log))
            {
                // An exception fails whatever it concerns, and so does any line above info from
                // the data layer. Other errors are only counted as notes, and the remaining lines
                // are skipped.
                if (line.StartsWith("[EXCEPTION]", StringComparison.Ordinal) || (!line.StartsWith("[INFO]", StringComparison.Ordinal) && IsAboutSaving(line)))
                {
                    m_Report.Fail(where + ": the game logged " + line);
                }
                else if (line.StartsWith("[ERROR]", StringComparison.Ordinal))
                {
                    m_Report.Note(line);
                }
            }
        }
    }

    // Warnings and errors of the data layer: a damaged file, a failed write, saving turned off, a second copy.
    private static bool IsAboutSaving(string line) =>
        line.Contains("[SaveData]", StringComparison.Ordinal) || line.Contains("[UserDataStore]", StringComparison.Ordinal) ||
        line.Contains("[DataStore]", StringComparison.Ordinal) || line.Contains("[UserData]", StringComparison.Ordinal) ||
        line.Contains("[EditStageData]", StringComparison.Ordinal) || line.Contains("[DataFolderLock]", StringComparison.Ordinal);

    private static string? Prefixed(string where, string? failure) => failure is null ? null : where + ": " + failure;

    private static string Tail(IReadOnlyList<string> lines)
    {
        // Only the drill's own lines, the last three, each cut to 160 characters, to keep a
        // failure message short; empty when the drill said nothing.
        var drill = lines.Where(l => l.StartsWith(SaveDrill.Prefix, StringComparison.Ordinal)).TakeLast(3).Select(l => l.Length <= 160 ? l : l[..160] + "…");
        return string.Join(" | ", drill);
    }
}
