/*
 * Turns the command line into a ProbeOptions, times the longest allowed spin, hands the run to
 * Probe.Run and prints the report that comes back. Parse ends in one of three ways and Main
 * answers each differently: options start a run, null means help was asked for and exits 0, and an
 * ArgumentException prints its message with the usage on standard error and exits 64. A finished
 * run exits 0 without failures and 1 with at least one, so a script can tell a failed probe from a
 * mistyped command.
 */
using System.Diagnostics;
using System.Globalization;

namespace Plinkora.Tools.CrashProbe;

/// <summary>
/// Kills the real game (the desktop executable, headless, with its save drill) at random moments while it saves, and
/// checks after every kill that both save files read back whole and valid and that the game starts again on them.
/// </summary>
public static class Program
{
    private const string Usage = """
        CrashProbe [--kills N] [--seed S] [--per-folder K] [--jobs J] [--max-spins M] [--root DIR] [--keep] [--verbose] [--game PATH]
          --kills N       kills in all (default 1000)
          --seed S        seed of the kill moments and of the game's drill (default 1)
          --per-folder K  kills on one data folder before a fresh one (default 20)
          --jobs J        folders worked on side by side (default 1)
          --max-spins M   the longest spin between the planned line and the kill (default 400000)
          --root DIR      make the data folders there (default: a new temporary folder)
          --keep          keep every data folder (folders with a failure are always kept)
          --verbose       say for every kill when it fell and what it left
          --game PATH     the game's Plinkora.dll (default: the one built beside the probe)
        """;

    public static int Main(string[] args)
    {
        ProbeOptions? options;
        try
        {
            options = Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 64;
        }

        if (options is null)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        // SpinWait takes an iteration count, not a time, and its length depends on the machine;
        // timing it once here tells the reader what --max-spins means in milliseconds.
        var spin = Stopwatch.StartNew();
        Thread.SpinWait(options.MaxSpins);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the longest spin before a kill lasts about {spin.Elapsed.TotalMilliseconds:0.00} ms here"));
        // A second clock, so the trial spin above does not count towards the time per kill.
        var clock = Stopwatch.StartNew();
        var report = Probe.Run(options, Console.WriteLine);
        var seconds = clock.Elapsed.TotalSeconds;
        // The time per kill is wall-clock time over all jobs: 1000 kills in 250 s print 0.250,
        // however many ran side by side. Max keeps --kills 0 from dividing by zero.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kills: {report.Kills} in {seconds:0.0} s ({seconds / Math.Max(1, report.Kills):0.000} s a kill, {options.Jobs} job(s))"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  sent inside an announced save: {report.KillsSentInsideSave}, of which landed inside it: {report.KillsInsideSave}; inside a write (a temporary file was left): {report.KillsInsideWrite}; during the boot: {report.KillsDuringBoot}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  starts that reached the main screen on a folder a kill had left: {report.Boots}; data folders: {report.Folders}"));
        Console.WriteLine("  saves announced: " + string.Join(", ", report.Announced.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + " " + p.Value)));
        foreach (var (line, times) in report.Notes)
        {
            Console.WriteLine("  not about saving, logged in " + times + " run(s): " + line);
        }

        Console.WriteLine("failures: " + report.Failures.Count);
        // Only the listing stops at 30; the count above and the exit code below use the full list.
        foreach (var failure in report.Failures.Take(30))
        {
            Console.WriteLine("  " + failure);
        }

        return report.Failures.Count == 0 ? 0 : 1;
    }

    private static ProbeOptions? Parse(string[] args)
    {
        var options = new ProbeOptions();
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own i, so the loop then steps past the value: with "--kills 50",
            // i goes 0 to 1 here and to 2 in the loop. When no value follows, i has not moved and
            // the message still names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--kills": options.Kills = Number(Next()); break;
                case "--seed": options.Seed = Number(Next()); break;
                // Zero is raised to 1 here and for --jobs, since a run needs at least one kill per
                // folder and one job.
                case "--per-folder": options.KillsPerFolder = Math.Max(1, Number(Next())); break;
                case "--jobs": options.Jobs = Math.Max(1, Number(Next())); break;
                case "--max-spins": options.MaxSpins = Math.Max(0, Number(Next())); break;
                case "--root": options.Root = Next(); break;
                case "--keep": options.KeepFolders = true; break;
                case "--verbose": options.Verbose = true; break;
                case "--game": options.Game = Path.GetFullPath(Next()); break;
                case "--help" or "-h": return null;
                default: throw new ArgumentException("Unknown option: " + args[i]);
            }
        }

        return options;
    }

    /// <summary>
    /// Text that is no number, a negative such as -1 and an overflow such as 3000000000 all end in
    /// the same ArgumentException, which Main answers with the usage.
    /// </summary>
    private static int Number(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : throw new ArgumentException("not a whole number: " + text);
}
