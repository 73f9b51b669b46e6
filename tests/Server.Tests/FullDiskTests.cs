using System.Diagnostics;
using System.Net;
using Plinkora.Server;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>
/// The embedded database on a disk that fills up: a post whose commit fails is answered 5xx and never turns up later,
/// and posts go on being stored once there is room again. The disk is a tiny tmpfs; where mounting is not allowed, a
/// page limit of SQLite's own makes the same "database or disk is full" failure.
/// </summary>
[Collection(PostgresCollection.Name)]
[Trait("Category", "Slow")]
public sealed class FullDiskTests(PostgresCluster cluster)
{
    [Theory]
    [InlineData("a tiny tmpfs")]
    [InlineData("a page limit")]
    public async Task A_post_refused_on_a_full_disk_is_never_stored_and_posts_are_stored_again_once_there_is_room(string disk)
    {
        using var backend = new Backend("sqlite", cluster);
        Directory.CreateDirectory(backend.DataFolder);
        var mounted = disk == "a tiny tmpfs" && Mount(backend.DataFolder);
        try
        {
            var answers = new List<(string Title, HttpStatusCode Status)>();
            var filler = Path.Combine(backend.DataFolder, "filler");
            var pages = 0;
            await using (var server = StageServer.Create(backend.Options(), Open(backend, mounted, () => pages), log: _ => { }))
            {
                await server.StartAsync();
                using var client = new HttpClient();
                if (mounted)
                {
                    // Leave room for a handful of posts only.
                    var room = new DriveInfo(backend.DataFolder).AvailableFreeSpace - (160 * 1024);
                    await File.WriteAllBytesAsync(filler, new byte[Math.Max(0, room)]);
                }
                else
                {
                    pages = 40;
                }

                for (var n = 0; n < 300 && answers.Count(a => a.Status != HttpStatusCode.OK) < 5; n++)
                {
                    answers.Add(await PostAsync(client, server.Address, "d" + n));
                }

                // Room again: the filler goes, or the page limit is lifted.
                File.Delete(filler);
                pages = 0;
                answers.Add(await PostAsync(client, server.Address, "after"));
            }

            Assert.All(answers, a => Assert.True(a.Status is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, a.Title + " was answered " + a.Status));
            Assert.Contains(answers, a => a.Status == HttpStatusCode.OK && a.Title != "after");
            Assert.Contains(answers, a => a.Status == HttpStatusCode.ServiceUnavailable);
            Assert.Equal(HttpStatusCode.OK, answers[^1].Status);

            // Opened again, as after a restart: exactly the answered posts, each once.
            using var db = Database.OpenSqlite(backend.DataFolder);
            var stored = await new StageStore(db).SubmissionsAsync();
            var titles = stored.Select(s => s.Fields.First(f => f.Key == StageStore.TitleField).Value).ToList();
            Assert.Equal(answers.Where(a => a.Status == HttpStatusCode.OK).Select(a => a.Title), titles);
            Assert.Equal(stored.Count, stored.Select(s => s.Id).Distinct().Count());
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (mounted)
            {
                Run("umount", "-l", backend.DataFolder);
            }
        }
    }

    private static Database Open(Backend backend, bool mounted, Func<int> pages)
    {
        if (mounted)
        {
            return Database.OpenSqlite(backend.DataFolder);
        }

        // Without a small disk: a page limit set on each connection as it opens, lifted when the test says so.
        return Database.OpenSqlite(backend.DataFolder, () => "PRAGMA max_page_count=" + (pages() > 0 ? pages() : 1073741823) + ";");
    }

    private static async Task<(string, HttpStatusCode)> PostAsync(HttpClient client, Uri address, string title)
    {
        using var form = new FormUrlEncodedContent([new(StageStore.TitleField, title), new(StageStore.StageField, new string('x', 16 * 1024))]);
        using var answer = await client.PostAsync(new Uri(address, "forms/d/stage-form/formResponse"), form);
        return (title, answer.StatusCode);
    }

    private static bool Mount(string folder) => Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", folder) == 0;

    private static int Run(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
