using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace WindowBaseline;

/// <summary>
/// A bare raylib window with the game's flags (resizable, 4x samples unless --antialias off) that clears the screen
/// every frame: what the game's frame rate, CPU per frame, start-up time and memory are held against.
/// Usage: WindowBaseline [--frames N] [--stats N] [--antialias on|off] [--size WxH] [--redraw all|never] [--replay FILE]
/// [--screenshot FILE] (the last frame, as a PNG) [--pace raylib|sleep].
/// "--pace sleep" waits for the next frame by sleeping, as the game does, instead of raylib's own wait, which spins
/// on the clock for the end of every wait: the floor without that spin.
/// "--redraw never" clears only the first frame and then leaves the back buffer alone: the floor of an idle screen,
/// where a frame costs raylib's own swap, input poll and frame wait and nothing else.
/// "--replay FILE" draws, every frame, the game's drawing calls of a traced frame (written by the game's --trace-frames;
/// several traced frames are drawn in turn)
/// instead of only clearing: the floor of a frame where the whole screen changes.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = 1;
        var every = 0;
        var msaa = true;
        var width = 540;
        var height = 960;
        var redraw = true;
        Replay? replay = null;
        string? screenshot = null;
        var sleep = false;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--frames":
                    frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--stats":
                    every = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--antialias":
                    msaa = args[i + 1] != "off";
                    break;
                case "--redraw":
                    redraw = args[i + 1] != "never";
                    break;
                case "--pace":
                    sleep = args[i + 1] == "sleep";
                    break;
                case "--screenshot":
                    screenshot = args[i + 1];
                    break;
                case "--replay":
                    replay = Replay.Read(args[i + 1]);
                    break;
                case "--size":
                    var parts = args[i + 1].Split('x');
                    width = int.Parse(parts[0], CultureInfo.InvariantCulture);
                    height = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("Unknown option: " + args[i]);
                    return 64;
            }
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(width, height, "baseline");
        Raylib.SetTargetFPS(sleep ? 0 : 60);
        var next = TimeSpan.Zero;
        replay?.Prepare();
        var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        var lastCpu = process.TotalProcessorTime;
        var lastSeconds = 0.0;
        for (var f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            if (replay is not null)
            {
                replay.Draw();
            }
            else if (redraw || f == 1)
            {
                Raylib.ClearBackground(new Color(135, 204, 242, 255));
            }

            if (f == frames && screenshot is not null)
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
            if (sleep)
            {
                next += TimeSpan.FromSeconds(1.0 / 60.0);
                var ahead = next - clock.Elapsed;
                if (ahead > TimeSpan.Zero)
                {
#pragma warning disable RS0030 // The frame wait is the one place this loop is meant to block.
                    Thread.Sleep(ahead);
#pragma warning restore RS0030
                }
                else
                {
                    next = clock.Elapsed;
                }
            }
            if (f == 1)
            {
                Console.WriteLine("[stats] first frame shown");
            }

            if (every > 0 && f % every == 0)
            {
                process.Refresh();
                var cpu = process.TotalProcessorTime;
                var seconds = clock.Elapsed.TotalSeconds;
                Console.WriteLine(string.Create(
                    CultureInfo.InvariantCulture,
                    $"[stats] frame {f}: {every / (seconds - lastSeconds):F1} fps, {(cpu - lastCpu).TotalMilliseconds / every:F2} ms CPU per frame, RSS {process.WorkingSet64 / 1048576.0:F1} MB"));
                lastCpu = cpu;
                lastSeconds = seconds;
            }
        }

        Raylib.CloseWindow();
        return 0;
    }
}
