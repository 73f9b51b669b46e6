/*
 * Compares two ways of reaching the same 100 receivers: looping over stored delegates, and one
 * Broadcast on an EventCall keyed by an enum value. Setup binds each receiver and also stores its
 * two methods as delegates, so both sides target the same methods on the same objects. The loop
 * without an argument is the baseline for the other three benchmarks.
 */
using BenchmarkDotNet.Attributes;
using Tessel.Caller;

namespace Bench;

/// <summary>Broadcasting to 100 bound handler methods, against calling 100 plain delegates.</summary>
[MemoryDiagnoser]
public class FrameworkDispatchBenchmarks
{
    private const int Handlers = 100;

    private readonly List<Action> m_Delegates = new(Handlers);
    private readonly List<Action<int>> m_IntDelegates = new(Handlers);
    private EventCall m_Call = null!;
    private Receiver[] m_Receivers = null!;

    public enum Event
    {
        Ping,
        Value,
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Call = new EventCall();
        m_Receivers = new Receiver[Handlers];
        for (var i = 0; i < Handlers; i++)
        {
            var r = new Receiver();
            m_Receivers[i] = r;
            m_Call.Bind(r);
            m_Delegates.Add(r.Ping);
            m_IntDelegates.Add(r.Value);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => m_Call.Dispose();

    [Benchmark(Baseline = true)]
    public void DelegateList()
    {
        var list = m_Delegates;
        for (var i = 0; i < list.Count; i++)
        {
            list[i]();
        }
    }

    [Benchmark]
    public bool Broadcast() => m_Call.Broadcast(Event.Ping);

    [Benchmark]
    public void DelegateListInt()
    {
        var list = m_IntDelegates;
        for (var i = 0; i < list.Count; i++)
        {
            list[i](42);
        }
    }

    [Benchmark]
    public bool BroadcastInt() => m_Call.Broadcast(Event.Value, 42);

    public sealed class Receiver
    {
        /// <summary>
        /// Both handlers add to it, Ping 1 and Value its argument, here 42; nothing resets it
        /// between invocations.
        /// </summary>
        public int Count { get; private set; }

        [Handle(Event.Ping)]
        public void Ping() => Count++;

        [Handle(Event.Value)]
        public void Value(int v) => Count += v;
    }
}
