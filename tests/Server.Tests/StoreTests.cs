/*
 * Tests the stage store without a server in between, running each theory once on SQLite and once
 * on PostgreSQL. Each test opens a new Backend and wraps its database in a StageStore; opening the
 * same Backend again stands for a restart or for a second server. Publishing goes through a fixed
 * chain: add a submission, check its stage text with StageRules, then publish it by id with the
 * layout key worked out from the checked stage. Versions count publications from 1, and a refused
 * attempt must not use one up.
 */
using Plinkora.Server.Stages;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>The store on both databases: what it keeps, what a failed transaction leaves, versions and duplicates.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StoreTests(PostgresCluster cluster)
{
    /// <summary>
    /// A fixed time in whole seconds and UTC, so it can be compared for equality after a round trip
    /// through either database.
    /// </summary>
    private static readonly DateTimeOffset s_At = new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);

    public static TheoryData<string> Kinds() => ["sqlite", "postgres"];

    /// <summary>
    /// The order matters: the reopen test expects these six keys in this sequence and reads the
    /// author at index 0 and the title at index 2.
    /// </summary>
    private static KeyValuePair<string, string>[] StageFields(string title, string stage) =>
    [
        new(StageStore.UserNameField, "たろう😀"), new(StageStore.UserIdField, "u-1"), new(StageStore.TitleField, title),
        new(StageStore.StageField, stage), new("entry.696500641", "1.0.0"), new("entry.1786345435", "Desktop x64 Linux"),
    ];

    /// <summary>
    /// Takes a stage all the way to published and returns its stage id, which is not the submission
    /// id. It fails at once if the rules refuse the stage or the store does not publish it.
    /// </summary>
    private static async Task<long> PublishAsync(StageStore store, string title, string stage)
    {
        var id = await store.AddSubmissionAsync(s_At, FormKind.Stage, "stage-form", StageFields(title, stage));
        var data = StageRules.Shipped().Check(stage, out var why) ?? throw new InvalidOperationException(why);
        var (outcome, stageId) = await store.PublishAsync(id, data.ToJson(), StageRules.LayoutKey(data), s_At);
        Assert.Equal(PublishOutcome.Published, outcome);
        return stageId;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Submissions_keep_their_fields_in_order_survive_a_reopen_and_a_failed_transaction_leaves_nothing(string kind)
    {
        using var backend = new Backend(kind, cluster);
        using (var db = backend.Open())
        {
            var store = new StageStore(db);
            Assert.Equal(1, await store.AddSubmissionAsync(s_At, FormKind.Stage, "stage-form", StageFields("落ちる <b>&</b>\n二行", Stages.Good)));
            // The insert succeeds and then the callback throws, so the row can only disappear if
            // WriteAsync rolls the transaction back.
            await Assert.ThrowsAsync<InvalidOperationException>(() => db.WriteAsync<int>(async (c, t) =>
            {
                await Database.Command(c, t, "INSERT INTO submissions (received_at, form, form_id, fields, status) VALUES (@at, 'stage', 'x', '[]', 'pending')", ("@at", s_At)).ExecuteNonQueryAsync();
                throw new InvalidOperationException("the commit never comes");
            }));
            // Has an empty value and the key "k" twice, so the fields must be kept as an ordered
            // list of pairs; a dictionary would lose one.
            var support = await store.AddSubmissionAsync(s_At, FormKind.Support, "support-form", [new("entry.1430327398", "不具合"), new("entry.100243702", ""), new("k", "a"), new("k", "b")]);
            // Only a larger id is asked for, not 2: a PostgreSQL sequence does not go back on a
            // rollback, so the failed insert may leave a gap.
            Assert.True(support > 1);
        }

        // Opened again, as after a restart: the schema is found in place and nothing is lost or doubled.
        using (var db = backend.Open())
        {
            var stored = await new StageStore(db).SubmissionsAsync();
            Assert.Equal([FormKind.Stage, FormKind.Support], stored.Select(s => s.Form));
            Assert.Equal(["entry.1541587066", "entry.8786057", "entry.9698291", "entry.990036030", "entry.696500641", "entry.1786345435"], stored[0].Fields.Select(f => f.Key));
            Assert.Equal("落ちる <b>&</b>\n二行", stored[0].Fields[2].Value);
            Assert.Equal("たろう😀", stored[0].Fields[0].Value);
            Assert.Equal([new("entry.1430327398", "不具合"), new("entry.100243702", ""), new("k", "a"), new("k", "b")], stored[1].Fields);
            Assert.Equal(s_At, stored[0].ReceivedAt);
            // Two submissions are stored but only one is pending here, because a support message
            // is not something a moderator can publish.
            var pending = Assert.Single(await new StageStore(db).PendingAsync());
            Assert.Equal(("落ちる <b>&</b>\n二行", "たろう😀", Stages.Good), (pending.Title, pending.UserName, pending.Stage));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Every_publication_is_a_new_version_pages_follow_versions_and_a_layout_is_published_once(string kind)
    {
        using var backend = new Backend(kind, cluster);
        using var db = backend.Open();
        var store = new StageStore(db);
        // An empty store reports version 0, so a reader that starts with since 0 is already up to
        // date.
        Assert.Equal((0L, 0), await Page(store, 0, 10));

        var first = await PublishAsync(store, "one", Stages.Good);
        var second = await PublishAsync(store, "two", Stages.OtherGood);
        Assert.Equal(Database.FirstPublishedId, first);
        Assert.Equal(first + 1, second);

        var (all, current) = await store.PublishedAsync(0, 10);
        Assert.Equal(2, current);
        Assert.Equal([(first, 1L, "one"), (second, 2L, "two")], all.Select(r => (r.Id, r.Version, r.Title)));
        // The version given is exclusive: 1 returns only the second stage, and 2 returns none. A
        // limit of 1 keeps the lowest version, so a reader can go on from there.
        Assert.Equal([second], (await store.PublishedAsync(1, 10)).Rows.Select(r => r.Id));
        Assert.Equal([first], (await store.PublishedAsync(0, 1)).Rows.Select(r => r.Id));
        Assert.Empty((await store.PublishedAsync(2, 10)).Rows);

        // The same layout from another slot, and an approval of a submission already decided.
        var again = await store.AddSubmissionAsync(s_At, FormKind.Stage, "stage-form", StageFields("copy", Stages.GoodFromAnotherSlot));
        var copy = StageRules.Shipped().Check(Stages.GoodFromAnotherSlot, out _)!;
        // A duplicate is an outcome, not an exception, and the submission stays pending so that a
        // moderator can still reject it.
        Assert.Equal(PublishOutcome.Duplicate, (await store.PublishAsync(again, copy.ToJson(), StageRules.LayoutKey(copy), s_At)).Outcome);
        Assert.NotNull(await store.PendingAsync(again));
        Assert.True(await store.RejectAsync(again, s_At));
        // The added "x" makes the layout key a new one, so the refusal can only come from the
        // submission having been rejected already.
        Assert.Equal(PublishOutcome.NotPending, (await store.PublishAsync(again, copy.ToJson(), StageRules.LayoutKey(copy) + "x", s_At)).Outcome);
        Assert.False(await store.EditAsync(again, "late", 2));
        // Neither the duplicate nor the late approval moved the version on from 2.
        Assert.Equal(2, (await store.PublishedAsync(0, 10)).Current);

        Assert.True(await store.AddClearAsync(first));
        Assert.True(await store.AddClearAsync(first));
        Assert.False(await store.AddClearAsync(999));
        Assert.Equal([2L, 0L], (await store.PublishedAsync(0, 10)).Rows.Select(r => r.Clears));
    }

    /// <summary>
    /// Eight submissions of one layout are approved at the same time through two open databases, as
    /// two servers would do it. Exactly one may win.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Two_moderators_approving_copies_of_one_layout_at_once_publish_it_once(string kind)
    {
        using var backend = new Backend(kind, cluster);
        using var db = backend.Open();
        using var otherInstance = backend.Open();
        var store = new StageStore(db);
        var data = StageRules.Shipped().Check(Stages.Good, out _)!;
        var ids = new List<long>();
        for (var n = 0; n < 8; n++)
        {
            ids.Add(await store.AddSubmissionAsync(s_At, FormKind.Stage, "stage-form", StageFields("t" + n, n % 2 == 0 ? Stages.Good : Stages.GoodFromAnotherSlot)));
        }

        // Even positions use one database object and odd ones the other, so a lock held inside a
        // single object would not be enough. All eight pass the same layout key.
        var outcomes = await Task.WhenAll(ids.Select((id, n) => Task.Run(() => new StageStore(n % 2 == 0 ? db : otherInstance).PublishAsync(id, data.ToJson(), StageRules.LayoutKey(data), s_At))));

        Assert.Equal(1, outcomes.Count(o => o.Outcome == PublishOutcome.Published));
        Assert.Equal(7, outcomes.Count(o => o.Outcome == PublishOutcome.Duplicate));
        var (rows, current) = await store.PublishedAsync(0, 10);
        Assert.Single(rows);
        // The seven losers took no version, and all of them are still pending.
        Assert.Equal(1, current);
        Assert.Equal(7, (await store.PendingAsync()).Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task A_database_of_a_newer_schema_is_refused_at_start_and_left_as_it_is(string kind)
    {
        using var backend = new Backend(kind, cluster);
        using (var db = backend.Open())
        {
            // Writes a version one above what this code knows. The open database goes on working,
            // as the next line shows, because the version is checked on opening.
            await db.WriteAsync(async (c, t) => await Database.Command(c, t, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", Database.SchemaVersion + 1)).ExecuteNonQueryAsync());
            await new StageStore(db).AddSubmissionAsync(s_At, FormKind.Support, "support-form", [new("k", "v")]);
        }

        var refused = Assert.Throws<InvalidOperationException>(() => backend.Open());
        Assert.Contains("is newer than this server", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reduces a page to its version and row count, so that an empty one can be compared with a
    /// plain tuple.
    /// </summary>
    private static async Task<(long Current, int Rows)> Page(StageStore store, long since, int limit)
    {
        var (rows, current) = await store.PublishedAsync(since, limit);
        return (current, rows.Count);
    }
}
