/*
 * Reads the command line, claims the data folder and runs the gallery scene in one of two hosts.
 * Main sets the platform's identity, then parses the options into locals, with Next fetching the
 * value of an option that takes one. Bad input travels as an ArgumentException to one handler,
 * which prints the message and the usage. Only after the folder lock is held does either host
 * start, and both get their content from GalleryScene.Build.
 */
using System.Globalization;
using Engine;
using Engine.Ads;
using Engine.Headless;
using Engine.RaylibBackend;

namespace Plinkora.Tools.Gallery;

/// <summary>Opens the gallery in a window, or steps it headless for a number of frames.</summary>
public static class Program
{
    public const string Usage = """
        The gallery of Plinkora's UI toolkit: widgets, sound, panels and characters.

        Usage: Gallery [options]
          --data-dir DIR     the data folder whose language and volumes it reads (default: the game's)
          --size WxH         window size in pixels (default 540x960)
          --frames N         quit by itself after N frames
          --screenshot FILE  with --frames: save the last frame as a PNG
          --headless         run without a window (with --frames)
          --help             show this text
        """;

    /// <summary>The game's identity: the gallery reads the game's content and data folder.</summary>
    public static readonly GameIdentity Identity = new("Plinkora Gallery")
    {
        DataFolderName = "plinkora",
        DataDirVariable = "PLINKORA_DATA_DIR",
        ContentDirVariable = "PLINKORA_CONTENT_DIR",
    };

    /// <summary>
    /// Returns 0 after the help text or a finished headless run, 64 for bad arguments and 4 when
    /// the data folder is taken. With a window, the result is whatever the host returns.
    /// </summary>
    public static int Main(string[] args)
    {
        Platform.Identity = Identity;
        MobileAds.Settings.Palette = UIStyle.Palette;
        var width = 540;
        var height = 960;
        // Zero stands for not given: a headless run then takes 60 steps.
        var frames = 0;
        var headless = false;
        string? screenshot = null;
        try
        {
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    // Leaves at once, before the lock is tried, so help works while the game is
                    // running. Options after it are not looked at, but a bad one before it is
                    // reported first.
                    case "--help" or "-h":
                        Console.WriteLine(Usage);
                        return 0;
                    case "--headless":
                        headless = true;
                        break;
                    case "--frames":
                        // Text and numbers too large for an int fail the parse, while 0 and -5
                        // parse but fail the test for a positive number.
                        frames = int.TryParse(Next(args, ref i), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                            ? n
                            : throw new ArgumentException("--frames needs a positive whole number");
                        break;
                    case "--screenshot":
                        screenshot = Next(args, ref i);
                        break;
                    case "--data-dir":
                        Platform.SetPersistentDataPath(Next(args, ref i));
                        break;
                    case "--size":
                        var parts = Next(args, ref i).Split('x', 'X');
                        // 540x960 splits into two parts; 540 alone gives one and 540x960x2 three,
                        // and both are refused. The part count is tested first, so parts[1] is
                        // read only when it exists. Each side must be at least 100.
                        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out width) ||
                            !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height) || width < 100 || height < 100)
                        {
                            throw new ArgumentException("--size needs WIDTHxHEIGHT, for example 540x960");
                        }

                        break;
                    default:
                        throw new ArgumentException("Unknown option: " + args[i]);
                }
            }
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 64;
        }

        // The gallery saves the player's data as the game does, so it waits its turn on the data folder.
        using var folderLock = DataFolderLock.TryAcquire(Platform.PersistentDataPath);
        // Null means the lock was not obtained. It is tried after parsing so that it covers a
        // folder given with --data-dir, and it is held until Main returns.
        if (folderLock is null)
        {
            Console.Error.WriteLine("Plinkora is already running on the data folder " + Platform.PersistentDataPath + "; close it first (or pass another --data-dir).");
            return 4;
        }

        if (headless)
        {
            // Declared in the inner block, so the host is disposed before the folder lock is
            // released.
            using var host = new HeadlessHost(width, height);
            host.EnterMainThread();
            GalleryScene.Build(host.Runtime);
            host.Step(frames > 0 ? frames : 60);
            return 0;
        }

        // The scene's Build is handed over as a callback, since the runtime it needs belongs to
        // the host.
        return RaylibHost.Run(new RaylibHostOptions { Width = width, Height = height, QuitAfterFrames = frames, ScreenshotPath = screenshot }, GalleryScene.Build);
    }

    /// <summary>
    /// Moves i onto the value, so the caller's loop carries on after it: with --size at 0 and
    /// 300x400 at 1, it returns 300x400 and leaves i at 1. The value is taken as it stands, even
    /// when it looks like another option.
    /// </summary>
    private static string Next(string[] args, ref int i)
    {
        // Checked before i moves, so the message names the option and not its missing value.
        if (i + 1 >= args.Length)
        {
            throw new ArgumentException(args[i] + " needs a value");
        }

        return args[++i];
    }
}
