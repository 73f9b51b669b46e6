using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Holds the window to its frame rate by sleeping until each frame's start. The toolkit's own frame wait ends in
/// a busy loop on the clock, which on an idle screen cost more processor time than the whole rest of the frame.
/// Frames start on a fixed grid (the last start plus one period), so a sleep that wakes a little late or early does
/// not drift the rate; a frame that ran over a whole period starts the grid again from now instead of hurrying to
/// catch up. The host polls input after the wait, right before the frame that reads it, as the toolkit did.
/// </summary>
internal sealed partial class FramePacer
{
    private long m_Next;
    private long m_Period;

    /// <summary>Frames per second to hold; 0 or less runs as fast as frames are made.</summary>
    public int TargetFrameRate
    {
        set
        {
            m_Period = value > 0 ? Stopwatch.Frequency / value : 0;
            m_Next = 0;
        }
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        if (m_Period <= 0)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        if (m_Next == 0 || now - m_Next > m_Period)
        {
            m_Next = now + m_Period;
            return;
        }

        var due = m_Next;
        m_Next += m_Period;
        var remaining = due - now;
        if (remaining <= 0)
        {
            return;
        }

        Sleep(remaining);
    }

    private static void Sleep(long ticks)
    {
        var nanoseconds = ticks * (1_000_000_000.0 / Stopwatch.Frequency);
        if (!OperatingSystem.IsWindows())
        {
            // The kernel wakes the thread within a few tens of microseconds of the time asked for.
            var request = new TimeSpec { Seconds = (long)(nanoseconds / 1e9), Nanoseconds = (long)(nanoseconds % 1e9) };
            while (NanoSleep(ref request, out var left) != 0 && Marshal.GetLastPInvokeError() == Interrupted)
            {
                request = left;
            }

            return;
        }

        // The window toolkit has asked Windows for a one-millisecond timer, so whole milliseconds are kept to; the
        // part left over shortens this frame's wait, and the fixed grid keeps the rate.
#pragma warning disable RS0030 // The frame wait is the one place the loop is meant to block.
        Thread.Sleep((int)(nanoseconds / 1e6));
#pragma warning restore RS0030
    }

    private const int Interrupted = 4;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "nanosleep", SetLastError = true)]
    private static partial int NanoSleep(ref TimeSpec request, out TimeSpec remaining);
}
