using BenchmarkDotNet.Attributes;

namespace Bench;

/// <summary>
/// The game booted headless through its entry component, switching from the main screen to stage 1 and back: the
/// frames each switch takes (its fades included) and what a round trip allocates.
/// </summary>
[MemoryDiagnoser]
public class SceneSwitchBench
{
    private HeadlessGame? m_Game;

    [GlobalSetup]
    public void Setup()
    {
        m_Game = HeadlessGame.Booted();
        var (toStage, toMain) = RoundTrip();
        m_Game.Host.Step(60);
        Console.WriteLine("// main screen to stage 1: " + toStage + " frames; back to the main screen: " + toMain + " frames (60 a second)");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game?.Dispose();

    /// <summary>Main screen to stage 1 and back, each stepped until the next scene runs uncovered.</summary>
    [Benchmark]
    public (int ToStage, int ToMain) RoundTrip()
    {
        var game = m_Game!;
        game.OutGame!.OnStartNextStage();
        var toStage = game.WaitFor(() => game.InGame is { Running: true } && GameQuery.Uncovered(), "the switch to stage 1");

        Game.InGame!.EventCall.Broadcast(App.Play.Flow.InGame.Event.GoToOutGame);
        var toMain = game.WaitFor(() => game.OutGame is { Running: true } && GameQuery.Uncovered() && !Game.OutGame!.UI!.Stack.HasProcess, "the switch back to the main screen");
        return (toStage, toMain);
    }
}
