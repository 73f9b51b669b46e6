using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Engine;
using Engine.RaylibBackend;
using Engine.UI;

namespace Plinkora.Desktop;

/// <summary>The ways a refused start can be told, tried in order until one works.</summary>
public enum NoticeWay
{
    /// <summary>The error output: always, for scripts and for a player who started the game from a terminal.</summary>
    Console,

    /// <summary>A small window of the game's own with the message and an OK button.</summary>
    Window,

    /// <summary>The desktop's own message boxes, when the game's window cannot open.</summary>
    Zenity,
    KDialog,
    XMessage,
}

/// <summary>
/// Tells a player why the game does not start (another copy runs on the data folder, the folder cannot be used):
/// on the console always, and, for a player who started it from a desktop, in a window too.
/// </summary>
public static class StartNotice
{
    private static readonly (NoticeWay Way, string Program)[] s_SystemBoxes =
    [
        (NoticeWay.Zenity, "zenity"),
        (NoticeWay.KDialog, "kdialog"),
        (NoticeWay.XMessage, "xmessage"),
    ];

    /// <summary>
    /// The ways to try, in order. A headless start, or one that quits by itself (a script or a check), has nobody
    /// to click OK, so it says it on the console only; so does one without a display to show a window on. Otherwise
    /// the game's own window comes next, then the system's message boxes that are installed, as stand-ins.
    /// </summary>
    public static IReadOnlyList<NoticeWay> Ways(bool headless, bool automated, bool hasDisplay, Func<string, bool> installed)
    {
        ArgumentNullException.ThrowIfNull(installed);
        var ways = new List<NoticeWay> { NoticeWay.Console };
        if (headless || automated || !hasDisplay)
        {
            return ways;
        }

        ways.Add(NoticeWay.Window);
        foreach (var (way, program) in s_SystemBoxes)
        {
            if (installed(program))
            {
                ways.Add(way);
            }
        }

        return ways;
    }

    /// <summary>Whether a window could be shown: on Linux an X or Wayland display must be named.</summary>
    public static bool HasDisplay(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>Whether a program of that name is on the PATH.</summary>
    public static bool IsInstalled(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }

        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, program)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Says it: <paramref name="consoleText"/> on the error output, then the text-table entry <paramref name="key"/>
    /// (formatted with <paramref name="args"/>, in the system's language) in the first window that can be shown.
    /// Never throws: a window that cannot open leaves the console line as the one that told.
    /// </summary>
    public static void Tell(CommandLine cl, string consoleText, string key, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(cl);
        Console.Error.WriteLine(consoleText);
        var ways = Ways(cl.Headless, cl.QuitAfterFrames > 0 || cl.QuitWhenReady, HasDisplay(Environment.GetEnvironmentVariable), IsInstalled);
        if (ways.Count == 1)
        {
            return;
        }

        var language = Localization.GetLanguageType();
        var title = Text("APP_NAME", language) ?? Platform.Identity.Name;
        var format = Text(key, language);
        var message = format is null ? consoleText : string.Format(CultureInfo.InvariantCulture, format, args);
        var ok = Text("BUTTON_OK", language) ?? "OK";
        foreach (var way in ways)
        {
            if (way != NoticeWay.Console && TryShow(way, title, message, ok))
            {
                return;
            }
        }
    }

    private static bool TryShow(NoticeWay way, string title, string message, string ok)
    {
        try
        {
            return way switch
            {
                NoticeWay.Window => RaylibMessageWindow.Show(title, message, ok, Path.Combine(Resources.ContentRoot, Fonts.DefaultFontPath + ".otf")),
                // Closing zenity's or kdialog's box without OK answers 1, which still means it was shown; xmessage
                // answers 1 when it could not show itself, and its OK button answers 0.
                NoticeWay.Zenity => RunBox(1, "zenity", "--error", "--title", title, "--text", message),
                NoticeWay.KDialog => RunBox(1, "kdialog", "--title", title, "--error", message),
                NoticeWay.XMessage => RunBox(0, "xmessage", "-center", "-buttons", ok + ":0", message),
                _ => false,
            };
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    // Each text is one argument, never a shell line.
    private static bool RunBox(int shownUpTo, string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start);
        if (process is null)
        {
            return false;
        }

        process.WaitForExit();
        return process.ExitCode >= 0 && process.ExitCode <= shownUpTo;
    }

    /// <summary>A text of the shipped text table in the language, read straight from its file: no game runs yet.</summary>
    internal static string? Text(string key, LanguageType language)
    {
        try
        {
            var file = Path.Combine(Resources.ContentRoot, "Data", "TextMaster.json");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            foreach (var item in doc.RootElement.GetProperty("Items").EnumerateArray())
            {
                if (item.TryGetProperty("m_Key", out var k) && k.GetString() == key
                    && item.TryGetProperty("m_" + language, out var text) && text.ValueKind == JsonValueKind.String)
                {
                    return text.GetString();
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            // Without the table the console's words are shown.
        }

        return null;
    }
}
