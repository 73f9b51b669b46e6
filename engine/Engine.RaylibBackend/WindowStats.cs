using System.Diagnostics;
using System.Globalization;

namespace Engine.RaylibBackend;

/// <summary>
/// Prints, every so many frames, the frame rate, the process's CPU time per frame and its memory, so the window's
/// cost can be read on any machine without a profiler.
/// </summary>
internal sealed class WindowStats
{
    private readonly int m_Every;
    private readonly Process m_Process = Process.GetCurrentProcess();
    private readonly Stopwatch m_Clock;
    private TimeSpan m_LastCpu;
    private double m_LastSeconds;
    private double m_Redrawn;
    private double m_Pixels;
    private double m_BusyMs;

    public WindowStats(int every, Stopwatch started)
    {
        m_Clock = started;
        m_Every = every;
        m_LastCpu = m_Process.TotalProcessorTime;
    }

    /// <summary>With stats on, prints how long the process has run when a start-up step ends.</summary>
    public void Mark(string step)
    {
        if (m_Every > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[stats] {step} done {m_Clock.Elapsed.TotalMilliseconds:F0} ms after the window host started, CPU {ProcessCpuMs():F0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms"));
        }
    }

    /// <summary>The cache whose redrawn share of the screen is reported.</summary>
    public ScreenCache? Screen { get; set; }

    /// <summary>The steps the game reached during this frame, printed once the frame is on the screen.</summary>
    public List<string> Pending { get; } = [];

    // All threads since the process began (the renderer's too): on a busy machine this varies far less than the
    // time on the clock.
    private double ProcessCpuMs()
    {
        m_Process.Refresh();
        return m_Process.TotalProcessorTime.TotalMilliseconds;
    }

    /// <summary>After a frame is shown; <paramref name="busy"/> is the time from its start to the swap, without the wait.</summary>
    public void AfterFrame(int frame, TimeSpan busy)
    {
        m_BusyMs += busy.TotalMilliseconds;
        if (Screen is { } screen)
        {
            m_Redrawn += screen.RedrawnPixels;
            m_Pixels += screen.ScreenPixels;
        }

        if (m_Every > 0 && frame == 1)
        {
            // The start-up measurement waits for this line.
            Console.WriteLine("[stats] first frame shown");
        }

        if (Pending.Count > 0)
        {
            foreach (var step in Pending)
            {
                if (m_Every > 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[stats] {step} shown {m_Clock.Elapsed.TotalMilliseconds:F0} ms after the window host started (frame {frame}), CPU {ProcessCpuMs():F0} ms, RSS {m_Process.WorkingSet64 / 1048576.0:F1} MB, {System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled at run time in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms"));
                }
            }

            Pending.Clear();
        }

        if (m_Every <= 0 || frame % m_Every != 0)
        {
            return;
        }

        m_Process.Refresh();
        var cpu = m_Process.TotalProcessorTime;
        var seconds = m_Clock.Elapsed.TotalSeconds;
        var frames = (double)m_Every;
        var fps = frames / Math.Max(seconds - m_LastSeconds, 1e-6);
        var cpuMs = (cpu - m_LastCpu).TotalMilliseconds / frames;
        m_LastCpu = cpu;
        m_LastSeconds = seconds;
        var redrawn = m_Pixels > 0 ? m_Redrawn / m_Pixels : 1.0;
        var busyMs = m_BusyMs / frames;
        m_BusyMs = 0;
        m_Redrawn = 0;
        m_Pixels = 0;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"[stats] frame {frame}: {fps:F1} fps, {cpuMs:F2} ms CPU per frame, RSS {m_Process.WorkingSet64 / 1048576.0:F1} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, gen0 {GC.CollectionCount(0)}, redrawn {redrawn:P1} of the screen, {busyMs:F2} ms to build and show a frame"));
    }
}
