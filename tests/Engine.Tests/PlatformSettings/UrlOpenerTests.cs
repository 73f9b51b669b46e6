using Engine.Headless;

namespace Engine.Tests.PlatformSettings;

/// <summary>The desktop's opener program starts, and may only then find that nothing can open the address.</summary>
// Slow: a real process is started and waited for.
[Trait("Category", "Slow")]
public sealed class UrlOpenerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly TempDataFolder m_Folder = new("url-opener");

    public UrlOpenerTests() => m_Host.EnterMainThread();

    public void Dispose()
    {
        Platform.SetOpenerProgram(null);
        m_Host.Dispose();
        m_Folder.Dispose();
    }

    // A stand-in for xdg-open: it takes the address as its one argument and ends with the given code, as xdg-open
    // ends with 3 or 4 when no browser or mail program is there.
    private string Opener(int exitCode)
    {
        var path = Path.Combine(m_Folder.Path, "opener-" + exitCode);
        File.WriteAllText(path, "#!/bin/sh\necho \"$1\" > \"$0.arg\"\nexit " + exitCode + "\n");
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(4, true)]
    [InlineData(0, false)]
    public void An_opener_that_ends_with_a_failure_code_is_told_on_the_frame_loop(int exitCode, bool failed)
    {
        var program = Opener(exitCode);
        Platform.SetOpenerProgram(program);
        var toldOn = new List<int>();
        const string url = "https://example.org/page?a=1&b=two words";

        Assert.True(Platform.OpenUrl(url, () => toldOn.Add(Environment.CurrentManagedThreadId)));

        // The address went as one argument, not through a shell.
        var sync = m_Host.Runtime.Sync;
        for (var i = 0; i < 4000 && !(File.Exists(program + ".arg") && (toldOn.Count > 0 || !failed)); i++)
        {
            m_Host.Step();
            SpinWait.SpinUntil(() => sync.Pending > 0, 25);
        }

        // The exit is seen on another thread; a few more frames deliver what it posted.
        for (var i = 0; i < 40 && toldOn.Count == 0; i++)
        {
            m_Host.Step();
            SpinWait.SpinUntil(() => sync.Pending > 0, 25);
        }

        Assert.Equal(url, File.ReadAllText(program + ".arg").TrimEnd('\n'));
        Assert.Equal(failed ? [Environment.CurrentManagedThreadId] : [], toldOn);
    }
}
