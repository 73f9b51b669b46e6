using BenchmarkDotNet.Attributes;
using Engine.Headless;

namespace Bench;

/// <summary>
/// One frame of the stage list of a hundred stages while the player scrolls it: the content moves every frame, so
/// every row's transforms, shapes and labels are worked out again. Drawn onto a device that counts its calls, so
/// the figure is the main thread's share (walk, layout, tessellation), not the rasteriser's.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ScrollingListBench
{
    private HeadlessGame? m_Game;
    private UIStageSelect? m_List;
    private int m_Frame;

    /// <summary>Device calls the last frame made; a culled list makes a fraction of an unculled one's.</summary>
    public static int LastDrawCalls { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        m_Game = HeadlessGame.Booted(adverts: true);
        m_Game.OpenScreen(UIStageSelect.AssetPath);
        m_List = Game.OutGame!.UI!.Stack.GetActive<UIStageSelect>().FirstOrDefault()
            ?? throw new InvalidOperationException("the stage list did not open");
        m_Game.Host.Step(180);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine("// device calls in the last frame: " + LastDrawCalls);
        m_Game?.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        // Down the list and back up over four seconds, as a finger does.
        var phase = (m_Frame++ % 240) / 120f;
        m_List!.ScrollRect!.VerticalNormalizedPosition = phase <= 1f ? 1f - phase : phase - 1f;
        HeadlessHost host = m_Game!.Host;
        host.Step();
        LastDrawCalls = host.Graphics.DrawCalls;
    }
}
