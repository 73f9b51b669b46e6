/*
 * Measures the form service from outside, as real processes under load, and prints one table row
 * for each database kind and instance count. A run seeds a fresh database with published stages,
 * starts the server processes on it, floods them with posts and then with list reads, and finally
 * counts the stored rows against the posts answered OK. The order matters: the reads need the
 * seeded stages, and the count needs the posts finished. Processes are stopped before the run's
 * folder is deleted.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Plinkora.Server.Store;
using Server.Tests;

namespace Plinkora.Bench.Server;

/// <summary>
/// Form posts per second and published-list reads per second, with p50 and p99 latency, against service processes
/// on the embedded database and on PostgreSQL, one instance and two (the JSON-lines receiver it replaced managed 1,676 posts/s here); clients post or read
/// as fast as they are answered.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        // With the defaults a run sends 200 * 100 = 20,000 timed posts and 200 * 50 = 10,000 timed
        // reads.
        var clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        var posts = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        var reads = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 50;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{clients} clients, {posts} posts each, {reads} list reads each (100 rows of 200 published stages); {Environment.ProcessorCount} cores"));
        Console.WriteLine("| target | instances | posts/s | post p50 ms | post p99 ms | failed | answered posts stored once | reads/s | read p50 ms | read p99 ms |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|---:|---:|---:|");

        // The raw JSON text of the first stage in the master data serves both as the seeded layout
        // and as the posted one.
        var stage = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "EveryoneStageMaster.json")))
            .RootElement.GetProperty("Items")[0].GetProperty("m_StageData").GetRawText();
        using var cluster = new PostgresCluster();
        foreach (var kind in new[] { "sqlite", "postgres" })
        {
            foreach (var instances in new[] { 1, 2 })
            {
                var folder = Path.Combine(Path.GetTempPath(), "plinkora-bench-" + Guid.NewGuid().ToString("N")[..8]);
                var postgres = kind == "postgres" ? cluster.NewDatabase() : null;
                try
                {
                    // Seeding is finished and this handle disposed before a server process opens
                    // the same database.
                    using (var db = postgres is null ? Database.OpenSqlite(folder) : Database.OpenPostgres(postgres))
                    {
                        await PublishAsync(new StageStore(db), stage, 200);
                    }

                    var started = new List<Process>();
                    var addresses = new List<Uri>();
                    for (var n = 0; n < instances; n++)
                    {
                        // Port 0 lets the system pick a free port, so two instances can run side
                        // by side; the real address is read from the banner. Both instances share
                        // one folder or one PostgreSQL database.
                        var (process, address) = await StartAsync("Server.dll", ["serve", "--port", "0", "--api-port", "0", "--data", folder, "--stage-form", "stage-form"], postgres, "Serving on ");
                        started.Add(process);
                        addresses.Add(address);
                    }

                    var (postRate, postP50, postP99, failed, answered) = await FloodAsync(addresses, clients, posts, (c, uri) => Post(c, uri, stage));
                    var (readRate, readP50, readP99, readFailed, _) = await FloodAsync(addresses, clients, reads, (c, uri) => c.GetAsync(new Uri(uri, "api/stages?limit=100")));
                    string once;
                    using (var db = postgres is null ? Database.OpenSqlite(folder) : Database.OpenPostgres(postgres))
                    {
                        var (rows, ids) = await db.ReadAsync(async c =>
                        {
                            // Seeded rows are titled "stage n", so the title filter leaves only
                            // the flood's posts.
                            using var count = Database.Command(c, null, "SELECT COUNT(*), COUNT(DISTINCT id) FROM submissions WHERE title = 'bench post'");
                            using var reader = await count.ExecuteReaderAsync();
                            await reader.ReadAsync();
                            return (reader.GetInt64(0), reader.GetInt64(1));
                        });
                        // Holds only if no answered post was lost, none was stored without an OK
                        // answer and no id repeats. With the defaults and two instances, 20,000
                        // timed posts and 2 warm-up posts must give 20,002 rows and as many ids.
                        once = rows == answered && ids == rows ? "yes, " + rows.ToString("N0", CultureInfo.InvariantCulture) : string.Create(CultureInfo.InvariantCulture, $"NO: {answered} answered, {rows} stored, {ids} ids");
                    }

                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| service, {kind} | {instances} | {postRate:N0} | {postP50:0.0} | {postP99:0.0} | {failed + readFailed} | {once} | {readRate:N0} | {readP50:0.0} | {readP99:0.0} |"));
                    foreach (var process in started)
                    {
                        process.Kill();
                        // Kill returns before the process is gone; waiting lets it release its
                        // files before the folder is deleted.
                        await process.WaitForExitAsync();
                    }
                }
                finally
                {
                    // Pooled connections keep the database file open after they are disposed,
                    // which can block the delete on some systems.
                    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                    if (Directory.Exists(folder))
                    {
                        Directory.Delete(folder, recursive: true);
                    }
                }
            }
        }

        return 0;
    }

    private static async Task PublishAsync(StageStore store, string stage, int count)
    {
        var at = new DateTimeOffset(2027, 1, 1, 0, 0, 0, TimeSpan.Zero);
        for (var n = 0; n < count; n++)
        {
            var id = await store.AddSubmissionAsync(at, FormKind.Stage, "stage-form", [new(StageStore.TitleField, "stage " + n), new(StageStore.StageField, stage)]);
            // The list does not look at layouts; a distinct key per row stands for distinct stages.
            await store.PublishAsync(id, stage, "layout " + n, at);
        }
    }

    private static Task<HttpResponseMessage> Post(HttpClient client, Uri address, string stage)
    {
        var form = new FormUrlEncodedContent([new(StageStore.UserNameField, "bench"), new(StageStore.TitleField, "bench post"), new(StageStore.StageField, stage), new("entry.696500641", "1.0.0")]);
        return client.PostAsync(new Uri(address, "forms/d/stage-form/formResponse"), form);
    }

    /// <summary>
    /// Runs a closed loop: a client sends its next request only after the last one was answered or
    /// failed, so at most one request per client is in flight. Both counts must be at least 1,
    /// since the percentiles index into the latencies.
    /// </summary>
    private static async Task<(double Rate, double P50, double P99, int Failed, long Answered)> FloodAsync(List<Uri> addresses, int clients, int each, Func<HttpClient, Uri, Task<HttpResponseMessage>> send)
    {
        // One connection per client is allowed to each server, so requests do not queue inside the
        // client and inflate the latency.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
        using var client = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(60) };
        // Warm up: connections open and code paths compiled before the clock starts.
        var warm = await Task.WhenAll(addresses.Select(a => send(client, a)));
        // Warm-up posts are stored like the others, so their OK answers must count here or the
        // stored rows would exceed the answered ones.
        long answered = warm.Count(a => a.StatusCode == HttpStatusCode.OK);
        var latencies = new double[clients * each];
        var failed = 0;
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            for (var n = 0; n < each; n++)
            {
                var started = Stopwatch.GetTimestamp();
                try
                {
                    // Clients start on alternating addresses and switch after each request: with
                    // two servers, client 0 goes 0, 1, 0 and client 1 goes 1, 0, 1, which keeps
                    // the load even.
                    using var answer = await send(client, addresses[(c + n) % addresses.Count]);
                    await answer.Content.ReadAsByteArrayAsync();
                    if (answer.StatusCode != HttpStatusCode.OK)
                    {
                        Interlocked.Increment(ref failed);
                    }
                    else
                    {
                        Interlocked.Increment(ref answered);
                    }
                }
                catch (HttpRequestException)
                {
                    Interlocked.Increment(ref failed);
                }

                // Each client writes only its own block, so the array needs no lock: with 100
                // requests each, client 3's request 7 goes to slot 307. Failed requests leave
                // their time here too.
                latencies[(c * each) + n] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
        })));
        var seconds = clock.Elapsed.TotalSeconds;
        Array.Sort(latencies);
        // The rate covers every timed request, failed ones included. Percentiles are read from the
        // sorted array by index: of 20,000 latencies, p50 is slot 10,000 and p99 slot 19,800.
        return (latencies.Length / seconds, latencies[latencies.Length / 2], latencies[(int)(latencies.Length * 0.99)], failed, answered);
    }

    /// <summary>
    /// Starts a server and returns once its first output line shows the banner, so the caller can
    /// send requests straight away. Any other first line, or none, throws.
    /// </summary>
    private static async Task<(Process Process, Uri Address)> StartAsync(string dll, string[] args, string? postgres, string banner)
    {
        // Uses the dotnet host named by the environment if there is one, otherwise the one on the
        // path. Redirecting output and setting environment variables both require the shell to be
        // off.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        // Assigned for both kinds, so a value inherited from the bench's own environment cannot
        // choose the database.
        start.Environment["PLINKORA_DATABASE"] = postgres ?? string.Empty;
        var process = Process.Start(start)!;
        var line = await process.StandardOutput.ReadLineAsync() ?? throw new InvalidOperationException(dll + " said nothing");
        if (!line.StartsWith(banner, StringComparison.Ordinal))
        {
            throw new InvalidOperationException(dll + ": " + line);
        }

        // The service logs each post; its log is drained so a full pipe never holds it back.
        _ = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is not null)
            {
            }
        });
        // Split on spaces, "Serving on" takes words 0 and 1, so the address is word 2; a banner
        // with another word count would need another index.
        return (process, new Uri(line.Split(' ')[2]));
    }
}
