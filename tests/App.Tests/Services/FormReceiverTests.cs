/*
 * Exercises the path of a player's form post from the HTTP endpoint through a line-based
 * submission file to the exported stage table. The slow tests run a real Kestrel server on a free
 * port, one of them with the game's own senders as clients; the others call the store, the form
 * parser and the exporter directly. SubmissionStore appends numbered lines and reads them back,
 * and StageExport turns the stage submissions into table rows, giving a reason for those it skips.
 * A store must be open before a receiver is built on it, and the server is stopped before the
 * store is disposed.
 */
using System.Net;
using System.Text;
using Engine;
using Microsoft.AspNetCore.Builder;
using Plinkora.Tools.FormReceiver;

namespace App.Tests.Services;

/// <summary>The authors' receiver: what it stores, what it refuses, and the published-stage rows it exports.</summary>
public sealed class FormReceiverTests : IDisposable
{
    private const string Start = "{\"i\":1001,\"t\":0,\"x\":-150,\"y\":425,\"a\":0}";
    private const string Goal = "{\"i\":1002,\"t\":0,\"x\":180,\"y\":-390,\"a\":0}";
    /// <summary>
    /// A layout that passes the export rules: a start and a goal under "ro" and one object under
    /// "io". The refused cases below are mostly this shape with one thing broken.
    /// </summary>
    private const string Stage = "{\"i\":2,\"ro\":[" + Start + "," + Goal + "],\"lo\":[],\"io\":[{\"i\":3,\"t\":1,\"x\":25,\"y\":0,\"a\":90}]}";

    /// <summary>
    /// Read once from the game's own content, so the kinds accepted here follow the shipped master
    /// data and not a list kept in the test.
    /// </summary>
    private static readonly HashSet<int> s_Kinds = StageExport.ReadKinds(Path.Combine(Resources.ContentRoot, "Data", "StageObjectMaster.json"));

    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "plinkora-receiver-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder must exist before a test opens a store or appends to the file inside it.
    /// </summary>
    public FormReceiverTests() => Directory.CreateDirectory(m_Dir);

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

    private string StorePath => Path.Combine(m_Dir, "submissions.jsonl");

    private static readonly DateTimeOffset s_At = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A fixed time keeps the stored lines independent of the clock and lets the read-back be
    /// compared for equality.
    /// </summary>
    private static KeyValuePair<string, string>[] StageFields(string title, string stage, string user = "たろう", string id = "u-1") =>
    [
        new(StageExport.UserNameField, user), new(StageExport.UserIdField, id), new(StageExport.TitleField, title),
        new(StageExport.StageField, stage), new("entry.696500641", "1.0.0"), new("entry.1786345435", "Desktop x64 Linux"),
    ];

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only after the start and is
    /// read from the running app. Callers pass the returned app to Stop in a finally block.
    /// </summary>
    private static (WebApplication App, Uri Address) StartReceiver(SubmissionStore store, ReceiverOptions? options = null)
    {
        options ??= new ReceiverOptions { Port = 0, StageFormId = "stage-form", SupportFormId = "support-form" };
        var app = Receiver.Build(options, store, log: _ => { });
        // Started off the frame loop's context: Kestrel's start-up must not wait for frames nobody steps.
        Task.Run(() => app.StartAsync()).GetAwaiter().GetResult();
        return (app, Receiver.Address(app));
    }

    /// <summary>
    /// Runs on the thread pool for the same reason as the start: blocking on the frame loop's
    /// thread would deadlock if a continuation were posted back to it.
    /// </summary>
    private static void Stop(WebApplication app) => Task.Run(async () =>
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }).GetAwaiter().GetResult();

    [Fact]
    [Trait("Category", "Slow")]
    public void A_stage_sent_by_the_game_is_stored_exported_and_loads_as_a_published_stage()
    {
        using var data = new DataTestEnvironment();
        data.Host.EnterMainThread();
        using var store = new SubmissionStore(StorePath);
        var (app, address) = StartReceiver(store);
        try
        {
            var settings = new NetworkSettings(address, "stage-form", "support-form", address);
            var sender = SendEditStage.Create();
            sender.Configure(settings);
            var support = AppSupport.Create();
            support.Configure(settings);

            // The title carries markup, an ampersand and a line break, and the name an emoji, so a
            // mistake in escaping at any stage between sender and table row shows up in the
            // asserts below.
            var sent = sender.Request("たろう😀", "user-7", "落ちる <b>&</b>\n二行", Stage);
            // The request advances as frames are stepped, so the test pumps the host until the
            // action fires. The support request goes out only afterwards, which fixes the order of
            // the two stored lines.
            Assert.True(NetWorld.Pump(data.Host, () => sent.Fired), "the stage post never completed");
            var help = support.Request(SupportCategory.Issue, "a@b.c", "止まる");
            Assert.True(NetWorld.Pump(data.Host, () => help.Fired), "the support post never completed");
            Assert.True(sent.Result, sent.Error?.Message);
            Assert.True(help.Result, help.Error?.Message);

            // Reading is lenient and reports damaged lines through the callback; failing there
            // means that a warning alone is enough to break the test.
            var stored = SubmissionStore.Read(StorePath, w => Assert.Fail(w));
            Assert.Equal([FormKind.Stage, FormKind.Support], stored.Select(s => s.Form));
            Assert.Equal(
                ["entry.1541587066", "entry.8786057", "entry.9698291", "entry.990036030", "entry.696500641", "entry.1786345435"],
                stored[0].Fields.Select(f => f.Key));
            Assert.Equal("落ちる <b>&</b>\n二行", stored[0].Field(StageExport.TitleField));
            Assert.Equal("不具合", stored[1].Field("entry.1430327398"));

            // Passing null means there is no existing table, so the new row gets id 1, the id
            // looked up after the boot. Added lists submission ids, not row ids.
            var export = StageExport.Run(stored, null, s_Kinds.Contains, groupId: 2);
            Assert.Equal([stored[0].Id], export.Added);
            Assert.Empty(export.Skipped);

            // The exported text replaces the shipped table and the game boots on it, which shows
            // that the game's own loader accepts the exporter's format.
            data.UseTables(new Dictionary<string, string?> { ["EveryoneStageMaster"] = export.Json });
            var booted = data.Boot();
            var row = booted.Master!.Find<EveryoneStageMasterData>(1);
            Assert.NotNull(row);
            Assert.Equal(2, row.GroupId);
            Assert.Equal("たろう😀", row.UserName);
            Assert.Equal("user-7", row.UserId);
            Assert.Equal("落ちる <b>&</b>\n二行", row.Title);
            // Comparing the JSON text proves that the stage survives the whole round trip
            // unchanged, including the order of its properties.
            Assert.Equal(Stage, row.StageData?.ToJson());
        }
        finally
        {
            Stop(app);
        }
    }

    [Fact]
    [Trait("Category", "Slow")]
    public async Task The_receiver_answers_only_its_forms_and_stores_nothing_it_refuses()
    {
        using var store = new SubmissionStore(StorePath);
        // The limit of 1024 bytes is set low so that a small body can exceed it: 4096 letters plus
        // "entry.1=" make 4104 bytes.
        var app = Receiver.Build(new ReceiverOptions { Port = 0, StageFormId = "stage-form", SupportFormId = "support-form", MaxBodyBytes = 1024 }, store, log: _ => { });
        await app.StartAsync();
        try
        {
            var address = Receiver.Address(app);
            using var client = new HttpClient();
            async Task<HttpStatusCode> Post(string path, HttpContent content) => (await client.PostAsync(new Uri(address, path), content)).StatusCode;
            FormUrlEncodedContent Form(string value) => new([new("entry.1", value)]);

            Assert.Equal(HttpStatusCode.OK, await Post("forms/d/stage-form/formResponse", Form("ok")));
            Assert.Equal(HttpStatusCode.OK, await Post("forms/d/support-form/formResponse", Form("ok")));
            Assert.Equal(HttpStatusCode.NotFound, await Post("forms/d/other-form/formResponse", Form("no")));
            Assert.Equal(HttpStatusCode.NotFound, await Post("forms/d/stage-form/viewform", Form("no")));
            // The path is right here and only the content type differs, so the refusal comes from
            // the body's type and not from the routing.
            Assert.Equal(HttpStatusCode.UnsupportedMediaType, await Post("forms/d/stage-form/formResponse", new StringContent("{}", Encoding.UTF8, "application/json")));
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Post("forms/d/stage-form/formResponse", Form(new string('x', 4096))));
            Assert.Equal(HttpStatusCode.MethodNotAllowed, (await client.GetAsync(new Uri(address, "forms/d/stage-form/formResponse"))).StatusCode);

            // Seven requests were made and two lines exist, so a refused one leaves no trace in
            // the file. The ids start at 1 and follow the order of arrival.
            Assert.Equal([(1L, FormKind.Stage), (2L, FormKind.Support)], SubmissionStore.Read(StorePath, w => Assert.Fail(w)).Select(s => (s.Id, s.Form)));
            // Without a configured host the receiver listens on the loopback address, out of reach
            // of other machines.
            Assert.Equal(IPAddress.Loopback.ToString(), address.Host);
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    [Fact]
    public void A_line_torn_by_a_crash_is_skipped_and_the_store_goes_on_after_it()
    {
        using (var store = new SubmissionStore(StorePath))
        {
            store.Append(s_At, FormKind.Stage, "stage-form", StageFields("one", Stage));
            store.Append(s_At, FormKind.Support, "support-form", [new("entry.1430327398", "ご意見"), new("entry.100243702", "")]);
        }

        // The receiver was killed half-way through writing a third line.
        var whole = SubmissionStore.ToLine(new Submission(3, s_At, FormKind.Stage, "stage-form", StageFields("three", Stage)));
        File.AppendAllText(StorePath, whole[..(whole.Length / 2)]);

        using (var store = new SubmissionStore(StorePath))
        {
            // The torn line does not count as a submission, so id 3 is still free. The new record
            // must also start on a line of its own, or it would be glued to the fragment and lost
            // with it.
            var next = store.Append(s_At, FormKind.Stage, "stage-form", StageFields("four", Stage));
            Assert.Equal(3, next.Id);
        }

        var warnings = new List<string>();
        var read = SubmissionStore.Read(StorePath, warnings.Add);
        Assert.Equal([1L, 2L, 3L], read.Select(s => s.Id));
        // The middle entry is a support form without a title field, and Field answers null for a
        // field that is missing.
        Assert.Equal(["one", null, "four"], read.Select(s => s.Field(StageExport.TitleField)));
        Assert.Equal([new("entry.1430327398", "ご意見"), new("entry.100243702", "")], read[1].Fields);
        Assert.Equal(s_At, read[0].ReceivedAt);
        Assert.Contains("line 3", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Each_answered_submission_is_already_in_the_file()
    {
        // The store stays open for the whole loop, so the count can match only if Append has
        // pushed its line out to the file before it returns, and if the file may be read by others
        // meanwhile.
        using var store = new SubmissionStore(StorePath);
        for (var n = 1; n <= 3; n++)
        {
            store.Append(s_At, FormKind.Stage, "stage-form", StageFields("t" + n, Stage));
            // Read by another handle while the store is still open, as after a kill.
            Assert.Equal(n, SubmissionStore.Read(StorePath, w => Assert.Fail(w)).Count);
        }
    }

    [Theory]
    [InlineData("a=1&b=2", new[] { "a", "1", "b", "2" })]
    [InlineData("t=a+b%2Bc&e=", new[] { "t", "a b+c", "e", "" })]
    [InlineData("k=%E4%B8%8D%E5%85%B7%E5%90%88%F0%9F%98%80", new[] { "k", "不具合😀", })]
    [InlineData("x&&y=%0D%0A%26%3D", new[] { "x", "", "y", "\r\n&=" })]
    [InlineData("", new string[0])]
    public void Form_bodies_are_read_in_order_and_decoded(string body, string[] flat)
    {
        // The expected list is flat, key then value. A plus sign becomes a space while %2B stays a
        // plus, a key without "=" gets an empty value, and the empty pair in "x&&y" is dropped.
        // Decoding must follow the splitting: in the fourth row %26 and %3D turn into "&" and "="
        // inside the value.
        var fields = Receiver.ParseForm(body);
        Assert.Equal(flat, fields.SelectMany(f => new[] { f.Key, f.Value }));
    }

    /// <summary>
    /// Each row holds a label, the stage text and a fragment of the expected reason. The last one
    /// changes just the leading "i" from 2 to 9 and is still a duplicate, so that number plays no
    /// part in comparing layouts.
    /// </summary>
    public static TheoryData<string, string, string> Refused() => new()
    {
        { "not json", "stage!", "does not read" },
        { "not a stage", "[1,2]", "does not read" },
        { "empty stage text", "", "no stage text" },
        { "unknown kind", "{\"i\":1,\"ro\":[" + Start + "," + Goal + "],\"lo\":[{\"i\":4242,\"t\":0,\"x\":0,\"y\":0,\"a\":0}],\"io\":[]}", "editor's rules" },
        { "off the board", "{\"i\":1,\"ro\":[" + Start + "," + Goal + "],\"lo\":[],\"io\":[{\"i\":1,\"t\":1,\"x\":0,\"y\":900,\"a\":0}]}", "editor's rules" },
        { "no goal", "{\"i\":1,\"ro\":[" + Start + "],\"lo\":[],\"io\":[]}", "editor's rules" },
        { "same layout from another slot", Stage.Replace("{\"i\":2,", "{\"i\":9,", StringComparison.Ordinal), "already in the table" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Export_skips_a_stage_that_does_not_belong_in_the_table_with_its_reason(string name, string stage, string reason)
    {
        // The existing table already holds the layout of Stage under row id 7, which is what the
        // duplicate case collides with.
        var existing = "{\"Items\":[{\"m_Id\":7,\"m_GroupId\":3,\"m_UserName\":\"Ann\",\"m_UserId\":\"a\",\"m_Title\":\"Kept\",\"m_StageData\":" + Stage + "}]}";
        var good = "{\"i\":1,\"ro\":[" + Start + "," + Goal + "],\"lo\":[],\"io\":[{\"i\":1,\"t\":1,\"x\":0,\"y\":0,\"a\":45}]}";
        // The bad submission comes first, so the test also shows that a refusal does not stop the
        // export of what follows.
        var submissions = new[]
        {
            new Submission(1, s_At, FormKind.Stage, "stage-form", StageFields("bad", stage)),
            new Submission(2, s_At, FormKind.Stage, "stage-form", StageFields("good", good)),
        };

        var result = StageExport.Run(submissions, existing, s_Kinds.Contains);

        var skipped = Assert.Single(result.Skipped);
        Assert.Equal(1, skipped.SubmissionId);
        Assert.Contains(reason, skipped.Reason, StringComparison.Ordinal);
        Assert.Equal([2L], result.Added);
        Assert.Contains("\"m_Title\": \"Kept\"", result.Json, StringComparison.Ordinal);
        // New rows continue after the existing ids: the table had 7, so the accepted stage becomes
        // 8. The skipped submission uses up no id.
        Assert.Contains("\"m_Id\": 8,", result.Json, StringComparison.Ordinal);
        Assert.Contains("\"m_StageData\": " + good, result.Json, StringComparison.Ordinal);
        Assert.DoesNotContain("\"bad\"", result.Json, StringComparison.Ordinal);
        // The label exists to make the case readable in the test runner; the discard marks it as
        // used.
        _ = name;
    }

    [Fact]
    public void Export_takes_only_accepted_stage_submissions_once_each_and_is_repeatable()
    {
        var other = "{\"i\":1,\"ro\":[" + Start + "," + Goal + "],\"lo\":[],\"io\":[{\"i\":2,\"t\":1,\"x\":10,\"y\":10,\"a\":0}]}";
        var submissions = new[]
        {
            new Submission(1, s_At, FormKind.Stage, "stage-form", StageFields("first", Stage, "A", "a")),
            new Submission(2, s_At, FormKind.Support, "support-form", [new("entry.1430327398", "ご意見")]),
            new Submission(3, s_At, FormKind.Stage, "stage-form", StageFields("again", Stage, "B", "b")),
            new Submission(4, s_At, FormKind.Stage, "stage-form", StageFields("not accepted", other)),
            new Submission(5, s_At, FormKind.Stage, "stage-form", StageFields("   ", other)),
        };

        // Of the four accepted ids, 1 is exported, 3 repeats its layout within the same run and 5
        // has a title of blanks. Submission 2 is a support form and is passed over without an
        // entry in Skipped, and so is 4, which is not in the set.
        var first = StageExport.Run(submissions, null, s_Kinds.Contains, only: new HashSet<long> { 1, 2, 3, 5 });

        Assert.Equal([1L], first.Added);
        Assert.Equal([(3L, "the stage is already in the table"), (5L, "no title")], first.Skipped.Select(s => (s.SubmissionId, s.Reason)));

        // The first result is fed back in with no filter. Submission 1 is now recognised by its
        // layout in the table, so only 4 is new and takes row id 2.
        var second = StageExport.Run(submissions, first.Json, s_Kinds.Contains);
        Assert.Equal([4L], second.Added);
        Assert.DoesNotContain(second.Skipped, s => s.SubmissionId == 4);
        Assert.Contains("\"m_Id\": 1,", second.Json, StringComparison.Ordinal);
        Assert.Contains("\"m_Id\": 2,", second.Json, StringComparison.Ordinal);
        Assert.True(second.Json.IndexOf("\"first\"", StringComparison.Ordinal) < second.Json.IndexOf("\"not accepted\"", StringComparison.Ordinal));
        // The opening lines must match exactly, so that a repeated export adds to the table
        // without rewriting the rows already there.
        Assert.Equal(first.Json.Split('\n')[..9], second.Json.Split('\n')[..9]);
        // An invalid group is a caller's mistake and throws, unlike a bad stage, which is skipped
        // with a reason.
        Assert.Throws<ArgumentOutOfRangeException>(() => StageExport.Run(submissions, null, s_Kinds.Contains, groupId: 4));
    }
}
