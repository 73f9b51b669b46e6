using System.Diagnostics;
using System.Globalization;
using Engine.UI;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>How the window host starts.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    /// <summary>The window title; by default the title of the game's identity.</summary>
    public string? Title { get; set; }

    /// <summary>A PNG for the window's icon, set once the first frame is on the screen (null: the toolkit's own).</summary>
    public string? IconPath { get; set; }

    /// <summary>Quit by itself after this many frames (0: run until the window closes).</summary>
    public int QuitAfterFrames { get; set; }

    /// <summary>Where to save a screenshot of the last frame before quitting by itself.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Multisampled edges: on, off, or decided by whether the driver draws on the CPU.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.Auto;

    /// <summary>Print frame rate, CPU per frame and memory every this many frames (0: never).</summary>
    public int StatsEvery { get; set; }

    /// <summary>
    /// Draw only what changed since the last frame into a kept copy of the screen (the default where the window is
    /// not multisampled); false draws every frame whole.
    /// </summary>
    public bool RedrawChangesOnly { get; set; } = true;

    /// <summary>Keep the last frame in a render texture even where the window's back buffer would keep it.</summary>
    public bool KeepFrameInTexture { get; set; }

    /// <summary>Every this many frames, draw the frame whole as well and log whether it matches (0: never).</summary>
    public int VerifyRedrawEvery { get; set; }

    /// <summary>
    /// Write the drawing calls of this frame (counted from 1) and the <see cref="TraceFrameCount"/> - 1 after it to
    /// <see cref="TracePath"/>, each frame after a line "frame" (0: none).
    /// </summary>
    public int TraceFrame { get; set; }

    public int TraceFrameCount { get; set; } = 1;

    public string? TracePath { get; set; }
}

/// <summary>Opens the game's window and runs the engine loop in it at up to the target frame rate.</summary>
public static class RaylibHost
{
    private static WindowStats? s_Stats;

    /// <summary>
    /// With stats on, prints when the frame now being built has been shown, named by the step the game reached in
    /// it ("main screen"), so start-up is timed to the screen a player can use and not to the first frame.
    /// </summary>
    public static void ReportWhenShown(string step)
    {
        if (s_Stats is { } stats)
        {
            stats.Pending.Add(step);
        }
    }

    private static volatile bool s_Interactive;

    /// <summary>
    /// Tells the host the game's first screen takes input. Until then frames follow each other without waiting for
    /// the frame rate: nothing a player watches moves yet, and each wait would only put the usable screen off.
    /// </summary>
    public static void MarkInteractive() => s_Interactive = true;

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public static int Run(RaylibHostOptions options, Action<EngineRuntime> boot)
    {
        var identity = Platform.Identity;
        var started = Stopwatch.StartNew();
        bool msaa;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

        // Opening the window keeps this thread waiting on the display and the GL driver for most of the start;
        // the sound output and the font's first glyphs need neither, so they are made meanwhile on another thread.
        var fontFile = Path.Combine(Resources.ContentRoot, Fonts.DefaultFontPath + ".otf");
        var codePointsFile = Path.Combine(Resources.ContentRoot, Fonts.CodePointsPath + ".txt");
        RaylibFont.Prepared? preparedFont = null;
        var early = new Thread(() =>
        {
            RaylibAudioDevice.OpenDevice();
            if (File.Exists(fontFile) && File.Exists(codePointsFile))
            {
                preparedFont = RaylibFont.Prepare(fontFile, Fonts.ReadCodePoints(codePointsFile));
            }
        })
        {
            IsBackground = true,
            Name = "Start-up",
        };
        early.Start();
        try
        {
            msaa = OpenWindow(options, options.Title ?? identity.WindowTitle);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Console.Error.WriteLine(identity.Name + " could not load its graphics library: " + ex.Message);
            return 3;
        }
        finally
        {
            early.Join();
        }

        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(identity.Name + " could not open its window (no display or no OpenGL context available).");
            return 2;
        }

        var code = 0;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(270, 480);
            Rlgl.DisableBackfaceCulling();

            var stats = new WindowStats(options.StatsEvery, started);
            s_Stats = stats;
            stats.Mark("window");
            var graphics = new RaylibGraphics();
            var recorder = new FrameRecorder(graphics);
            using var screen = new ScreenCache(recorder, options.RedrawChangesOnly && !msaa, options.KeepFrameInTexture, options.VerifyRedrawEvery);
            stats.Screen = screen;
            Debug.Log("Graphics: " + screen.Way switch
            {
                PresentWay.Whole => "every frame drawn whole",
                PresentWay.Texture => "only what changed is drawn again, into a texture kept of the last frame",
                _ => "only what changed is drawn again, into the back buffer while it keeps the last frame",
            });
            using var input = new RaylibInput();
            using var runtime = new EngineRuntime(recorder, input);

            // The frame rate is the running game's setting, so the window follows it once the game exists. The
            // toolkit's own wait is off: it spins on the clock for the end of every wait.
            Raylib.SetTargetFPS(0);
            var pacer = new FramePacer { TargetFrameRate = Application.TargetFrameRate };
            Action<int> applyFrameRate = fps => pacer.TargetFrameRate = fps;
            Application.TargetFrameRateChanged += applyFrameRate;
            // Without a sound device the silent one keeps clip timing, so the game plays the same, only quietly.
            Engine.Audio.AudioSystem.Install(runtime, RaylibAudioDevice.TryCreate());
            stats.Mark("audio");
            var font = LoadDefaultFont(fontFile, preparedFont);
            stats.Mark("font");
            Resources.RegisterLoader<Texture>([".png"], static (full, path) =>
            {
                var tex = Raylib.LoadTexture(full);
                if (tex.Id == 0)
                {
                    return null!;
                }

                Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                return new RaylibTexture(path, tex);
            });
            boot(runtime);

            stats.Mark("boot");
            var frames = 0;
            var fontWaited = 0;
            var atlasSeen = font?.AtlasVersion ?? 0;
            var lastStart = TimeSpan.Zero;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                var frameStart = started.Elapsed;
                var dt = frames == 0 ? 1f / 60f : (float)(frameStart - lastStart).TotalSeconds;
                lastStart = frameStart;
                if (Raylib.IsKeyPressed(KeyboardKey.F11))
                {
                    // Borderless full screen keeps the desktop's video mode, so switching is instant and safe.
                    Raylib.ToggleBorderlessWindowed();
                }

                Raylib.BeginDrawing();
                if (frames + 1 == options.TraceFrame && options.TracePath is { } tracePath)
                {
                    graphics.Trace = new StreamWriter(tracePath);
                }

                graphics.Trace?.WriteLine("frame");

                runtime.Frame(dt);
                if (font is not null && font.AtlasVersion != atlasSeen)
                {
                    // The same text calls now sample a new atlas, so the kept pixels of unchanged labels are stale.
                    atlasSeen = font.AtlasVersion;
                    screen.Invalidate();
                }

                screen.Present();
                if (graphics.Trace is { } trace && frames + 1 == options.TraceFrame + Math.Max(1, options.TraceFrameCount) - 1)
                {
                    graphics.Trace = null;
                    trace.Dispose();
                    Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Frames {options.TraceFrame} to {frames + 1} traced to {Path.GetFullPath(options.TracePath!)}"));
                }
                if (font is { Pending: true } && LoadGlyphsNow(started.Elapsed - frameStart, ++fontWaited) && font.LoadMore(GlyphsPerFrame) && !font.Pending)
                {
                    stats.Mark("later glyphs");
                }

                frames++;
                var last = options.QuitAfterFrames > 0 && frames >= options.QuitAfterFrames;
                if (last && options.ScreenshotPath is { } shot)
                {
                    SaveScreenshot(shot);
                }

                // The toolkit's end of frame in its parts: the frame is shown at once, the wait sleeps, and input
                // is read after the wait, so the next frame sees what arrived during it.
                Rlgl.DrawRenderBatchActive();
                Raylib.SwapScreenBuffer();
                stats.AfterFrame(frames, started.Elapsed - frameStart);
                if (frames == 1 && options.IconPath is { } icon)
                {
                    // Nothing on the first screen needs it, so it costs the start nothing.
                    SetIcon(icon);
                }

                if (last)
                {
                    break;
                }

                // A start that never reports its first screen is paced after a second or so all the same.
                if (s_Interactive || frames > StartFramesUnpaced)
                {
                    pacer.WaitForNextFrame();
                }

                Raylib.PollInputEvents();
            }

            Application.TargetFrameRateChanged -= applyFrameRate;
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, "Fatal error in the window loop");
            code = 1;
        }
        finally
        {
            s_Stats = null;
            s_Interactive = false;
            Raylib.CloseWindow();
        }

        return code;
    }

    /// <summary>
    /// Opens the window with or without 4x samples. A software rasteriser spends more on the samples than on the
    /// game, so where the guess before the window was wrong the window is opened once more without them.
    /// </summary>
    private static bool OpenWindow(RaylibHostOptions options, string title)
    {
        var msaa = options.AntiAliasing switch
        {
            AntiAliasing.On => true,
            AntiAliasing.Off => false,
            _ => !SoftwareRendering.SoftwareLikelyBeforeWindow(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), GraphicsDriver.HasLinuxRenderDevice),
        };
        var threads = GraphicsDriver.ChooseSoftwareThreads();
        Init(options, title, msaa);
        if (!Raylib.IsWindowReady())
        {
            return msaa;
        }

        var renderer = GraphicsDriver.QueryRenderer();
        var software = SoftwareRendering.IsSoftwareRenderer(renderer);
        if (msaa && software && options.AntiAliasing == AntiAliasing.Auto)
        {
            Raylib.CloseWindow();
            msaa = false;
            Init(options, title, msaa);
        }

        Debug.Log("Graphics: " + (renderer ?? "unknown renderer") + (software ? " (software)" : string.Empty) + ", anti-aliasing " + (msaa ? "4x" : "off")
            + (software && threads is { } n ? ", " + n.ToString(CultureInfo.InvariantCulture) + " rasteriser threads" : string.Empty));
        return msaa;
    }

    private static void Init(RaylibHostOptions options, string title, bool msaa)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, title);
    }

    private const int StartFramesUnpaced = 60;

    // A few glyphs a frame keep each frame's share to a millisecond or two on a software renderer's machine.
    private const int GlyphsPerFrame = 24;

    // Glyphs are rasterised in what a frame leaves of its time, so the start's own heavy frames are not made longer;
    // a machine whose frames never leave that much still gets them after a second.
    private static bool LoadGlyphsNow(TimeSpan frameSoFar, int framesWaited) =>
        frameSoFar.TotalMilliseconds < 1000.0 / 60.0 / 2.0 || framesWaited > 60;

    private static RaylibFont? LoadDefaultFont(string fontFile, RaylibFont.Prepared? prepared)
    {
        if (prepared is null)
        {
            Debug.LogError("The shipped font is missing: " + fontFile);
            return null;
        }

        var font = RaylibFont.Load(prepared);
        if (font is not null)
        {
            Fonts.Default = font;
        }

        return font;
    }

    private static void SetIcon(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }

        var image = Raylib.LoadImage(path);
        if (image.Width > 0)
        {
            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Drawing is batched; flush it so the read-back sees this frame and not an older buffer.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"Screenshot {(ok ? "saved" : "FAILED")}: {full}"));
    }
}
