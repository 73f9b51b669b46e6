/*
 * Tests the game's two form senders, one for stages and one for support messages, against local
 * HTTP servers that record what reaches them. A request returns an action at once; stepping the
 * frames of the shared NetWorld completes it, with either a result or an error, and the tests then
 * compare the action, the log and the recorded requests. The rules checked are that a sender
 * handles one request at a time, becomes free again after success or failure, and follows no
 * redirect. Game exposes each sender for as long as it exists.
 */
using System.Net;
using Engine;
using Engine.Tests.Web;

namespace App.Tests.Services;

[Trait("Category", "Slow")]
public sealed class FormSubmissionTests : IDisposable
{
    private const string StageJson = "{\"i\":2,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-150,\"y\":425,\"a\":0},{\"i\":1002,\"t\":0,\"x\":180,\"y\":-390,\"a\":0}],\"lo\":[],\"io\":[{\"i\":3,\"t\":1,\"x\":25,\"y\":0,\"a\":90}]}";

    private readonly NetWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Splits before decoding, so an escaped "&amp;" or "=" inside a value stays in it. A raw one
    /// would break the pair apart and show up as a difference in the expected list.
    /// </summary>
    private static List<(string Key, string Value)> Decode(ReceivedRequest request) =>
        [.. request.BodyText.Split('&').Select(pair => pair.Split('=')).Select(kv => (WebUtility.UrlDecode(kv[0]), WebUtility.UrlDecode(kv[1])))];

    /// <summary>
    /// The senders come from their own factories, so T is mapped by hand: anything but
    /// SendEditStage yields an AppSupport, and the final cast throws if T is neither. Configure
    /// points the sender at the local server before its first request.
    /// </summary>
    private T Make<T>(LocalHttpServer server, float timeout = NetworkSettings.DefaultFormTimeoutSeconds)
        where T : FormSender
    {
        FormSender sender = typeof(T) == typeof(SendEditStage) ? SendEditStage.Create() : AppSupport.Create();
        sender.Configure(NetWorld.SettingsFor(server.Port, timeout));
        return (T)sender;
    }

    /// <summary>
    /// The markup text imitates further form fields and contains "%41", which must arrive as those
    /// three characters and not as "A".
    /// </summary>
    private static string Title(string kind) => kind switch
    {
        "japanese-emoji" => "はじめてのステージ 😀🎉",
        "long" => string.Concat(Enumerable.Repeat("長い題名 & =ab", 100)),
        "line-breaks" => "one\r\ntwo\nthree\rfour",
        "markup" => "<b>bold</b> &amp; \"q\" 'a' entry.9698291=x&entry.1=y %41 + =",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("japanese-emoji")]
    [InlineData("long")]
    [InlineData("line-breaks")]
    [InlineData("markup")]
    public void Two_stage_submissions_in_a_row_both_arrive_with_every_field_in_order_as_typed(string kind)
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", "<html>thanks</html>", "text/html"));
        var sender = Make<SendEditStage>(server);
        var title = Title(kind);
        // The repeated piece has 10 characters, so 100 copies make 1000; the check keeps the long
        // case from shrinking unnoticed if the text is edited.
        Assert.True(kind != "long" || title.Length == 1000);

        var first = sender.Request("たろう😀", "user-0001", title, StageJson);
        // The first request has to be finished before the second starts, since a sender refuses a
        // new one while it is busy.
        m_World.Finish(first);
        var second = sender.Request("Hans Müller", "user-0002", "zweite", "{}");
        m_World.Finish(second);

        Assert.True(first.Fired && first.Error is null && first.Result, first.Error?.Message);
        Assert.True(second.Fired && second.Error is null && second.Result, second.Error?.Message);
        var received = server.Received.ToArray();
        Assert.Equal(2, received.Length);
        var device = Platform.DeviceModel + " " + Platform.OperatingSystemName;
        Assert.All(received, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("/forms/d/stage-form/formResponse", r.Target);
            Assert.Equal("application/x-www-form-urlencoded", r.Headers["Content-Type"]);
            // Everything outside the unreserved set is escaped, so no typed character can split the body.
            Assert.DoesNotContain(r.BodyText, c => c is '\r' or '\n' or '<' or '"' or ' ' || c > 127);
        });
        // The first four fields are the caller's arguments in order; the sender adds the app
        // version and the device itself. Comparing lists of pairs checks names, values and order
        // together.
        Assert.Equal(
            [("entry.1541587066", "たろう😀"), ("entry.8786057", "user-0001"), ("entry.9698291", title), ("entry.990036030", StageJson),
             ("entry.696500641", Platform.AppVersion), ("entry.1786345435", device)],
            Decode(received[0]));
        Assert.Equal(
            [("entry.1541587066", "Hans Müller"), ("entry.8786057", "user-0002"), ("entry.9698291", "zweite"), ("entry.990036030", "{}"),
             ("entry.696500641", Platform.AppVersion), ("entry.1786345435", device)],
            Decode(received[1]));
        // The count is exact, so a success line logged twice for one submission would fail as
        // well.
        Assert.Equal(2, m_World.Log.Lines.Count(l => l.Message == "EditStage request success."));
        Assert.False(sender.IsSending);
    }

    [Fact]
    public void A_request_while_one_is_under_way_fails_at_once_with_sending_and_sends_nothing()
    {
        // Declared before the server so that it is disposed after it; the server's handler still
        // waits on this event. The wait in the handler is capped at 30 seconds, so a failed assert
        // cannot hang the run for good.
        using var release = new ManualResetEventSlim();
        using var server = new LocalHttpServer(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(30));
            return new Reply(200, "OK", "");
        });
        var sender = Make<SendEditStage>(server);

        var first = sender.Request("a", "1", "first", StageJson);
        // Pumping until the server has seen the post guarantees that the first request is really
        // under way, and not just queued, when the second is made.
        Assert.True(m_World.Pump(() => !server.Received.IsEmpty), "The first post never reached the server");
        var second = sender.Request("b", "2", "second", StageJson);

        // No frame has been stepped since the second call, so the refusal must have been delivered
        // within Request itself.
        Assert.True(second.Fired);
        Assert.Equal(FormSender.BusyMessage, second.Error?.Message);
        // Compared with the literal too, so that changing the constant's text does not slip
        // through.
        Assert.Equal("Sending...", second.Error?.Message);
        Assert.True(sender.IsSending);

        release.Set();
        m_World.Finish(first);
        Assert.True(first.Result, first.Error?.Message);
        Assert.Single(server.Received);
        Assert.Equal("first", Decode(server.Received.Single())[2].Value);

        // The busy refusal changed nothing: the next one goes out.
        var third = sender.Request("c", "3", "third", StageJson);
        m_World.Finish(third);
        Assert.True(third.Result, third.Error?.Message);
        Assert.Equal(2, server.Received.Count);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(400, "Bad Request")]
    public void An_error_status_fails_the_action_with_the_error_text_and_logs_no_success(int status, string reason)
    {
        using var server = new LocalHttpServer(_ => new Reply(status, reason, "nope"));
        var sender = Make<SendEditStage>(server);

        var action = sender.Request("a", "1", "t", StageJson);
        m_World.Finish(action);

        // The error text has the form of an HTTP status line, for example "HTTP/1.1 404 Not
        // Found", and the same text must appear in the log.
        var expected = "HTTP/1.1 " + status + " " + reason;
        var error = Assert.IsType<HTTPException>(action.Error);
        Assert.Equal(expected, error.Message);
        Assert.Equal(status, error.StatusCode);
        Assert.False(action.Result);
        Assert.True(m_World.Log.Contains(LogSeverity.Error, expected));
        Assert.DoesNotContain(m_World.Log.Lines, l => l.Message.Contains("request success", StringComparison.Ordinal));
        Assert.False(sender.IsSending);
        Assert.Single(server.Received);
    }

    [Theory]
    [InlineData(307, "Temporary Redirect", true)]
    [InlineData(302, "Found", true)]
    [InlineData(302, "Found", false)]
    [InlineData(304, "Not Modified", false)]
    public void A_redirect_fails_the_submission_and_carries_nothing_to_another_host(int status, string reason, bool withLocation)
    {
        // A second server plays the other host. By the HTTP standard a 307 repeats the method and
        // the body at the new location, so following it would hand over the player's address and
        // message.
        using var elsewhere = new LocalHttpServer(_ => new Reply(200, "OK", "taken"));
        // A null location gives a redirect status with no target; that must fail just like one
        // that names a target.
        using var server = new LocalHttpServer(_ => Reply.Redirect(status, reason, withLocation ? elsewhere.Url("/collect") : null));
        var sender = Make<AppSupport>(server);

        var action = sender.Request(SupportCategory.Issue, "player@example.com", "private message");
        m_World.Finish(action);

        // The redirect status itself becomes the error, in the same exception type as a 404 or
        // 500, so callers need no separate case for it.
        var error = Assert.IsType<HTTPException>(action.Error);
        Assert.Equal(status, error.StatusCode);
        Assert.False(action.Result);
        Assert.DoesNotContain(m_World.Log.Lines, l => l.Message.Contains("request success", StringComparison.Ordinal));
        Assert.Single(server.Received);
        Assert.Empty(elsewhere.Received);
        Assert.False(sender.IsSending);
    }

    [Theory]
    [InlineData("gigabyte")]
    [InlineData("gzip-bomb")]
    public void The_forms_answer_is_never_read_so_a_huge_or_inflating_one_costs_nothing(string kind)
    {
        var answers = new HostileAnswers();
        using var server = new LocalHttpServer(_ => answers.For(kind));
        var sender = Make<SendEditStage>(server);

        var action = sender.Request("a", "1", "t", StageJson);
        m_World.Finish(action);

        // The receiver took the post (its status says so); what it wrote after the status is of no use to the game.
        Assert.True(action.Result, action.Error?.Message);
        // The bound is 256 MiB (256 × 1,048,576 bytes), far below a gigabyte but not zero, because
        // network buffers can take in some data even when the client reads none of it.
        Assert.True(answers.Written < 256L << 20, answers.Written + " bytes were written");
        Assert.False(sender.IsSending);
    }

    [Fact]
    public void Nothing_listening_fails_in_the_log_and_the_sender_stays_usable()
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", ""));
        var sender = SendEditStage.Create();
        sender.Configure(NetWorld.SettingsFor(LocalHttpServer.ClosedPort()));

        var action = sender.Request("a", "1", "t", StageJson);
        m_World.Finish(action);

        // With no HTTP answer there is no status to report, so the error is a NetworkException and
        // not the HTTPException of the status tests.
        var error = Assert.IsType<NetworkException>(action.Error);
        Assert.True(m_World.Log.Contains(LogSeverity.Error, error.Message));
        Assert.False(sender.IsSending);

        // The same sender is pointed at a live server, which shows that a failed connection leaves
        // no busy flag behind and that the settings can be changed between requests.
        sender.Configure(NetWorld.SettingsFor(server.Port));
        var retry = sender.Request("a", "1", "t", StageJson);
        m_World.Finish(retry);
        Assert.True(retry.Result, retry.Error?.Message);
    }

    [Fact]
    public void A_receiver_that_never_answers_is_ended_by_the_transport_time_out_and_frees_the_sender()
    {
        // A null reply leaves the request unanswered, so nothing but the sender's own limit of 0.4
        // seconds can end it.
        using var server = new LocalHttpServer(_ => null);
        var sender = Make<AppSupport>(server, timeout: 0.4f);

        var action = sender.Request(SupportCategory.Issue, "a@b.c", "stuck");
        m_World.Finish(action);

        var error = Assert.IsType<NetworkException>(action.Error);
        Assert.Contains("timed out", error.Message, StringComparison.Ordinal);
        Assert.True(m_World.Log.Contains(LogSeverity.Error, "timed out"));
        Assert.False(sender.IsSending);
        // A busy sender refuses at once with a fired action. One that has not fired yet was
        // therefore accepted, which proves the sender is free again.
        Assert.False(sender.Request(SupportCategory.Issue, "a@b.c", "again").Fired);
    }

    [Fact]
    public void Destroying_a_sender_mid_request_cancels_its_action_and_unbinds_it()
    {
        using var server = new LocalHttpServer(_ => null);
        var sender = Make<SendEditStage>(server);
        var completed = new List<bool>();

        var action = sender.Request("a", "1", "t", StageJson);
        // The handler is attached after the request has started, which works because the action
        // cannot complete before frames are stepped.
        action.OnComplete += completed.Add;
        Assert.True(m_World.Pump(() => !server.Received.IsEmpty));
        sender.Dispose();
        m_World.Host.Step(3);

        // Cancelling is distinct from failing: Fired stays false, yet OnComplete still runs
        // exactly once, with false, so that a waiting caller is not left hanging.
        Assert.True(action.Canceled);
        Assert.False(action.Fired);
        Assert.Equal([false], completed);
        Assert.Null(Game.SendEditStage);
    }

    [Fact]
    public void The_shipped_time_out_is_the_http_client_default_of_100_seconds()
    {
        var settings = NetworkSettings.Load();
        Assert.Equal(100f, settings.FormTimeoutSeconds);
        // Configure is deliberately not called here, so the value comes from the settings a sender
        // starts with.
        var sender = SendEditStage.Create();
        Assert.Equal(100f, sender.TimeoutSeconds);
    }

    [Theory]
    [InlineData(SupportCategory.Opinion, "ご意見")]
    [InlineData(SupportCategory.Issue, "不具合")]
    [InlineData((SupportCategory)7, "Unkown")]
    public void A_support_request_sends_the_category_name_and_the_texts_as_typed(SupportCategory category, string name)
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", ""));
        var sender = Make<AppSupport>(server);

        // The empty address is sent as a field with an empty value and not left out. The number 7
        // lies outside the named categories and still goes out, under the fallback name of the
        // third row.
        var action = sender.Request(category, "", "落ちない 😢\n<script>&=</script>");
        m_World.Finish(action);

        Assert.True(action.Result, action.Error?.Message);
        var received = Assert.Single(server.Received);
        Assert.Equal("/forms/d/support-form/formResponse", received.Target);
        Assert.Equal(
            [("entry.1430327398", name), ("entry.100243702", ""), ("entry.1833849032", "落ちない 😢\n<script>&=</script>"),
             ("entry.847397320", Platform.AppVersion), ("entry.1987588363", Platform.DeviceModel + " " + Platform.OperatingSystemName)],
            Decode(received));
        Assert.Contains(m_World.Log.Lines, l => l.Message == "Support request success.");
        Assert.DoesNotContain(m_World.Log.Lines, l => l.Message == "EditStage request success.");
    }

    [Fact]
    public void The_two_senders_are_independent()
    {
        using var release = new ManualResetEventSlim();
        // Both senders talk to one server, and only the stage form is held back. The support post
        // can finish meanwhile only if neither the server nor the senders make it wait.
        using var server = new LocalHttpServer(r =>
        {
            if (r.Target.Contains("stage-form", StringComparison.Ordinal))
            {
                release.Wait(TimeSpan.FromSeconds(30));
            }

            return new Reply(200, "OK", "");
        });
        var stage = Make<SendEditStage>(server);
        var support = Make<AppSupport>(server);

        var held = stage.Request("a", "1", "t", StageJson);
        Assert.True(m_World.Pump(() => !server.Received.IsEmpty));
        var free = support.Request(SupportCategory.Opinion, "x@y", "hi");
        m_World.Finish(free);
        // A busy state shared between the two senders would have made this request fail at once,
        // with a false result.
        Assert.True(free.Result, free.Error?.Message);

        release.Set();
        m_World.Finish(held);
        Assert.True(held.Result, held.Error?.Message);
    }

    [Fact]
    public void Each_sender_is_an_object_named_after_it_and_a_service_while_it_exists()
    {
        // Both lookups must be empty first, or the later checks could pass on a sender left over
        // from elsewhere.
        Assert.Null(Game.SendEditStage);
        Assert.Null(Game.Support);

        var stage = SendEditStage.Create();
        var support = AppSupport.Create();

        Assert.Equal("SendEditStage", stage.GameObject.Name);
        Assert.Equal("AppSupport", support.GameObject.Name);
        Assert.Null(stage.Transform.Parent);
        Assert.Same(stage, Game.SendEditStage);
        Assert.Same(support, Game.Support);

        stage.Dispose();
        support.Dispose();
        // One frame is stepped after the disposal before the lookups are expected to be empty
        // again.
        m_World.Host.Step();
        Assert.Null(Game.SendEditStage);
        Assert.Null(Game.Support);
    }
}
