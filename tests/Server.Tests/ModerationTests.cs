/*
 * Drives a stage server running inside the test process through HTTP, then checks its answers
 * against what the server's own store holds. The HTTP tests follow one path: open a Backend on
 * SQLite, start a server on it, send stages through the public form as a player would, read their
 * ids from the store's pending list, and approve, edit or reject them with the moderator token.
 * Submitting has to come first, because an approval is addressed by the id the store gave. The
 * last test needs no server and puts two stages straight through the stage lab.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Plinkora.Server;
using Plinkora.Server.Stages;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>Moderation over HTTP: the token gate, what an approval refuses and why, and the published list it feeds.</summary>
[Collection(PostgresCollection.Name)]
public sealed class ModerationTests(PostgresCluster cluster)
{
    /// <summary>
    /// The wrong bearer token in the refusal theory is this text with one letter added, so a check
    /// that compared only the beginning would be caught.
    /// </summary>
    private const string Token = "correct horse battery staple";

    /// <summary>
    /// The paths have no leading slash because they are resolved against the client's BaseAddress.
    /// The sign-in route is left out, since it has to be reachable without the token; the refusal
    /// test posts to it separately.
    /// </summary>
    private static readonly (string Method, string Path)[] s_Routes =
    [
        ("GET", "moderate/"), ("GET", "moderate"), ("GET", "moderate/api/pending"), ("GET", "moderate/api/verdict/1"), ("GET", "moderate/board/1.svg"),
        ("POST", "moderate/submissions/1/edit"), ("POST", "moderate/submissions/1/approve"), ("POST", "moderate/submissions/1/reject"),
    ];

    /// <summary>
    /// Starts a server and a client for it; the caller disposes both. A null token starts the
    /// server with moderation turned off, which the refusal theory relies on.
    /// </summary>
    private static async Task<(StageServer Server, HttpClient Client)> StartAsync(Backend backend, string? token = Token)
    {
        var server = StageServer.Create(backend.Options(token), log: _ => { });
        await server.StartAsync();
        // With redirects followed, a successful moderator post would show the status of the page
        // it leads to. Turning that off lets the tests assert the redirect itself.
        return (server, new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = server.Address });
    }

    /// <summary>
    /// Sends a stage as a player does, without a token. The author is the same for each submission,
    /// and the published list test later expects exactly "Ann" and "u-ann".
    /// </summary>
    private static async Task SubmitAsync(HttpClient client, string title, string stage)
    {
        using var form = new FormUrlEncodedContent([new(StageStore.UserNameField, "Ann"), new(StageStore.UserIdField, "u-ann"), new(StageStore.TitleField, title), new(StageStore.StageField, stage)]);
        // The form answers OK for broken stages and blank titles too: the approval theory sends
        // them through here, and they are refused only when a moderator approves them.
        Assert.Equal(HttpStatusCode.OK, (await client.PostAsync("forms/d/stage-form/formResponse", form)).StatusCode);
    }

    /// <summary>
    /// Builds a new message for each call, because HttpClient refuses to send the same
    /// HttpRequestMessage twice.
    /// </summary>
    private static HttpRequestMessage Request(string method, string path, string? bearer = null, string? cookie = null)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), path);
        if (method == "POST")
        {
            // These values would leave a trace if an edit got past the gate: the title would no
            // longer be "waiting" and the group would be 3 instead of 1.
            request.Content = new FormUrlEncodedContent([new("title", "hacked"), new("group", "3")]);
        }

        if (bearer is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        }

        if (cookie is not null)
        {
            request.Headers.Add("Cookie", "plinkora-moderator=" + cookie);
        }

        return request;
    }

    /// <summary>
    /// Each case tries the whole route table with one kind of bad credential. The last case turns
    /// the question round: the token is right, but the server was started without one, so it must
    /// be refused as well.
    /// </summary>
    [Theory]
    [InlineData("no token at all", null, null, true)]
    [InlineData("a wrong bearer token", "correct horse battery stapler", null, true)]
    [InlineData("the token itself as the cookie", null, Token, true)]
    [InlineData("a made-up cookie", null, "00", true)]
    [InlineData("the right token with moderation turned off", Token, null, false)]
    public async Task Every_moderation_route_refuses_without_the_token_and_changes_nothing(string name, string? bearer, string? cookie, bool moderationOn)
    {
        using var backend = new Backend("sqlite", cluster);
        var (server, client) = await StartAsync(backend, moderationOn ? Token : null);
        await using (server)
        using (client)
        {
            // Gives the server something to give away or change, so that the checks on the body
            // and on the store below can fail.
            await SubmitAsync(client, "waiting", Stages.Good);
            foreach (var (method, path) in s_Routes)
            {
                using var answer = await client.SendAsync(Request(method, path, bearer, cookie));
                // The case name, method and path go into the message because one case covers the
                // whole table, and a bare status would not tell which route let the request in.
                Assert.True(answer.StatusCode == HttpStatusCode.Unauthorized, name + ": " + method + " " + path + " answered " + answer.StatusCode);
                Assert.DoesNotContain("waiting", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
            }

            // Signing in takes the token itself, and nothing when moderation is off.
            using var signIn = await client.PostAsync("moderate/signin", new FormUrlEncodedContent([new("token", moderationOn ? Token + " " : Token)]));
            // With moderation on, the posted token has a space at its end, so this also holds
            // sign-in to an exact match without trimming. With moderation off, the exact token is
            // posted and must still be refused.
            Assert.Equal(HttpStatusCode.Unauthorized, signIn.StatusCode);
            Assert.False(signIn.Headers.Contains("Set-Cookie"), name + ": a refused sign-in set a cookie");
            var pending = Assert.Single(await server.Store.PendingAsync());
            // Group 1 is what a submission has before any edit. Together with the empty published
            // list below, this shows that none of the edit, approve and reject posts took effect.
            Assert.Equal(("waiting", 1), (pending.Title, pending.GroupId));
            Assert.Empty((await server.Store.PublishedAsync(0, 10)).Rows);
        }
    }

    /// <summary>
    /// Each row holds a case name, the stage text, the title and the expected refusal, where null
    /// means that the stage is published. A refusal is matched as a part of the stored text, so a
    /// row may give just the telling words, as "outside the board" does.
    /// </summary>
    public static TheoryData<string, string, string, string?> Approvals() => new()
    {
        { "a stage its recorded solution clears", Stages.Good, "t", null },
        { "no title", Stages.Good, " ", "m_Title: the title is empty" },
        { "not a stage", "[1,2]", "t", "m_StageData: the stage text does not read" },
        { "an unknown kind", Stages.UnknownKind, "t", "m_StageData: the stage breaks the editor's rules: object kind 4242 is not known" },
        { "a piece off the board", Stages.OffTheBoard, "t", "outside the board" },
        { "a solution that misses", Stages.SolutionMissesTheGoal, "t", "m_StageData: the proof failed: the recorded solution does not clear" },
        { "an empty board that clears", Stages.EmptyBoardClears, "t", "m_StageData: the proof failed: the empty board clears by itself" },
    };

    /// <summary>
    /// Runs each row through submit and approve on a server of its own, so the single pending or
    /// published row can only be the one this case sent.
    /// </summary>
    [Theory]
    [MemberData(nameof(Approvals))]
    public async Task An_approval_publishes_only_a_stage_that_keeps_the_rules_and_passes_the_proof(string name, string stage, string title, string? refusal)
    {
        using var backend = new Backend("sqlite", cluster);
        var (server, client) = await StartAsync(backend);
        await using (server)
        using (client)
        {
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
            await SubmitAsync(client, title, stage);
            var id = Assert.Single(await server.Store.PendingAsync()).Id;

            using var answer = await client.PostAsync("moderate/submissions/" + id + "/approve", null);

            // An approval redirects whether the stage was published or refused, so the status says
            // nothing about the outcome. The store has to be asked.
            Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
            var published = (await server.Store.PublishedAsync(0, 10)).Rows;
            if (refusal is null)
            {
                Assert.Empty(await server.Store.PendingAsync());
                // The published text must equal the submitted text character for character, so
                // reading and writing the stage again on approval must not reorder or reformat it.
                Assert.Equal(stage, Assert.Single(published).Stage);
            }
            else
            {
                Assert.Empty(published);
                var pending = Assert.Single(await server.Store.PendingAsync());
                // A refused submission stays pending with its reason attached. If no reason was
                // stored, the expression is null, which Assert.True also treats as a failure.
                Assert.True(pending.Refusal?.Contains(refusal, StringComparison.Ordinal), name + ": " + pending.Refusal);
                // The moderator page carries the reason escaped, so the expected text goes through
                // the same escaping before the comparison.
                Assert.Contains(BoardDrawing.Escape(pending.Refusal!), await client.GetStringAsync("moderate/"), StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// Follows three submissions to different ends: the first is edited and published, the second
    /// is published as sent, and the third, a copy of the first, is refused and then rejected.
    /// </summary>
    [Fact]
    public async Task Edits_reach_the_published_row_a_copy_of_a_published_layout_is_refused_and_the_list_pages_by_version()
    {
        using var backend = new Backend("sqlite", cluster);
        var (server, client) = await StartAsync(backend);
        await using (server)
        using (client)
        {
            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
            await SubmitAsync(client, "first", Stages.Good);
            await SubmitAsync(client, "second", Stages.OtherGood);
            await SubmitAsync(client, "copy", Stages.GoodFromAnotherSlot);
            // The rest of the test relies on the pending list being in order of submission: index
            // 0 is "first", 1 is "second" and 2 is "copy".
            var ids = (await server.Store.PendingAsync()).Select(p => p.Id).ToList();

            Assert.Equal(HttpStatusCode.Redirect, (await client.PostAsync("moderate/submissions/" + ids[0] + "/edit", new FormUrlEncodedContent([new("title", "  Renamed  "), new("group", "3")]))).StatusCode);
            // Group 3 was accepted above and group 4 is not. The refused edit must leave the title
            // alone too: the list further down still shows "second", not "x".
            Assert.Equal(HttpStatusCode.BadRequest, (await client.PostAsync("moderate/submissions/" + ids[1] + "/edit", new FormUrlEncodedContent([new("title", "x"), new("group", "4")]))).StatusCode);
            // Approving in this order gives "first" version 1 and "second" version 2, and makes
            // "copy" the one that meets a layout already published.
            foreach (var id in ids)
            {
                await client.PostAsync("moderate/submissions/" + id + "/approve", null);
            }

            Assert.Equal("m_StageData: the same layout is already published", Assert.Single(await server.Store.PendingAsync()).Refusal);
            Assert.Equal(HttpStatusCode.Redirect, (await client.PostAsync("moderate/submissions/" + ids[2] + "/reject", null)).StatusCode);
            Assert.Empty(await server.Store.PendingAsync());

            // Anyone may read the list; a page of one, then the rest from where it stopped.
            using var anonymous = new HttpClient { BaseAddress = server.Address };
            using var first = JsonDocument.Parse(await anonymous.GetStringAsync("api/stages?limit=1"));
            // The version at the top is that of the whole list, not of the page: the page ends at
            // version 1, while the list is at 2.
            Assert.Equal(2, first.RootElement.GetProperty("version").GetInt64());
            Assert.True(first.RootElement.GetProperty("more").GetBoolean());
            var row = Assert.Single(first.RootElement.GetProperty("stages").EnumerateArray());
            // Shows the edit in the published row: "  Renamed  " was trimmed and the group is 3.
            // The id starts at Database.FirstPublishedId, apart from the submission ids.
            Assert.Equal((Database.FirstPublishedId, 1L, 3, "Renamed", "Ann", "u-ann"), (row.GetProperty("id").GetInt64(), row.GetProperty("version").GetInt64(), row.GetProperty("group").GetInt32(),
                row.GetProperty("title").GetString(), row.GetProperty("userName").GetString(), row.GetProperty("userId").GetString()));
            Assert.Equal(Stages.Good, row.GetProperty("stage").GetString());
            // The share code must decode to the same stage as the plain text beside it. The
            // decoder's own reason is the failure message.
            Assert.True(App.Stages.StageCode.TryDecode(row.GetProperty("code").GetString(), StageRules.Shipped().IsKnownKind, out var decoded, out var why, out _), why);
            Assert.Equal(Stages.Good, decoded!.ToJson());

            // The since value is exclusive: 1 gives only version 2, and 2, the current version,
            // gives an empty list rather than an error.
            using var rest = JsonDocument.Parse(await anonymous.GetStringAsync("api/stages?since=1"));
            Assert.False(rest.RootElement.GetProperty("more").GetBoolean());
            Assert.Equal(["second"], rest.RootElement.GetProperty("stages").EnumerateArray().Select(r => r.GetProperty("title").GetString()));
            Assert.Empty(JsonDocument.Parse(await anonymous.GetStringAsync("api/stages?since=2")).RootElement.GetProperty("stages").EnumerateArray());
            Assert.Equal(HttpStatusCode.BadRequest, (await anonymous.GetAsync("api/stages?since=-1")).StatusCode);
            Assert.Equal(HttpStatusCode.BadRequest, (await anonymous.GetAsync("api/stages?limit=x")).StatusCode);
        }
    }

    /// <summary>
    /// Approves three near copies in turn and expects only the middle one to be published: the
    /// first matches the shipped table, and the third matches the second.
    /// </summary>
    [Fact]
    public async Task A_nudged_copy_of_a_shipped_or_a_published_stage_is_refused_as_the_same_puzzle()
    {
        using var backend = new Backend("sqlite", cluster);
        var options = backend.Options(Token);
        // Makes the shipped stages count as already taken. Stages.Good is the first of them, and
        // the other tests here can publish it because they do not set this table.
        options.ShippedTable = Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "EveryoneStageMaster.json");
        await using var server = StageServer.Create(options, log: _ => { });
        await server.StartAsync();
        using var client = new HttpClient { BaseAddress = server.Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        // Shipped stage 1 with its start moved one grid step; a new stage (shipped stage 1 with one more fixed plank,
        // parked in a corner); and that new stage again with its piece recorded elsewhere: the same board.
        var nudged = Stages.Good.Replace("\"x\":-240,\"y\":480", "\"x\":-235,\"y\":480", StringComparison.Ordinal);
        // The plank goes in front of the existing entries, so the inserted text ends in a comma;
        // with an empty "lo" list that would not be valid JSON. Replace returns the text unchanged
        // when the pattern is missing, so these edits depend on how the shipped table is written.
        var fresh = Stages.Good.Replace("\"lo\":[", "\"lo\":[{\"i\":1,\"t\":0,\"x\":250,\"y\":-470,\"a\":0},", StringComparison.Ordinal);
        // Only the recorded solution moves, from (-160, 200) at 340 to (-150, 150) at 300. The
        // board the player sees is the one in fresh.
        var again = fresh.Replace("\"x\":-160,\"y\":200,\"a\":340", "\"x\":-150,\"y\":150,\"a\":300", StringComparison.Ordinal);
        foreach (var stage in new[] { nudged, fresh, again })
        {
            await SubmitAsync(client, "t", stage);
        }

        var ids = (await server.Store.PendingAsync()).Select(p => p.Id).ToList();
        foreach (var id in ids)
        {
            await client.PostAsync("moderate/submissions/" + id + "/approve", null);
        }

        var published = Assert.Single((await server.Store.PublishedAsync(0, 10)).Rows);
        Assert.Equal(fresh, published.Stage);
        var refusals = (await server.Store.PendingAsync()).ToDictionary(p => p.Id, p => p.Refusal);
        // The keys are sorted because a dictionary promises no order. The missing ids[1] is the
        // stage that was published.
        Assert.Equal([ids[0], ids[2]], refusals.Keys.Order());
        Assert.StartsWith("m_StageData: the same puzzle as row 1 of the shipped table", refusals[ids[0]], StringComparison.Ordinal);
        Assert.StartsWith("m_StageData: the same puzzle as published stage " + published.Id, refusals[ids[2]], StringComparison.Ordinal);
    }

    /// <summary>
    /// Sends markup in the title and the author name and reads the moderator page back. The form is
    /// built here because SubmitAsync always sends the same author.
    /// </summary>
    [Fact]
    public async Task What_a_player_typed_is_shown_as_text_on_the_page_never_as_markup()
    {
        using var backend = new Backend("sqlite", cluster);
        var (server, client) = await StartAsync(backend);
        await using (server)
        using (client)
        {
            // The leading quote and bracket would close an attribute and its tag, so the text is
            // tested inside an attribute value as well as between tags.
            const string title = "\"><script>alert(1)</script>";
            const string author = "<img src=x onerror=alert(2)>";
            using (var form = new FormUrlEncodedContent([new(StageStore.UserNameField, author), new(StageStore.UserIdField, "<b>"), new(StageStore.TitleField, title), new(StageStore.StageField, Stages.Good)]))
            {
                await client.PostAsync("forms/d/stage-form/formResponse", form);
            }

            client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
            var page = await client.GetStringAsync("moderate/");

            Assert.DoesNotContain("<script>alert", page, StringComparison.Ordinal);
            Assert.DoesNotContain("<img", page, StringComparison.Ordinal);
            // The escaped forms must be present too; otherwise a page that left the submission out
            // would pass the two checks above.
            Assert.Contains(BoardDrawing.Escape(title), page, StringComparison.Ordinal);
            Assert.Contains(BoardDrawing.Escape(author), page, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Clears_are_counted_without_a_player_and_an_address_that_sends_too_many_is_held_back()
    {
        using var backend = new Backend("sqlite", cluster);
        var options = backend.Options(Token);
        // Three requests are allowed and five are sent, so the last two must be held back.
        options.ClearsPerMinute = 3;
        await using var server = StageServer.Create(options, log: _ => { });
        await server.StartAsync();
        using var client = new HttpClient { BaseAddress = server.Address };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        await SubmitAsync(client, "t", Stages.Good);
        await client.PostAsync("moderate/submissions/" + Assert.Single(await server.Store.PendingAsync()).Id + "/approve", null);
        var id = Assert.Single((await server.Store.PublishedAsync(0, 10)).Rows).Id;

        var statuses = new List<HttpStatusCode>();
        foreach (var stage in new[] { id, 999, id, id, id })
        {
            statuses.Add((await client.PostAsync("api/stages/" + stage + "/clears", null)).StatusCode);
        }

        // The 404 for stage 999 uses up one of the three allowed requests: 204, 404 and 204 fill
        // the limit, and the next two get 429.
        Assert.Equal([HttpStatusCode.NoContent, HttpStatusCode.NotFound, HttpStatusCode.NoContent, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], statuses);
        // Of the four posts for this stage, only the two answered with 204 were counted; those
        // held back added nothing.
        Assert.Equal(2, Assert.Single((await server.Store.PublishedAsync(0, 10)).Rows).Clears);
    }

    /// <summary>
    /// Compares a stage that has a spare second piece with the sound stage it was made from, so a
    /// doctor that reported every piece, or none, would fail.
    /// </summary>
    [Fact]
    public async Task The_stage_doctor_finds_a_piece_the_stage_clears_without()
    {
        using var lab = new StageLab(trials: 5);
        var rules = StageRules.Shipped();

        var shortcut = await lab.ExamineAsync(rules.Check(Stages.WithAnUnneededPiece, out _)!);
        var sound = await lab.ExamineAsync(rules.Check(Stages.Good, out _)!);

        Assert.True(shortcut.Proof.Passed);
        // Unneeded holds positions counted from zero, while the report counts from one: index 1
        // here is "piece 2" in the line below.
        Assert.Equal([1], shortcut.Unneeded);
        Assert.Contains("Clears without piece 2 (a shortcut).", shortcut.Lines());
        Assert.Empty(sound.Unneeded);
        Assert.Equal((1, 5), (sound.Pieces, sound.Trials));
        // Only the bounds are checked, not exact counts: at least one nudge and at most six for
        // the single piece, and no more cleared than tried.
        Assert.InRange(sound.NudgesTried, 1, 6);
        Assert.InRange(sound.NudgesCleared, 0, sound.NudgesTried);
    }
}
