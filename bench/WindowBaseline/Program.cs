using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace WindowBaseline;

/// <summary>
/// A bare raylib window with the game's flags (resizable, 4x samples unless --antialias off) that clears the screen
/// every frame: what the game's frame rate, CPU per frame, start-up time and memory are held against.
/// Usage: WindowBaseline [--frames N] [--stats N] [--antialias on|off] [--size WxH] [--redraw all|never].
/// "--redraw never" clears only the first frame and then leaves the back buffer alone: the floor of an idle screen,
/// where a frame costs raylib's own swap, input poll and frame wait and nothing else.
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
        Raylib.SetTargetFPS(60);
        var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        var lastCpu = process.TotalProcessorTime;
        var lastSeconds = 0.0;
        for (var f = 1; f <= frames && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            if (redraw || f == 1)
            {
                Raylib.ClearBackground(new Color(135, 204, 242, 255));
            }

            Raylib.EndDrawing();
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
