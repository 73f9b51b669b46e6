using System.Text;
using Engine.Tests.Web;

namespace App.Tests.Network;

[Trait("Category", "Slow")]
public sealed class APIHandlerTests : IDisposable
{
    private readonly NetWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private static APIHandler Make(LocalHttpServer server) =>
        APIHandler.Create(ServerSetting.CreateConfig(NetWorld.SettingsFor(server.Port)));

    /// <summary>A described call with every knob open to the test.</summary>
    private sealed class Call(Method method, int attempts = 1, int timeout = 10, string path = "stage/1", string body = "") : IAPI<string>
    {
        public Method Method => method;

        public int AutoRetryCount => attempts;

        public int Timeout => timeout;

        public string CreatePath() => path;

        public string ParamToJson() => body;

        public string CreateResponse(string json) => "read:" + json;
    }

    [Fact]
    public void A_server_answering_500_twice_gets_two_attempts_then_an_http_exception_with_500()
    {
        using var server = new LocalHttpServer(_ => new Reply(500, "Internal Server Error", "down"));
        var handler = Make(server);

        var action = handler.Request(new TestAPI());
        m_World.Finish(action);

        var error = Assert.IsType<HTTPException>(action.Error);
        Assert.Equal(500, error.StatusCode);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", error.Message);
        Assert.Null(action.Result);
        Assert.Equal(2, server.Received.Count);
        Assert.All(server.Received, r => Assert.Equal(("GET", "/api/"), (r.Method, r.Target)));
        Assert.Equal(0, handler.RequestCount);
    }

    [Theory]
    [InlineData("GET", 302, "Found")]
    [InlineData("POST", 307, "Temporary Redirect")]
    [InlineData("GET", 304, "Not Modified")]
    public void A_redirect_is_a_failed_attempt_and_is_not_followed(string method, int status, string reason)
    {
        using var elsewhere = new LocalHttpServer(_ => new Reply(200, "OK", "{\"stolen\":1}"));
        using var server = new LocalHttpServer(_ => Reply.Redirect(status, reason, elsewhere.Url("/api/collect")));
        var handler = Make(server);

        var action = handler.Request(new Call(method == "GET" ? Method.GET : Method.POST, attempts: 2, body: "{\"secret\":1}"));
        m_World.Finish(action);

        var error = Assert.IsType<HTTPException>(action.Error);
        Assert.Equal(status, error.StatusCode);
        Assert.Null(action.Result);
        Assert.Equal(2, server.Received.Count);
        Assert.Empty(elsewhere.Received);
    }

    [Theory]
    [InlineData("gigabyte")]
    [InlineData("gigabyte-unannounced")]
    [InlineData("gzip-bomb")]
    public void An_answer_past_the_limit_fails_each_attempt_cleanly(string kind)
    {
        var answers = new HostileAnswers();
        using var server = new LocalHttpServer(_ => answers.For(kind));
        var handler = Make(server);

        var action = handler.Request(new TestAPI());
        m_World.Finish(action);

        var error = Assert.IsType<NetworkException>(action.Error);
        Assert.Contains("limit of " + Engine.Web.WebRequest.DefaultMaxResponseBytes + " bytes", error.Message, StringComparison.Ordinal);
        Assert.Null(action.Result);
        Assert.Equal(2, server.Received.Count);
        Assert.True(answers.Written < 512L << 20, answers.Written + " bytes were written");
        Assert.Equal(0, handler.RequestCount);
    }

    [Fact]
    public void A_failed_attempt_followed_by_an_answer_fires_with_the_built_response()
    {
        var count = 0;
        using var server = new LocalHttpServer(_ => Interlocked.Increment(ref count) == 1 ? new Reply(503, "Service Unavailable", "") : new Reply(200, "OK", "{\"ok\":1}"));
        var handler = Make(server);

        var action = handler.Request(new TestAPI());
        m_World.Finish(action);

        Assert.Null(action.Error);
        Assert.Equal("{\"ok\":1}", action.Result.Result);
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public void A_post_sends_json_content_type_and_the_utf8_body_to_host_and_path()
    {
        using var server = new LocalHttpServer(_ => new Reply(201, "Created", "{\"id\":7}", "application/json"));
        var handler = Make(server);
        const string json = "{\"title\":\"ステージ😀\",\"n\":[1,2]}";

        var action = handler.Request(new Call(Method.POST, path: "stages?x=1", body: json));
        m_World.Finish(action);

        Assert.Null(action.Error);
        Assert.Equal("read:{\"id\":7}", action.Result);
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/api/stages?x=1", received.Target);
        Assert.Equal("application/json", received.Headers["Content-Type"]);
        Assert.Equal(Encoding.UTF8.GetBytes(json), received.Body);
    }

    [Fact]
    public void A_get_that_is_never_answered_fails_with_a_network_exception_after_its_time_out_on_each_attempt()
    {
        using var server = new LocalHttpServer(_ => null);
        var handler = Make(server);

        var action = handler.Request(new Call(Method.GET, attempts: 2, timeout: 1));
        m_World.Finish(action);

        var error = Assert.IsType<NetworkException>(action.Error);
        Assert.Contains("timed out", error.Message, StringComparison.Ordinal);
        Assert.True(server.WaitForRequests(2, TimeSpan.FromSeconds(10)), "only " + server.Received.Count + " of the 2 attempts reached the server");
        Assert.Equal(2, server.Received.Count);
    }

    [Fact]
    public void Nothing_listening_is_a_network_exception()
    {
        var handler = APIHandler.Create(new APIConfigs("http://127.0.0.1:" + LocalHttpServer.ClosedPort() + "/"));

        var action = handler.Request(new Call(Method.GET));
        m_World.Finish(action);

        Assert.IsType<NetworkException>(action.Error);
    }

    [Theory]
    [InlineData(Method.GET, 0, "AutoRetryCount is 0")]
    [InlineData(Method.POST, -1, "AutoRetryCount is -1")]
    [InlineData((Method)2, 1, "method 2")]
    [InlineData((Method)(-5), 3, "method -5")]
    public void A_call_that_cannot_be_sent_fails_at_once_with_a_clear_error_and_sends_nothing(Method method, int attempts, string reason)
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", ""));
        var handler = Make(server);
        var completed = new List<bool>();

        var action = handler.Request(new Call(method, attempts));
        action.OnComplete += completed.Add;

        Assert.True(action.Fired);
        Assert.NotNull(action.Error);
        Assert.Contains(reason, action.Error.Message, StringComparison.Ordinal);
        Assert.Contains("nothing was sent", action.Error.Message, StringComparison.Ordinal);
        Assert.Equal([true], completed);
        Assert.Equal(0, handler.RequestCount);
        m_World.Host.Step(3);
        Assert.Empty(server.Received);
    }

    [Fact]
    public void A_response_the_call_cannot_read_fails_with_the_reader_error_without_retrying()
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", "not json"));
        var handler = Make(server);

        var action = handler.Request(new Throwing());
        m_World.Finish(action);

        Assert.IsType<FormatException>(action.Error);
        Assert.Single(server.Received);
    }

    private sealed class Throwing : IAPI<int>
    {
        public Method Method => Method.GET;

        public int AutoRetryCount => 3;

        public int Timeout => 5;

        public string CreatePath() => string.Empty;

        public string ParamToJson() => string.Empty;

        public int CreateResponse(string json) => throw new FormatException("bad answer: " + json);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_the_handler_or_cancelling_the_action_abandons_the_call(bool destroy)
    {
        using var server = new LocalHttpServer(_ => null);
        var handler = Make(server);
        Assert.Same(handler, Game.Network);
        var completed = new List<bool>();

        var action = handler.Request(new Call(Method.GET, attempts: 3, timeout: 30));
        action.OnComplete += completed.Add;
        Assert.True(m_World.Pump(() => !server.Received.IsEmpty));
        Assert.Equal(1, handler.RequestCount);

        if (destroy)
        {
            handler.Dispose();
        }
        else
        {
            action.Cancel();
        }

        m_World.Host.Step(5);
        Assert.True(action.Canceled);
        Assert.False(action.Fired);
        Assert.Equal([false], completed);
        Assert.Equal(0, handler.RequestCount);
        Assert.Single(server.Received);
        Assert.Equal(destroy ? null : handler, Game.Network);
    }

    [Fact]
    public void The_server_address_is_the_settings_api_host()
    {
        var config = ServerSetting.CreateConfig(NetworkSettings.Load("{\"FormHost\":\"http://f/\",\"StageFormId\":\"s\",\"SupportFormId\":\"t\",\"ApiHost\":\"https://game.example/v2\"}", _ => null));
        Assert.Equal("https://game.example/v2/", config.Host);
        Assert.EndsWith("/", ServerSetting.CreateConfig().Host, StringComparison.Ordinal);
    }
}
