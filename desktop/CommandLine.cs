/*
 * Turns the process arguments into one settings object that the rest of start-up reads. Parse
 * walks the arguments once by index, and Next moves that same index on when an option takes a
 * value, so the two must stay in step. The setters are private, so after Parse returns the
 * settings are fixed for callers; options not given keep their initial values, and a repeated
 * option overwrites the earlier one. Bad input surfaces as an ArgumentException, which Main
 * catches to print the message and the usage and return 64.
 */
using System.Globalization;
using Engine;

namespace Plinkora.Desktop;

/// <summary>The options the executable understands.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// 0 means the option was not given, as Parse accepts only positive numbers; a plain headless
    /// run then steps up to 60 frames.
    /// </summary>
    public int QuitAfterFrames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Null leaves the choice of folder to Platform; otherwise Main sets this path before it reads
    /// the data path for the lock and the log.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>"--trace-frames N[+COUNT] FILE": the drawing calls of frame N (and the frames after it), for the bare window to replay.</summary>
    public int TraceFrame { get; private set; }

    /// <summary>
    /// Counts TraceFrame itself: "120+3" covers frames 120, 121 and 122.
    /// </summary>
    public int TraceFrameCount { get; private set; } = 1;

    public string? TracePath { get; private set; }

    /// <summary>
    /// Selects HeadlessHost instead of the raylib window in Main; the size still applies there, but
    /// the drawing and screenshot options are not passed on.
    /// </summary>
    public bool Headless { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>
    /// 0 turns the statistics off; any positive value also makes StartGame report when the main
    /// screen is ready and when it has faded in.
    /// </summary>
    public int StatsEvery { get; private set; }

    /// <summary>"on", "off" or "auto"; by default the PLINKORA_ANTIALIAS variable, else auto.</summary>
    public AntiAliasing AntiAliasing { get; private set; } = SoftwareRendering.ParseAntiAliasing(Environment.GetEnvironmentVariable("PLINKORA_ANTIALIAS")) ?? AntiAliasing.Auto;

    /// <summary>Draw only what changed each frame (the default) or every frame whole ("--redraw all").</summary>
    public bool RedrawChangesOnly { get; private set; } = true;

    /// <summary>Keep the last frame in a texture rather than in the window's back buffer ("--redraw texture").</summary>
    public bool KeepFrameInTexture { get; private set; }

    /// <summary>Every N frames, check the partly drawn frame against the same frame drawn whole (0: never).</summary>
    public int VerifyRedrawEvery { get; private set; }

    /// <summary>Quit on the first frame the main screen takes input (start-up timing).</summary>
    public bool QuitWhenReady { get; private set; }

    /// <summary>
    /// With --headless: the seed of the save drill (<see cref="SaveDrill"/>), which plays the game through its screens
    /// and saves until the process is killed; the crash probe starts the game with it. Left out of the usage text: it
    /// is for the probe, not for players.
    /// </summary>
    public int? SaveDrillSeed { get; private set; }

    /// <summary>
    /// Printed to standard output for --help and to standard error after a parse error. The
    /// defaults quoted here are plain text, so a changed property initializer needs the same change
    /// here.
    /// </summary>
    public const string Usage = """
        Plinkora - a 2D physics puzzle game.

        Usage: Plinkora [options]
          --data-dir DIR     keep save files and logs in DIR (default: the per-user data folder;
                             also settable with PLINKORA_DATA_DIR)
          --size WxH         window size in pixels (default 540x960)
          --frames N         quit by itself after N frames
          --screenshot FILE  with --frames: save the last frame as a PNG
          --antialias MODE   on, off or auto (default: auto, off on a software OpenGL driver;
                             also settable with PLINKORA_ANTIALIAS)
          --stats N          print frame rate, CPU per frame and memory every N frames
          --redraw MODE      changed (default: draw only what changed since the last frame), all,
                             or texture (changes only, the last frame kept in a texture)
          --verify-redraw N  every N frames, log whether the frame drawn in parts matches it drawn whole
          --trace-frames N[+COUNT] FILE  write the drawing calls of frame N (and COUNT-1 more) to FILE,
                             for the bare window to replay
          --headless         run without a window (with --frames; for checks on servers)
          --quit-when-ready  quit once the main screen takes input and has faded in (start-up timing)
          --version          print the version and quit
          --help             show this text
        """;

    /// <summary>Parses the arguments; an unknown or malformed option is an error with a clear message.</summary>
    public static CommandLine Parse(string[] args)
    {
        var cl = new CommandLine();
        // For "--frames 5 --headless", Next moves i from 0 to 1 to take the 5, and the loop's own
        // increment then lands on 2, the next option.
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Names match exactly and case matters; "--frames=5" is one unknown argument, since
            // values must come as separate arguments.
            switch (a)
            {
                case "--help" or "-h":
                    cl.ShowHelp = true;
                    break;
                case "--version" or "-V":
                    cl.ShowVersion = true;
                    break;
                case "--headless":
                    cl.Headless = true;
                    break;
                case "--quit-when-ready":
                    cl.QuitWhenReady = true;
                    break;
                case "--frames":
                    // TryParse returns false on overflow as well as on text that is no number, so
                    // both end in this message along with 0 and negatives.
                    cl.QuitAfterFrames = int.TryParse(Next(args, ref i, a), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
                        ? n
                        : throw new ArgumentException("--frames needs a positive whole number");
                    break;
                case "--antialias":
                    // A null result is an error here, whereas the property's initializer turns a
                    // null from the environment variable into Auto. Assigned after that
                    // initializer, the option wins over the variable.
                    cl.AntiAliasing = SoftwareRendering.ParseAntiAliasing(Next(args, ref i, a)) ?? throw new ArgumentException("--antialias needs on, off or auto");
                    break;
                case "--stats":
                    cl.StatsEvery = int.TryParse(Next(args, ref i, a), NumberStyles.Integer, CultureInfo.InvariantCulture, out var every) && every > 0
                        ? every
                        : throw new ArgumentException("--stats needs a positive whole number");
                    break;
                case "--redraw":
                    (cl.RedrawChangesOnly, cl.KeepFrameInTexture) = Next(args, ref i, a).ToUpperInvariant() switch
                    {
                        "CHANGED" => (true, false),
                        "TEXTURE" => (true, true),
                        "ALL" => (false, false),
                        _ => throw new ArgumentException("--redraw needs changed, all or texture"),
                    };
                    break;
                case "--verify-redraw":
                    cl.VerifyRedrawEvery = int.TryParse(Next(args, ref i, a), NumberStyles.Integer, CultureInfo.InvariantCulture, out var check) && check > 0
                        ? check
                        : throw new ArgumentException("--verify-redraw needs a positive whole number");
                    break;
                case "--save-drill":
                    // Zero and negative seeds are valid, so the property is nullable to tell "not
                    // given" from 0.
                    cl.SaveDrillSeed = int.TryParse(Next(args, ref i, a), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)
                        ? seed
                        : throw new ArgumentException("--save-drill needs a whole number (the seed)");
                    break;
                case "--trace-frames":
                    // "120+3" splits into two parts; "120" gives one, and count keeps its 1.
                    var span = Next(args, ref i, a).Split('+');
                    var count = 1;
                    // The length test guards span[1]; "1+2+3", "+5" and "5+0" are all refused.
                    if (span.Length > 2 || !int.TryParse(span[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var first) || first < 1 ||
                        (span.Length == 2 && (!int.TryParse(span[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out count) || count < 1)))
                    {
                        throw new ArgumentException("--trace-frames needs a frame number (N or N+COUNT) and a file");
                    }

                    cl.TraceFrame = first;
                    cl.TraceFrameCount = count;
                    // A second Next call takes the file, so this option uses up two arguments and
                    // must read the frame span first.
                    cl.TracePath = Next(args, ref i, a);
                    break;
                case "--screenshot":
                    cl.ScreenshotPath = Next(args, ref i, a);
                    break;
                case "--data-dir":
                    cl.DataDir = Next(args, ref i, a);
                    break;
                case "--size":
                    var parts = Next(args, ref i, a).Split('x', 'X');
                    // Exactly two whole numbers of at least 100 each pass; "540x960" gives w 540
                    // and h 960, while "540" alone fails the length test.
                    if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) || w < 100 || h < 100)
                    {
                        throw new ArgumentException("--size needs WIDTHxHEIGHT, for example 540x960");
                    }

                    cl.Width = w;
                    cl.Height = h;
                    break;
                default:
                    throw new ArgumentException("Unknown option: " + a);
            }
        }

        // Checked after the loop so that --headless may come before or after --save-drill.
        if (cl.SaveDrillSeed is not null && !cl.Headless)
        {
            throw new ArgumentException("--save-drill runs only with --headless");
        }

        return cl;
    }

    private static string Next(string[] args, ref int i, string option)
    {
        // Only a missing argument is refused. One that starts with a dash is taken as the value,
        // which lets a seed such as -5 through.
        if (i + 1 >= args.Length)
        {
            throw new ArgumentException(option + " needs a value");
        }

        return args[++i];
    }
}
