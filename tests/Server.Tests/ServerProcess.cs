/*
 * Runs the built service as a child process, so that a test can cut it off without warning.
 * StartAsync is the only way to get an instance, and it returns once the service has printed the
 * address it listens on. Disposing kills the process too, so a test that never calls KillAsync
 * leaves nothing running.
 */
using System.Diagnostics;

namespace Server.Tests;

/// <summary>The service as it is run: its own process on a database, stopped with kill -9 when a test says so.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process m_Process;

    private ServerProcess(Process process, Uri address)
    {
        m_Process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(Backend backend, string? token = null)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "Server.dll");
        Assert.True(File.Exists(tool), "the service was not built beside the tests: " + tool);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose, so several services can run side by side; the real port
        // is read from the first line of output.
        foreach (var arg in new[] { tool, "serve", "--port", "0", "--api-port", "0", "--data", backend.DataFolder, "--stage-form", "stage-form", "--support-form", "support-form", "--doctor-trials", "5" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["PLINKORA_DATABASE"] = backend.Postgres ?? string.Empty;
        start.Environment["PLINKORA_MODERATOR_TOKEN"] = token ?? string.Empty;
        var process = Process.Start(start) ?? throw new InvalidOperationException("the service did not start");
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        // The first line doubles as the ready signal. If the output ends without one, the error
        // stream explains why; 60 seconds is the limit for both reads.
        var line = await process.StandardOutput.ReadLineAsync(limit.Token) ?? throw new InvalidOperationException("the service said nothing: " + await process.StandardError.ReadToEndAsync(limit.Token));
        Assert.StartsWith("Serving on http://127.0.0.1:", line, StringComparison.Ordinal);
        // Its log is read on, so a full pipe never stalls it.
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is not null)
            {
            }
        });
        return new ServerProcess(process, new Uri(line.Split(' ')[2]));
    }

    /// <summary>SIGKILL: no shutdown, no flush, nothing the service could do on its way out.</summary>
    public async Task KillAsync()
    {
        if (!m_Process.HasExited)
        {
            m_Process.Kill(entireProcessTree: true);
        }

        // Waits even after the kill, so the process is gone before a test opens its database
        // again.
        await m_Process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await KillAsync();
        m_Process.Dispose();
    }
}
