/*
 * Starts the built game as a separate process and checks its exit code, console output and the
 * files it leaves, with faster cases that call the start notice logic directly. Run launches the
 * process and collects both output streams into an Outcome; Headless wraps it with arguments that
 * make the game end after two frames. Each test works below its own temporary folder, so the data
 * path it passes does not exist until the test or the game creates it.
 */
using System.Diagnostics;
using Plinkora.Desktop;

namespace App.Tests.Shell;

/// <summary>
/// The real executable started headless on data folders a player's machine may really have: what it says, how it
/// ends and what it leaves in the folder.
/// </summary>
// Slow: each case starts the game's process.
[Trait("Category", "Slow")]
public sealed class DesktopStartTests : IDisposable
{
    private readonly TempDataFolder m_Root = new("desktop-start");

    public void Dispose() => m_Root.Dispose();

    /// <summary>
    /// Holds what a finished process left behind. ToString joins the exit code and both streams, so
    /// a failed assertion shows what the game said.
    /// </summary>
    internal sealed record Outcome(int Code, string Out, string Err)
    {
        public override string ToString() => "exit " + Code + "\n-- out:\n" + Out + "\n-- err:\n" + Err;
    }

    internal static Outcome Run(params string[] args)
    {
        // DOTNET_HOST_PATH names the dotnet host that is running the tests when the SDK sets it;
        // otherwise the one found on the path is used.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The game's assembly is taken from the test's own output folder. ArgumentList passes each
        // entry as one argument, so paths with spaces need no quoting.
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Plinkora.dll"));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The folder on the command line is the only one the game may use, and no window may open.
        start.Environment.Remove("PLINKORA_DATA_DIR");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Both streams are read while the process runs. If the test waited for the exit first, a
        // full pipe would block the game and neither side would go on.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A game that hangs is killed with its children after two minutes, so it cannot hold the
        // test run or the temporary folder.
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail("the game did not end by itself");
        }

        // The process has ended by now, so Result waits only for the remaining output to be read.
        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>
    /// The frame limit lets the game end by itself, which Run requires; extra arguments go after
    /// the data folder.
    /// </summary>
    private static Outcome Headless(string dataDir, params string[] more) => Run(["--headless", "--frames", "2", "--data-dir", dataDir, .. more]);

    [Fact]
    public void Each_start_keeps_the_log_of_the_run_before_beside_its_own()
    {
        var data = Path.Combine(m_Root.Path, "data");
        var log = Path.Combine(data, "Logs", "plinkora.log");
        var previous = Path.Combine(data, "Logs", "plinkora.prev.log");

        var first = Headless(data);
        Assert.True(first.Code == 0, first.ToString());
        // The last words of a run that crashed are what the next start must not wipe out.
        File.AppendAllText(log, "[EXCEPTION] the first run's last words\n");
        // Read after the line was appended, so the comparison with the previous log also proves
        // that this last line was kept.
        var firstLog = File.ReadAllText(log);

        var second = Headless(data);
        Assert.True(second.Code == 0, second.ToString());
        Assert.Equal(firstLog, File.ReadAllText(previous));
        var secondLog = File.ReadAllText(log);
        Assert.DoesNotContain("last words", secondLog, StringComparison.Ordinal);
        Assert.Contains("BaseDir: ", secondLog, StringComparison.Ordinal);

        // Only one run back is kept: the third start keeps the second's.
        var third = Headless(data);
        Assert.True(third.Code == 0, third.ToString());
        Assert.Equal(secondLog, File.ReadAllText(previous));
        // Compares the full list of names, so a further backup such as a second older log would
        // fail here. Ordinal order puts "plinkora.log" first, since 'l' sorts before 'p'.
        Assert.Equal(["plinkora.log", "plinkora.prev.log"], Directory.GetFiles(Path.Combine(data, "Logs")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("data-dir-is-a-file")]
    [InlineData("data-dir-under-a-file")]
    [InlineData("lock-is-a-folder")]
    public void A_data_folder_that_cannot_be_used_is_refused_with_a_clear_message_and_its_exit_code(string kind)
    {
        var data = Path.Combine(m_Root.Path, "data");
        switch (kind)
        {
            case "data-dir-is-a-file":
                // A plain file sits where the folder should be, so the folder cannot be created.
                File.WriteAllText(data, "a player's file");
                break;
            case "data-dir-under-a-file":
                File.WriteAllText(data, "a player's file");
                // Here the parent of the data folder is a file, so the path cannot exist at all.
                data = Path.Combine(data, "inner");
                break;
            default:
                // The data folder itself is fine, but a directory has taken the lock file's name
                // and the lock cannot be opened as a file.
                Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));
                break;
        }

        var run = Headless(data);

        Assert.True(run.Code == Program.UnusableDataFolderExitCode, run.ToString());
        Assert.Contains("cannot use the data folder", run.Err, StringComparison.Ordinal);
        // An unusable folder must not be mistaken for one held by another copy, which has its own
        // message and exit code.
        Assert.DoesNotContain("already running", run.Err, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled exception", run.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_copy_on_a_held_folder_says_so_and_ends_with_its_exit_code()
    {
        var data = Path.Combine(m_Root.Path, "data");
        // The test process plays the running copy: it holds the lock until the method ends, so the
        // game started below finds the folder taken.
        using var first = DataFolderLock.Acquire(data);
        Assert.Equal(DataFolderLock.LockState.Held, first.State);

        var run = Headless(data);

        Assert.True(run.Code == Program.AlreadyRunningExitCode, run.ToString());
        Assert.Contains("already running on the data folder " + data, run.Err, StringComparison.Ordinal);
        // The copy that was refused touches nothing of the running one's, not even its log.
        Assert.False(File.Exists(Path.Combine(data, "Logs", "plinkora.prev.log")));
    }

    /// <summary>
    /// Each row gives headless, automated, has display, the installed box programs separated by
    /// spaces, and the expected ways in order. In the first row both zenity and xmessage are
    /// present, so both follow the console and the game's own window.
    /// </summary>
    public static TheoryData<bool, bool, bool, string, NoticeWay[]> NoticeCases => new()
    {
        // A desktop start: the game's own window, then the system boxes that are there.
        { false, false, true, "zenity xmessage", [NoticeWay.Console, NoticeWay.Window, NoticeWay.Zenity, NoticeWay.XMessage] },
        { false, false, true, "kdialog", [NoticeWay.Console, NoticeWay.Window, NoticeWay.KDialog] },
        { false, false, true, "", [NoticeWay.Console, NoticeWay.Window] },
        // Nobody to click OK, or nowhere to show a window: the console alone.
        { true, false, true, "zenity", [NoticeWay.Console] },
        { false, true, true, "zenity", [NoticeWay.Console] },
        { false, false, false, "zenity kdialog xmessage", [NoticeWay.Console] },
    };

    [Theory]
    [MemberData(nameof(NoticeCases))]
    public void A_refused_start_is_told_on_the_console_and_in_a_window_only_where_a_player_can_see_and_close_it(
        bool headless, bool automated, bool hasDisplay, string installed, NoticeWay[] expected)
    {
        // Removing empty entries turns "" into no programs at all, instead of one program with an
        // empty name.
        var present = installed.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        var ways = StartNotice.Ways(headless, automated, hasDisplay, present.Contains);

        Assert.Equal(expected, ways);
    }

    [Theory]
    [InlineData(null, null, false)]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    public void A_linux_display_is_one_named_by_the_environment(string? x11, string? wayland, bool expected)
    {
        var variables = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };
        // On systems other than Linux a display is expected in all four cases, whatever the
        // variables say. On Linux an empty value counts the same as a missing one.
        Assert.Equal(expected || !OperatingSystem.IsLinux(), StartNotice.HasDisplay(v => variables.GetValueOrDefault(v)));
    }
}
