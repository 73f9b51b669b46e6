using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One frame of an official stage in play, its hint solution laid out: the whole headless frame (update, physics,
/// contacts, animation, UI) against stepping the same physics library world alone (our contact hooks taken off).
/// Both start from the same moment of play, one second after play was pressed, and go on from there.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StagePlayBench
{
    private BoardGame? m_Game;

    [Params(1, 100)]
    public int Stage { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        m_Game = new BoardGame();
        m_Game.Open(Stage);
        if (m_Game.PlaceHints() is { } refused)
        {
            throw new InvalidOperationException("hint pose " + refused + " of stage " + Stage + " refused");
        }

        m_Game.PlayToClear(0f);
        m_Game.Host.Step(60);
    }

    [GlobalSetup(Target = nameof(AetherStep))]
    public void SetupAether()
    {
        Setup();
        m_Game!.World.Native.ContactManager.BeginContact = null;
        m_Game.World.Native.ContactManager.EndContact = null;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Game?.Dispose();

    [Benchmark(Baseline = true)]
    public void AetherStep() => m_Game!.World.Native.Step(1f / 60f);

    [Benchmark]
    public void GameFrame() => m_Game!.Host.Step();
}
