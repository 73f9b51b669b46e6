/*
 * Starts the stage server in process on a fresh database for each test that needs one, posts forms
 * to it over HTTP and reads the store back to see what was kept. One test drops the PostgreSQL
 * database under a running server, and another feeds bodies straight to the form parser. The last
 * drives the game's own senders, whose results come back through the game's frame loop: Off runs
 * server work away from that loop, and Pump steps frames until a request ends.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Plinkora.Server;
using Plinkora.Server.Forms;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>The game's hosted-form endpoints: the same wire as the receiver they replace, without its two faults.</summary>
[Collection(PostgresCollection.Name)]
public sealed class FormTests(PostgresCluster cluster)
{
    /// <summary>
    /// Relative to the server's address; the form id in it must match StageFormId in
    /// Backend.Options.
    /// </summary>
    private const string Stage = "forms/d/stage-form/formResponse";

    /// <summary>
    /// Each row gives a name for failure messages, the path, the content type (null sends none),
    /// the body and the expected status. Body characters up to U+00FF each stand for one byte.
    /// </summary>
    public static TheoryData<string, string, string?, string, HttpStatusCode> Posts() => new()
    {
        { "the stage form", Stage, FormBody.MediaType, "entry.1=ok", HttpStatusCode.OK },
        { "the support form", "forms/d/support-form/formResponse", FormBody.MediaType, "entry.1=ok", HttpStatusCode.OK },
        { "the type with its charset", Stage, FormBody.MediaType + "; charset=UTF-8", "entry.1=ok", HttpStatusCode.OK },
        { "the type in capitals", Stage, "Application/X-WWW-Form-Urlencoded", "entry.1=ok", HttpStatusCode.OK },
        { "another form", "forms/d/other-form/formResponse", FormBody.MediaType, "entry.1=no", HttpStatusCode.NotFound },
        { "another path of the form", "forms/d/stage-form/viewform", FormBody.MediaType, "entry.1=no", HttpStatusCode.NotFound },
        { "JSON", Stage, "application/json", "{}", HttpStatusCode.UnsupportedMediaType },
        { "a type that only starts like the form type", Stage, FormBody.MediaType + "EVIL", "entry.1=no", HttpStatusCode.UnsupportedMediaType },
        { "another charset", Stage, FormBody.MediaType + "; charset=iso-8859-1", "entry.1=no", HttpStatusCode.UnsupportedMediaType },
        { "no type", Stage, null, "entry.1=no", HttpStatusCode.UnsupportedMediaType },
        { "percent-escaped bytes that are not UTF-8", Stage, FormBody.MediaType, "k=%FF%FE", HttpStatusCode.BadRequest },
        { "an escaped lone continuation byte", Stage, FormBody.MediaType, "k=a%80b", HttpStatusCode.BadRequest },
        { "raw bytes that are not UTF-8", Stage, FormBody.MediaType, "k=\u00FF\u00FE", HttpStatusCode.BadRequest },
        { "a body over the cap", Stage, FormBody.MediaType, "k=" + new string('x', 4096), HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(Posts))]
    public async Task A_post_is_answered_as_the_game_expects_and_only_what_is_accepted_is_stored(string name, string path, string? type, string body, HttpStatusCode expected)
    {
        using var backend = new Backend("sqlite", cluster);
        var options = backend.Options();
        // Small enough that the 4098-byte body of the last row is over the cap while the other
        // rows stay far below it.
        options.MaxBodyBytes = 1024;
        await using var server = StageServer.Create(options, log: _ => { });
        await server.StartAsync();
        using var client = new HttpClient();
        // Raw bytes: the high characters of the table stand for single bytes, as a broken client would send them.
        using var content = new ByteArrayContent(body.Select(c => (byte)c).ToArray());
        // ByteArrayContent sets no content type by itself, so skipping this really sends a request
        // without the header.
        if (type is not null)
        {
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        }

        var answer = await client.PostAsync(new Uri(server.Address, path), content);

        Assert.True(expected == answer.StatusCode, name + ": " + answer.StatusCode);
        // Reading the store as well as the status catches a post that is refused but still kept,
        // or accepted but lost.
        Assert.Equal(expected == HttpStatusCode.OK ? 1 : 0, (await server.Store.SubmissionsAsync()).Count);
        if (expected == HttpStatusCode.OK)
        {
            Assert.Contains("Your response has been recorded", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_get_of_the_form_is_not_allowed_and_the_service_listens_on_loopback()
    {
        using var backend = new Backend("sqlite", cluster);
        await using var server = StageServer.Create(backend.Options(), log: _ => { });
        // The options ask for port 0, so the system picks a free port and the address is read only
        // after the start.
        await server.StartAsync();
        using var client = new HttpClient();
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await client.GetAsync(new Uri(server.Address, Stage))).StatusCode);
        Assert.Equal(IPAddress.Loopback.ToString(), server.Address.Host);
    }

    [Fact]
    public async Task A_post_after_the_database_is_gone_is_answered_503_and_a_sign_in_without_a_form_is_refused()
    {
        using var backend = new Backend("postgres", cluster);
        await using var server = StageServer.Create(backend.Options("token"), log: _ => { });
        await server.StartAsync();
        using var client = new HttpClient();
        FormUrlEncodedContent Form() => new([new(StageStore.TitleField, "t"), new(StageStore.StageField, Stages.Good)]);
        // This post succeeds first, which shows that the later 503 comes from the dropped database
        // and not from the setup.
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync(new Uri(server.Address, Stage), Form())).StatusCode);

        var name = new Npgsql.NpgsqlConnectionStringBuilder(backend.Postgres).Database;
        // A database cannot be dropped over a connection to itself, so this one goes to
        // "postgres". DROP DATABASE takes no parameter for the name, hence the joined string, and
        // FORCE ends the sessions the server still holds, which would otherwise block the drop.
        await using (var admin = new Npgsql.NpgsqlConnection(cluster.ConnectionString("postgres")))
        {
            await admin.OpenAsync();
            await using var drop = new Npgsql.NpgsqlCommand("DROP DATABASE " + name + " WITH (FORCE)", admin);
            await drop.ExecuteNonQueryAsync();
        }

        using var answer = await client.PostAsync(new Uri(server.Address, Stage), Form());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, answer.StatusCode);
        Assert.DoesNotContain("recorded", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        // The token is the configured one, but it is sent as JSON instead of a form, and the
        // answer must still be 401.
        using var json = new StringContent("{\"token\":\"token\"}", Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.Unauthorized, (await client.PostAsync(new Uri(server.Address, "moderate/signin"), json)).StatusCode);
    }

    /// <summary>
    /// The expected array alternates keys and values. In "t=a+b%2Bc&amp;e=" the plus becomes a
    /// space, %2B becomes a plus and "e" gets an empty value. An empty pair between two ampersands
    /// is dropped, a key without "=" has an empty value, and incomplete escapes such as "%4" stay
    /// as written.
    /// </summary>
    [Theory]
    [InlineData("a=1&b=2", new[] { "a", "1", "b", "2" })]
    [InlineData("t=a+b%2Bc&e=", new[] { "t", "a b+c", "e", "" })]
    [InlineData("k=%E4%B8%8D%E5%85%B7%E5%90%88%F0%9F%98%80", new[] { "k", "不具合😀" })]
    [InlineData("x&&y=%0D%0A%26%3D", new[] { "x", "", "y", "\r\n&=" })]
    [InlineData("p=100%&q=%4", new[] { "p", "100%", "q", "%4" })]
    [InlineData("", new string[0])]
    public void Form_bodies_are_read_in_order_and_decoded(string body, string[] flat)
    {
        var fields = FormBody.Parse(Encoding.UTF8.GetBytes(body));
        Assert.NotNull(fields);
        Assert.Equal(flat, fields.SelectMany(f => new[] { f.Key, f.Value }));
    }

    [Fact]
    public void The_game_s_own_senders_post_a_stage_and_a_support_request_that_are_stored_field_for_field()
    {
        using var backend = new Backend("sqlite", cluster);
        // The test method is synchronous because it steps the game's frames itself, so the server
        // is disposed in the finally block instead of by await using.
        var server = StageServer.Create(backend.Options(), log: _ => { });
        // Started off the frame loop's context: Kestrel's start-up must not wait for frames nobody steps.
        Off(async () => { await server.StartAsync(); return 0; });
        try
        {
            using var game = new TestGame();
            var settings = new App.Services.NetworkSettings(server.Address, "stage-form", "support-form", server.Address);
            var sender = App.Editor.SendEditStage.Create();
            sender.Configure(settings);
            var support = App.Services.AppSupport.Create();
            support.Configure(settings);

            // The emoji, markup and line break must survive form encoding and storage unchanged;
            // the last assertion compares them exactly.
            var sent = sender.Request("たろう😀", "user-7", "落ちる <b>&</b>\n二行", Stages.Good);
            Assert.True(Pump(game, () => sent.Fired || sent.Canceled), "the stage post never completed");
            // Sent only after the stage post has completed, so the stored order checked below is
            // certain.
            var help = support.Request(App.Services.SupportCategory.Issue, "a@b.c", "止まる");
            Assert.True(Pump(game, () => help.Fired || help.Canceled), "the support post never completed");
            // Pump also returns true for a cancelled request, so success is checked separately
            // here.
            Assert.True(sent.Result, sent.Error?.Message);
            Assert.True(help.Result, help.Error?.Message);

            var stored = Off(() => server.Store.SubmissionsAsync());
            Assert.Equal([FormKind.Stage, FormKind.Support], stored.Select(s => s.Form));
            // Pins the field names and their order as the game's sender puts them on the wire.
            Assert.Equal(
                ["entry.1541587066", "entry.8786057", "entry.9698291", "entry.990036030", "entry.696500641", "entry.1786345435"],
                stored[0].Fields.Select(f => f.Key));
            Assert.Equal("不具合", stored[1].Fields[0].Value);
            // Two submissions are stored but only the stage one is pending: a support request does
            // not enter that list.
            var pending = Assert.Single(Off(() => server.Store.PendingAsync()));
            Assert.Equal(("たろう😀", "user-7", "落ちる <b>&</b>\n二行", Stages.Good), (pending.UserName, pending.UserId, pending.Title, pending.Stage));
        }
        finally
        {
            Off(async () => { await server.DisposeAsync(); return 0; });
        }
    }

    // Off the frame loop's context, which only stepping frames would drain.
    private static T Off<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    // The transfer runs on the network's threads and comes back through the frame loop: step until it has.
    private static bool Pump(TestGame game, Func<bool> condition)
    {
        var sync = game.Host.Runtime.Sync;
        // Bounded so that a lost answer fails the test instead of hanging it: 4000 rounds of at
        // most 25 ms waiting come to about 100 seconds, plus the time spent in the steps.
        for (var i = 0; i < 4000 && !condition(); i++)
        {
            game.Step();
            if (!condition())
            {
                // Sleeps between frames until the loop has work queued, or 25 ms at most, so
                // frames are not burnt while the network is busy.
                SpinWait.SpinUntil(() => sync.Pending > 0, 25);
            }
        }

        return condition();
    }
}
