using BenchmarkDotNet.Attributes;
using Tessel;

namespace Bench;

/// <summary>Firing a completion object that has four callbacks.</summary>
[MemoryDiagnoser]
public class FrameworkTriggerBenchmarks
{
    private readonly Action<int> m_A;
    private readonly Action<int> m_B;
    private readonly Action<int> m_C;
    private readonly Action<int> m_D;
    private Trigger<int> m_Repeating = null!;
    private int m_Sum;

    public FrameworkTriggerBenchmarks()
    {
        m_A = v => m_Sum += v;
        m_B = v => m_Sum -= v;
        m_C = v => m_Sum ^= v;
        m_D = v => m_Sum |= v;
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Repeating = new Trigger<int>(oneShot: false);
        var action = m_Repeating.Action;
        action.OnFire += m_A;
        action.OnFire += m_B;
        action.OnFire += m_C;
        action.OnFire += m_D;
    }

    /// <summary>The usual life of a one-shot trigger: created, four subscribers, fired.</summary>
    [Benchmark(Baseline = true)]
    public int OneShotCreateSubscribeFire()
    {
        var t = new Trigger<int>();
        var action = t.Action;
        action.OnFire += m_A;
        action.OnFire += m_B;
        action.OnFire += m_C;
        action.OnFire += m_D;
        t.Fire(3);
        return m_Sum;
    }

    /// <summary>Only the fire, on a repeating trigger whose four subscribers stay.</summary>
    [Benchmark]
    public int RepeatingFire()
    {
        m_Repeating.Fire(3);
        return m_Sum;
    }
}
