using Engine.Headless;
using Engine.Web;

namespace Engine.Tests.Web;

/// <summary>
/// Answers a hostile or broken server gives: redirects of every kind, answers far larger than any the game reads,
/// compressed ones that inflate a thousandfold, ones that drip or break off.
/// </summary>
// Slow: real sockets on the loopback interface take real time.
[Trait("Category", "Slow")]
public sealed class HostileAnswerTests : IDisposable
{
    private const int MaxFrames = 5000;

    private readonly HeadlessHost m_Host = new();

    public HostileAnswerTests() => m_Host.EnterMainThread();

    public void Dispose() => m_Host.Dispose();

    private WebResponse Finish(Task<WebResponse> task)
    {
        var sync = m_Host.Runtime.Sync;
        for (var i = 0; i < MaxFrames && !task.IsCompleted; i++)
        {
            m_Host.Step();
            if (!task.IsCompleted)
            {
                SpinWait.SpinUntil(() => sync.Pending > 0, 25);
            }
        }

        Assert.True(task.IsCompleted, "The request did not complete within the frame budget");
        return m_Host.Await(task, 1);
    }

    private static WebRequest Make(string method, string url)
    {
        var request = method == "POST"
            ? WebRequest.PostForm(url, [new("entry.100243702", "player@example.com"), new("entry.1833849032", "my message")])
            : WebRequest.Get(url);
        request.Timeout = 20f;
        return request;
    }

    public static TheoryData<string, int, string, string> Redirects()
    {
        var data = new TheoryData<string, int, string, string>();
        foreach (var method in new[] { "POST", "GET" })
        {
            data.Add(method, 307, "Temporary Redirect", "elsewhere");
            data.Add(method, 308, "Permanent Redirect", "elsewhere");
            data.Add(method, 302, "Found", "elsewhere");
            data.Add(method, 301, "Moved Permanently", "elsewhere");
            data.Add(method, 303, "See Other", "elsewhere");
            data.Add(method, 302, "Found", "itself");
            data.Add(method, 302, "Found", "none");
            data.Add(method, 304, "Not Modified", "none");
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Redirects))]
    public void A_redirect_is_never_followed_and_is_a_failure_with_its_status(string method, int status, string reason, string location)
    {
        using var elsewhere = new LocalHttpServer(_ => new Reply(200, "OK", "taken"));
        LocalHttpServer? self = null;
        using var server = new LocalHttpServer(_ => Reply.Redirect(status, reason, location switch
        {
            "elsewhere" => elsewhere.Url("/collect"),
            // A loop: every hop sends the client back to the same address.
            "itself" => self!.Url("/forms/d/abc/formResponse"),
            _ => null,
        }));
        self = server;

        var response = Finish(Make(method, server.Url("/forms/d/abc/formResponse")).SendAsync());

        Assert.False(response.IsSuccess, response.ToString());
        Assert.Equal(WebRequestError.ProtocolError, response.Error);
        Assert.Equal(status, response.StatusCode);
        Assert.StartsWith("HTTP/1.1 " + status, response.ErrorMessage, StringComparison.Ordinal);
        // What the player typed went to the one address it was meant for, once, and nowhere else.
        var received = Assert.Single(server.Received);
        Assert.Equal(method, received.Method);
        Assert.Empty(elsewhere.Received);
    }

    private readonly HostileAnswers m_Answers = new();

    private Reply Answer(string kind) => m_Answers.For(kind);

    private long Written => m_Answers.Written;

    [Theory]
    [InlineData("gigabyte")]
    [InlineData("gigabyte-unannounced")]
    [InlineData("gzip-bomb")]
    public void An_answer_past_the_limit_fails_cleanly_and_is_not_read_further(string kind)
    {
        using var server = new LocalHttpServer(_ => Answer(kind));
        var request = WebRequest.Get(server.Url("/api/"));
        request.Timeout = 60f;

        var response = Finish(request.SendAsync());

        Assert.False(response.IsSuccess, response.ToString());
        Assert.Equal(WebRequestError.ProtocolError, response.Error);
        Assert.Contains("limit of " + WebRequest.DefaultMaxResponseBytes + " bytes", response.ErrorMessage, StringComparison.Ordinal);
        Assert.Equal(string.Empty, response.Text);
        // The client hung up once past its limit: far less than the gigabyte went over the wire.
        Assert.True(Written < 256L << 20, Written + " bytes were written");
    }

    [Theory]
    [InlineData(0L, "")]
    [InlineData(5L, "aaaaa")]
    public void The_limit_is_the_callers_and_an_answer_within_it_reads_whole(long limit, string expected)
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", "aaaaa"));
        var request = WebRequest.Get(server.Url("/"));
        request.MaxResponseBytes = limit;
        request.Timeout = 20f;

        var response = Finish(request.SendAsync());

        Assert.Equal(limit == 0L ? WebRequestError.ProtocolError : WebRequestError.None, response.Error);
        Assert.Equal(expected, response.Text);
    }

    [Theory]
    [InlineData("gigabyte")]
    [InlineData("gzip-bomb")]
    public void A_request_that_ignores_its_answer_reads_none_of_it(string kind)
    {
        using var server = new LocalHttpServer(_ => Answer(kind));
        var request = WebRequest.PostForm(server.Url("/forms/d/abc/formResponse"), [new("entry.1", "a")]);
        request.ReadsAnswer = false;
        request.Timeout = 20f;

        var response = Finish(request.SendAsync());

        // The status says the post was taken; what follows it is never read nor inflated.
        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal(200, response.StatusCode);
        Assert.Equal(string.Empty, response.Text);
    }

    [Theory]
    [InlineData("drip")]
    [InlineData("reset")]
    public void An_answer_that_drips_or_breaks_off_fails_cleanly(string kind)
    {
        using var server = new LocalHttpServer(_ => Answer(kind));
        var request = WebRequest.Get(server.Url("/api/"));
        request.Timeout = 0.5f;

        var response = Finish(request.SendAsync());

        // A reset may be seen as a broken connection or as an answer that ended too soon, by when it arrives.
        WebRequestError[] expected = kind == "drip" ? [WebRequestError.Timeout] : [WebRequestError.ConnectionError, WebRequestError.ProtocolError];
        Assert.Contains(response.Error, expected);
        Assert.False(string.IsNullOrWhiteSpace(response.ErrorMessage));
        Assert.Equal(string.Empty, response.Text);
    }
}
