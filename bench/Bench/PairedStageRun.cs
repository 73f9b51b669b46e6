using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The frame benchmark's two sides measured in turn in one process: two seconds of the game's play, then the same two
/// seconds of the raw physics world, again and again. On a busy machine the load drifts between the separate
/// processes of a benchmark run; side by side in time, each pair sees the same machine, so the median of the pairs'
/// ratios holds still where the ratio of two runs' medians does not. Run it with
/// <c>dotnet run -c Release --project bench/Bench -- --paired [stage] [drawn]</c>.
/// </summary>
public static class PairedStageRun
{
    private const int Pairs = 60;
    private const int Frames = 120;

    public static void Run(string[] args)
    {
        var stage = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 54;
        var drawn = args.Length > 2 && args[2] == "drawn";
        var bench = new HeaviestStageBench { Stage = stage, Drawn = drawn };
        bench.Setup();
        try
        {
            var game = new double[Pairs];
            var raw = new double[Pairs];
            var ratios = new double[Pairs];
            var clock = new Stopwatch();
            for (var pair = -5; pair < Pairs; pair++)
            {
                bench.Replay();
                clock.Restart();
                for (var f = 0; f < Frames; f++)
                {
                    bench.GameFrame();
                }

                var g = clock.Elapsed.TotalMicroseconds / Frames;
                bench.RebuildRaw();
                clock.Restart();
                for (var f = 0; f < Frames; f++)
                {
                    bench.AetherStep();
                }

                var r = clock.Elapsed.TotalMicroseconds / Frames;

                // The first rounds only warm both sides up.
                if (pair >= 0)
                {
                    (game[pair], raw[pair], ratios[pair]) = (g, r, g / r);
                }
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage {stage}{(drawn ? ", drawn" : string.Empty)}, {Pairs} pairs of {Frames} frames: game {Median(game):F2} us a frame, raw world {Median(raw):F2} us a step, median ratio {Median(ratios):F2} (quartiles {Quantile(ratios, 0.25):F2} to {Quantile(ratios, 0.75):F2})"));
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Median(double[] values) => Quantile(values, 0.5);

    private static double Quantile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)Math.Round(q * (sorted.Length - 1))];
    }
}
