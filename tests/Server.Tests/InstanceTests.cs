/*
 * Floods two server processes that share one database with posts from parallel clients, then
 * compares the titles answered with 200 against the stored rows. FloodAsync collects the answered
 * titles and reports the growing count, which the second test uses to kill one process part of the
 * way through. AssertStoredOnceAsync opens the database directly, so its verdict does not depend
 * on either server.
 */
using System.Collections.Concurrent;
using System.Net;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>
/// Two service processes on one database under a flood of posts from many clients, and one of them killed mid-flood:
/// every post that was answered 200 is stored exactly once, under an id of its own.
/// </summary>
[Collection(PostgresCollection.Name)]
[Trait("Category", "Slow")]
public sealed class InstanceTests(PostgresCluster cluster)
{
    /// <summary>
    /// With 40 posts each this makes 800 posts, and the kill comes once a quarter of them, 200, are
    /// answered.
    /// </summary>
    private const int Clients = 20;
    private const int PostsPerClient = 40;

    public static TheoryData<string> Kinds() => ["sqlite", "postgres"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Two_instances_store_every_answered_post_once(string kind)
    {
        using var backend = new Backend(kind, cluster);
        await using var a = await ServerProcess.StartAsync(backend);
        await using var b = await ServerProcess.StartAsync(backend);

        var answered = await FloodAsync([a.Address, b.Address], onAnswered: null);

        Assert.Equal(Clients * PostsPerClient, answered.Count);
        await AssertStoredOnceAsync(backend, answered);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Killing_one_instance_mid_flood_loses_nothing_it_answered(string kind)
    {
        using var backend = new Backend(kind, cluster);
        await using var a = await ServerProcess.StartAsync(backend);
        await using var b = await ServerProcess.StartAsync(backend);
        // An integer rather than a bool so that Interlocked can flip it: clients report in
        // parallel, and only the first past the threshold may kill.
        var killed = 0;

        var answered = await FloodAsync([a.Address, b.Address], onAnswered: count =>
        {
            // Tests for at least 200, not exactly 200, because parallel additions can make the
            // reported count jump over a value.
            if (count >= Clients * PostsPerClient / 4 && Interlocked.Exchange(ref killed, 1) == 0)
            {
                // Not awaited, so the flood goes on while the process dies.
                _ = a.KillAsync();
            }
        });

        Assert.Equal(1, killed);
        // From 200 to 799: the upper bound requires at least one unanswered post, which shows that
        // the kill landed during the flood.
        Assert.InRange(answered.Count, Clients * PostsPerClient / 4, (Clients * PostsPerClient) - 1);
        await AssertStoredOnceAsync(backend, answered);
    }

    // Each client posts in turn to each instance; a post that fails (the instance is gone) is simply not answered.
    private static async Task<ConcurrentDictionary<string, bool>> FloodAsync(Uri[] instances, Action<int>? onAnswered)
    {
        // Used as a concurrent set; the bool values carry nothing.
        var answered = new ConcurrentDictionary<string, bool>();
        // A timeout raises TaskCanceledException, which the catch below does not take, so a hung
        // request fails the test.
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        await Task.WhenAll(Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            for (var n = 0; n < PostsPerClient; n++)
            {
                var title = "c" + c + "-" + n;
                using var form = new FormUrlEncodedContent([new(StageStore.UserNameField, "flood"), new(StageStore.TitleField, title), new(StageStore.StageField, Stages.Good)]);
                try
                {
                    // Client 3 sends post 7 to instance (3 + 7) % 2 = 0 and post 8 to instance 1.
                    using var answer = await client.PostAsync(new Uri(instances[(c + n) % instances.Length], "forms/d/stage-form/formResponse"), form);
                    if (answer.StatusCode == HttpStatusCode.OK && answered.TryAdd(title, true))
                    {
                        onAnswered?.Invoke(answered.Count);
                    }
                }
                catch (HttpRequestException)
                {
                    // The killed instance: not answered, so nothing is owed.
                }
            }
        })));
        return answered;
    }

    private static async Task AssertStoredOnceAsync(Backend backend, ConcurrentDictionary<string, bool> answered)
    {
        using var db = backend.Open();
        var stored = await new StageStore(db).SubmissionsAsync();
        var titles = stored.Select(s => s.Fields.First(f => f.Key == StageStore.TitleField).Value).ToList();
        Assert.Equal(stored.Count, stored.Select(s => s.Id).Distinct().Count());
        Assert.Equal(titles.Count, titles.Distinct().Count());
        // Checked in one direction only: a killed server may have stored a post without getting to
        // answer it, so extra rows are allowed, but duplicates are not.
        var lost = answered.Keys.Except(titles).ToList();
        Assert.True(lost.Count == 0, lost.Count + " answered posts are not stored, e.g. " + string.Join(", ", lost.Take(5)));
    }
}
