using System.Collections.Concurrent;
using System.Diagnostics;

namespace App.Tests.Data;

/// <summary>
/// A running copy of the save test child (App.Tests.SaveCrasher). Its standard output is drained as it comes, so a
/// child that talks a lot never stalls on a full pipe; the test takes the lines in order.
/// </summary>
internal sealed class SaveChild : IDisposable
{
    // Generous: only a broken child ever waits this long.
    private static readonly TimeSpan s_LineTimeout = TimeSpan.FromSeconds(60);

    private readonly Process m_Process;
    private readonly BlockingCollection<string> m_Lines = [];
    private readonly Task m_Drain;
    private readonly object m_Gate = new();
    private int m_Rounds;
    private bool m_Ended;

    private SaveChild(Process process)
    {
        m_Process = process;
        m_Drain = Task.Run(Drain);
    }

    /// <summary>The number of "round" lines the child has printed so far, whether or not they were taken.</summary>
    public int Rounds
    {
        get
        {
            lock (m_Gate)
            {
                return m_Rounds;
            }
        }
    }

    /// <summary>True once the child's output has ended: it exited or was killed.</summary>
    public bool Ended
    {
        get
        {
            lock (m_Gate)
            {
                return m_Ended;
            }
        }
    }

    /// <summary>
    /// Starts the child with the arguments. Without file rights it runs as a user whose rights the file modes bind:
    /// as root, with the two capabilities that let root read and write past them dropped.
    /// </summary>
    public static SaveChild Start(IEnumerable<string> args, bool withoutFileRights = false, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var child = Path.Combine(AppContext.BaseDirectory, "App.Tests.SaveCrasher.dll");
        Assert.True(File.Exists(child), "the save child was not built beside the tests: " + child);
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var dropRights = withoutFileRights && Environment.IsPrivilegedProcess;
        var start = new ProcessStartInfo(dropRights ? "setpriv" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (dropRights)
        {
            start.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(child);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        return new SaveChild(Process.Start(start) ?? throw new InvalidOperationException("the save child did not start"));
    }

    /// <summary>The next line, or a failure with the child's error output when it ended without one.</summary>
    public string ReadLine()
    {
        if (m_Lines.TryTake(out var line, s_LineTimeout))
        {
            return line;
        }

        Kill();
        Assert.Fail("the save child said nothing more (exit " + m_Process.ExitCode + "): " + m_Process.StandardError.ReadToEnd());
        return string.Empty;
    }

    /// <summary>Every line until the child ends; fails unless it ends well.</summary>
    public IReadOnlyList<string> ReadToExit()
    {
        if (!m_Process.WaitForExit(s_LineTimeout))
        {
            Kill();
            Assert.Fail("the save child never ended: " + string.Join(" | ", m_Lines));
        }

        m_Drain.GetAwaiter().GetResult();
        var lines = m_Lines.ToList();
        Assert.True(m_Process.ExitCode == 0, "the save child failed (exit " + m_Process.ExitCode + "): " + string.Join(" | ", lines) + m_Process.StandardError.ReadToEnd());
        return lines;
    }

    /// <summary>Waits until the child has printed at least that many rounds; fails when it stops before.</summary>
    public void WaitForRounds(int rounds)
    {
        lock (m_Gate)
        {
            while (m_Rounds < rounds && !m_Ended)
            {
                Assert.True(Monitor.Wait(m_Gate, s_LineTimeout), "the save child stalled at round " + m_Rounds);
            }
        }

        if (Rounds < rounds)
        {
            Assert.Fail("the save child stopped after " + Rounds + " rounds: " + m_Process.StandardError.ReadToEnd());
        }
    }

    public void Kill()
    {
        if (!m_Process.HasExited)
        {
            m_Process.Kill(entireProcessTree: true);
        }

        m_Process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        m_Drain.GetAwaiter().GetResult();
        m_Process.Dispose();
        m_Lines.Dispose();
    }

    private void Drain()
    {
        while (m_Process.StandardOutput.ReadLine() is { } line)
        {
            m_Lines.Add(line);
            if (line.StartsWith("round ", StringComparison.Ordinal))
            {
                lock (m_Gate)
                {
                    m_Rounds++;
                    Monitor.PulseAll(m_Gate);
                }
            }
        }

        m_Lines.CompleteAdding();
        lock (m_Gate)
        {
            m_Ended = true;
            Monitor.PulseAll(m_Gate);
        }
    }
}
