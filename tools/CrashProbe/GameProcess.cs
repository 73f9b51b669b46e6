using System.Diagnostics;
using System.Text;

namespace Plinkora.Tools.CrashProbe;

/// <summary>
/// One run of the real game executable on a data folder. Its standard output is read on a thread of its own, which
/// is also the thread that kills: the moment a line fulfils the plan, it spins the planned while and sends SIGKILL,
/// with no hand-over between threads to blur the moment. Lines the game wrote before it died are read to the end.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly List<string> m_Lines = [];
    private readonly Thread m_Reader;
    private readonly KillPlan? m_Plan;
    private readonly StringBuilder m_Errors = new();
    private int m_Savings;
    private bool m_Announced;
    private volatile bool m_Killed;
    private volatile bool m_SentInsideSave;
    private int m_Unfinished;

    private GameProcess(Process process, KillPlan? plan)
    {
        m_Process = process;
        m_Plan = plan;
        m_Reader = new Thread(Read) { IsBackground = true, Name = "game output " + process.Id };
        m_Reader.Start();
    }

    public int ProcessId => m_Process.Id;

    /// <summary>True once the plan was met and the kill sent.</summary>
    public bool Killed => m_Killed;

    /// <summary>
    /// True when the plan's kill was sent while a save the game had announced was not yet reported done in what
    /// the probe had read: the moment the probe chose. Whether the game was still inside that save when the kill
    /// arrived is up to the machine's scheduling.
    /// </summary>
    public bool SentInsideSave => m_SentInsideSave;

    /// <summary>
    /// Starts the game: <c>dotnet GAME --headless --data-dir DIR</c> and the further arguments. With a plan, it is
    /// killed when the plan is met.
    /// </summary>
    public static GameProcess Start(string game, string dataDir, IEnumerable<string> args, KillPlan? plan)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(game);
        start.ArgumentList.Add("--headless");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // The folder on the command line is the only one the game may use.
        start.Environment.Remove("PLINKORA_DATA_DIR");
        var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start: " + game);
        var run = new GameProcess(process, plan);
        // Error output is drained so a talkative game never stalls on a full pipe; its start is kept for a report.
        process.ErrorDataReceived += run.OnError;
        process.BeginErrorReadLine();
        return run;
    }

    /// <summary>Waits for the end (killed or not) and returns every line the game wrote; null when it outlived the time.</summary>
    public IReadOnlyList<string>? Finish(TimeSpan limit)
    {
        if (!m_Process.WaitForExit(limit))
        {
            KillNow();
            m_Process.WaitForExit();
            m_Reader.Join();
            return null;
        }

        m_Process.WaitForExit();
        m_Reader.Join();
        return m_Lines;
    }

    public int ExitCode => m_Process.ExitCode;

    /// <summary>Bytes of a last line the game had not finished writing when it died.</summary>
    public int UnfinishedBytes => m_Unfinished;

    /// <summary>The start of what the game wrote on its error output.</summary>
    public string Errors
    {
        get
        {
            lock (m_Errors)
            {
                return m_Errors.ToString();
            }
        }
    }

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            KillNow();
            m_Process.WaitForExit();
        }

        m_Reader.Join();
        m_Process.Dispose();
    }

    // Lines are cut from the raw bytes: a line the game was still writing when it died has no end and was never
    // said, so it is left out (a text reader would hand it over as if it were whole).
    private void Read()
    {
        var stream = m_Process.StandardOutput.BaseStream;
        var pending = new List<byte>(4096);
        var buffer = new byte[8192];
        var index = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (var i = 0; i < read; i++)
            {
                if (buffer[i] != (byte)'\n')
                {
                    pending.Add(buffer[i]);
                    continue;
                }

                var line = Encoding.UTF8.GetString(pending.ToArray()).TrimEnd('\r');
                pending.Clear();
                Take(line, index++);
            }
        }

        m_Unfinished = pending.Count;
    }

    private void Take(string line, int index)
    {
        m_Lines.Add(line);
        if (m_Plan is null || m_Killed)
        {
            return;
        }

        var saving = line.StartsWith(Protocol.Saving, StringComparison.Ordinal);
        if (saving)
        {
            m_Savings++;
            m_Announced = true;
        }
        else if (line.StartsWith(Protocol.User, StringComparison.Ordinal) || line.StartsWith(Protocol.Edit, StringComparison.Ordinal))
        {
            m_Announced = false;
        }

        var due = m_Plan.AfterSaving > 0 ? saving && m_Savings >= m_Plan.AfterSaving : index >= m_Plan.AfterLines;
        if (due)
        {
            m_SentInsideSave = m_Announced;
            Thread.SpinWait(m_Plan.Spins);
            KillNow();
        }
    }

    private void OnError(object sender, DataReceivedEventArgs e)
    {
        lock (m_Errors)
        {
            if (e.Data is { } line && m_Errors.Length < 4000)
            {
                m_Errors.AppendLine(line);
            }
        }
    }

    private void KillNow()
    {
        m_Killed = true;
        try
        {
            // SIGKILL on Linux and macOS: the game gets no chance to finish anything.
            m_Process.Kill();
        }
        catch (InvalidOperationException)
        {
            // It had ended already.
        }
    }
}
