using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// Runs the benchmarks chosen on the command line (for example --filter *Frame*), with --side-by-side [games]
/// the harness that runs many headless games at once, with --rank-stages the ranking of the official stages by
/// the cost of a frame in play, or with --paired [stage] [drawn] the frame benchmark's two sides measured in turn.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--side-by-side")
        {
            SideBySideGames.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "--paired")
        {
            PairedStageRun.Run(args);
            return;
        }

        if (args.Length > 0 && args[0] == "--rank-stages")
        {
            StageRanking.Run();
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
