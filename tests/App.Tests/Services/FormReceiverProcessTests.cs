/*
 * Checks that the form receiver loses no submission it has answered, even when its process is
 * killed. StartAsync launches the built tool on a given store file and reads its address from the
 * first output line, and KillAsync ends it with no chance to shut down cleanly. The test posts
 * twenty stages, kills, restarts on the same store, posts one support form, kills again and then
 * reads the file directly.
 */
using System.Diagnostics;
using System.Net;
using Plinkora.Tools.FormReceiver;

namespace App.Tests.Services;

/// <summary>The receiver as authors run it: its own process, killed without warning.</summary>
[Trait("Category", "Slow")]
public sealed class FormReceiverProcessTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "plinkora-receiver-kill", Guid.NewGuid().ToString("N"));

    public FormReceiverProcessTests() => Directory.CreateDirectory(m_Dir);

    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private static async Task<(Process Process, Uri Address)> StartAsync(string store)
    {
        var tool = Path.Combine(AppContext.BaseDirectory, "FormReceiver.dll");
        Assert.True(File.Exists(tool), "the receiver was not built beside the tests: " + tool);
        // DOTNET_HOST_PATH is set by the dotnet command line and names the host in use; without
        // it, dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system pick a free port, so the real one is known only from the tool's
        // output.
        foreach (var arg in new[] { tool, "serve", "--port", "0", "--store", store, "--stage-form", "stage-form", "--support-form", "support-form" })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("the receiver did not start");
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        var line = await process.StandardOutput.ReadLineAsync(limit.Token) ?? throw new InvalidOperationException("the receiver said nothing");
        Assert.StartsWith("Receiving on http://127.0.0.1:", line, StringComparison.Ordinal);
        // The line reads Receiving, on, then the URL, so index 2 of the split is the address.
        return (process, new Uri(line.Split(' ')[2]));
    }

    private static async Task KillAsync(Process process)
    {
        process.Kill(entireProcessTree: true);
        // Waits for the exit so that the store file is released before another process or the
        // reader opens it.
        await process.WaitForExitAsync();
        process.Dispose();
    }

    [Fact]
    public async Task Every_answered_submission_survives_a_kill_and_a_restart_numbers_on()
    {
        var store = Path.Combine(m_Dir, "submissions.jsonl");
        using var client = new HttpClient();
        var (first, address) = await StartAsync(store);
        for (var n = 1; n <= 20; n++)
        {
            using var form = new FormUrlEncodedContent([new(StageExport.TitleField, "題名 " + n), new(StageExport.StageField, "{}")]);
            var answer = await client.PostAsync(new Uri(address, "forms/d/stage-form/formResponse"), form);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }

        await KillAsync(first);

        var (second, again) = await StartAsync(store);
        using (var form = new FormUrlEncodedContent([new("entry.1430327398", "ご意見")]))
        {
            Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(new Uri(again, "forms/d/support-form/formResponse"), form)).StatusCode);
        }

        await KillAsync(second);

        var stored = SubmissionStore.Read(store, w => Assert.Fail(w));
        // Ids 1 to 20 come from the first process and 21 from the second, which must carry on from
        // the file and not start at 1 again.
        Assert.Equal(Enumerable.Range(1, 21).Select(n => (long)n), stored.Select(s => s.Id));
        Assert.Equal(Enumerable.Range(1, 20).Select(n => "題名 " + n), stored.Take(20).Select(s => s.Field(StageExport.TitleField)));
        Assert.Equal(FormKind.Support, stored[20].Form);
    }
}
