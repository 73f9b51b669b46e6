using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.RaylibBackend;

namespace Plinkora.Desktop;

/// <summary>The executable: picks the backend, reads the command line and starts the game.</summary>
public static class Program
{
    /// <summary>Who the game is, for the engine: window title, messages, data folder and environment variables.</summary>
    public static readonly GameIdentity Identity = new("Plinkora")
    {
        DataFolderName = "plinkora",
        DataDirVariable = "PLINKORA_DATA_DIR",
        ContentDirVariable = "PLINKORA_CONTENT_DIR",
    };

    /// <summary>The version players see: the project's Version, without the build's source-control suffix.</summary>
    public static string Version { get; } = ReadVersion();

    public static int Main(string[] args)
    {
        // Settings made on this thread before the runtime starts become the runtime's own.
        Platform.Identity = Identity;
        MobileAds.Settings.Palette = UIStyle.Palette;
        CommandLine cl;
        try
        {
            cl = CommandLine.Parse(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 64;
        }

        if (cl.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (cl.ShowVersion)
        {
            Console.WriteLine(Identity.Name + " " + Version);
            return 0;
        }

        string dataPath;
        try
        {
            if (cl.DataDir is not null)
            {
                Platform.SetPersistentDataPath(cl.DataDir);
            }

            dataPath = Platform.PersistentDataPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The folder could not be made: a file is in its way, or the disk will not have it.
            var folder = cl.DataDir is null ? "the data folder" : Path.GetFullPath(cl.DataDir);
            return Refuse(cl, folder, ex.Message);
        }

        using var folderLock = DataFolderLock.Acquire(dataPath);
        switch (folderLock.State)
        {
            case DataFolderLock.LockState.HeldByAnother:
                StartNotice.Tell(
                    cl,
                    "Plinkora is already running on the data folder " + dataPath + "; close it first (or pass another --data-dir).",
                    "DESKTOP_ALREADY_RUNNING_FORMAT",
                    dataPath);
                return AlreadyRunningExitCode;
            case DataFolderLock.LockState.Unusable:
                return Refuse(cl, dataPath, folderLock.Reason ?? string.Empty);
            case DataFolderLock.LockState.ReadOnly:
                // Played on: the save store finds the same for itself and says once that nothing is saved.
                break;
        }

        using var fileLog = OpenLogFile();
        Action<EngineRuntime> start = _ => StartGame(cl);
        if (cl.Headless)
        {
            return RunHeadless(cl, start);
        }

        return RaylibHost.Run(
            new RaylibHostOptions
            {
                Width = cl.Width,
                Height = cl.Height,
                QuitAfterFrames = cl.QuitAfterFrames,
                ScreenshotPath = cl.ScreenshotPath,
                TraceFrame = cl.TraceFrame,
                TraceFrameCount = cl.TraceFrameCount,
                TracePath = cl.TracePath,
                StatsEvery = cl.StatsEvery,
                AntiAliasing = cl.AntiAliasing,
                RedrawChangesOnly = cl.RedrawChangesOnly,
                KeepFrameInTexture = cl.KeepFrameInTexture,
                VerifyRedrawEvery = cl.VerifyRedrawEvery,
                IconPath = Path.Combine(AppContext.BaseDirectory, "plinkora.png"),
            },
            start);
    }

    /// <summary>Another copy holds the data folder.</summary>
    public const int AlreadyRunningExitCode = 4;

    /// <summary>The data folder cannot be used at all (a file in its place, a folder in the lock's).</summary>
    public const int UnusableDataFolderExitCode = 5;

    private static int Refuse(CommandLine cl, string folder, string reason)
    {
        StartNotice.Tell(
            cl,
            "Plinkora cannot use the data folder " + folder + ": " + reason + ". Pass another --data-dir, or move what is in the way.",
            "DESKTOP_DATA_FOLDER_UNUSABLE_FORMAT",
            folder,
            reason);
        return UnusableDataFolderExitCode;
    }

    private static void StartGame(CommandLine cl)
    {
        OutGameScene.MainScreenReady += static () => RaylibHost.MarkInteractive();
        if (cl.StatsEvery > 0)
        {
            OutGameScene.MainScreenReady += static () => RaylibHost.ReportWhenShown("main screen");
            OutGameScene.MainScreenShown += static () => RaylibHost.ReportWhenShown("main screen faded in");
        }

        if (cl.QuitWhenReady)
        {
            // The screen takes input from the first frame of its fade-in; the start is over once it is shown whole.
            OutGameScene.MainScreenShown += static () => Application.Quit();
        }

        GameEntry.Launch();
    }

    private static string ReadVersion()
    {
        var informational = typeof(Program).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>()
            .FirstOrDefault()?.InformationalVersion;
        var version = informational ?? typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? version : version[..plus];
    }

    private static FileLogSink? OpenLogFile()
    {
        try
        {
            // The log of the run before stays beside this one: after a crash, the next start must not wipe it out.
            var sink = FileLogSink.OpenKeepingPrevious(Path.Combine(Platform.PersistentDataPath, "Logs", "plinkora.log"));
            Debug.AddSink(sink);
            return sink;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("Logging to a file is off: " + ex.Message);
            return null;
        }
    }

    private static int RunHeadless(CommandLine cl, Action<EngineRuntime> start)
    {
        using var host = new HeadlessHost(cl.Width, cl.Height);
        host.EnterMainThread();
        start(host.Runtime);
        // A seed of 0 still counts as given, as only null skips the drill. The frame bound is
        // passed on unchanged, and there 0 means no limit, unlike the 60-frame default below.
        if (cl.SaveDrillSeed is { } seed)
        {
            new SaveDrill(host, seed, cl.QuitAfterFrames).Run();
            return 0;
        }

        var frames = cl.QuitAfterFrames > 0 ? cl.QuitAfterFrames : 60;
        for (var i = 0; i < frames && !Application.QuitRequested; i++)
        {
            host.Step();
        }

        return 0;
    }
}
