/*
 * Runs web requests against a small HTTP server on the loopback interface and checks both what the
 * server received and what response the caller gets. The constructor makes the test's thread the
 * main thread of a headless host. A started request completes only while that host is stepped, so
 * the tests pass its task to a helper that runs frames until it is done. Failures of the exchange
 * come back as an error value in the response, whereas a bad header throws at once when it is set.
 */
using System.Text;
using Engine.Headless;
using Engine.Web;

namespace Engine.Tests.Web;

// Slow: real sockets on the loopback interface take real time.
[Trait("Category", "Slow")]
public sealed class WebRequestTests : IDisposable
{
    // Real sockets take real time; frames are stepped with a short yield between them, up to this many.
    private const int MaxFrames = 5000;

    /// <summary>
    /// One host per test case, because xUnit builds a new instance of the class for each case.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    /// <summary>
    /// Must run before a test body sends anything: it ties the current thread to this host, whose
    /// loop then delivers the completions.
    /// </summary>
    public WebRequestTests() => m_Host.EnterMainThread();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Steps frames until the task is done and returns its response. The loop sleeps 1 ms only
    /// while the task is still pending, which gives the sockets real time to progress. 5000 frames
    /// therefore allow at least 5 seconds before the assertion fails.
    /// </summary>
    private WebResponse Finish(Task<WebResponse> task)
    {
        for (var i = 0; i < MaxFrames && !task.IsCompleted; i++)
        {
            m_Host.Step();
            if (!task.IsCompleted)
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(task.IsCompleted, "The request did not complete within the frame budget");
        // The task is already complete here, so this only takes the result out through the host.
        return m_Host.Await(task, 1);
    }

    /// <summary>
    /// The condition is evaluated before every frame and once more in the assertion, so it has to
    /// be cheap and free of side effects.
    /// </summary>
    private void StepUntil(Func<bool> condition)
    {
        for (var i = 0; i < MaxFrames && !condition(); i++)
        {
            m_Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(condition(), "The condition did not hold within the frame budget");
    }

    /// <summary>
    /// An error status still delivers its body: the 404 row expects the text "no such form"
    /// together with ProtocolError, and the message is the status line itself. A 204 with an empty
    /// body counts as success.
    /// </summary>
    [Theory]
    [InlineData(200, "OK", "こんにちは", WebRequestError.None, "")]
    [InlineData(204, "No Content", "", WebRequestError.None, "")]
    [InlineData(404, "Not Found", "no such form", WebRequestError.ProtocolError, "HTTP/1.1 404 Not Found")]
    [InlineData(500, "Internal Server Error", "boom", WebRequestError.ProtocolError, "HTTP/1.1 500 Internal Server Error")]
    public void Get_reports_status_text_and_protocol_errors(int status, string reason, string body, WebRequestError error, string message)
    {
        using var server = new LocalHttpServer(_ => new Reply(status, reason, body));

        var response = Finish(WebRequest.Get(server.Url("/api/ping?q=1")).SendAsync());

        Assert.Equal(status, response.StatusCode);
        Assert.Equal(body, response.Text);
        Assert.Equal(error, response.Error);
        Assert.Equal(error == WebRequestError.None, response.IsSuccess);
        Assert.Equal(message, response.ErrorMessage);
        var received = Assert.Single(server.Received);
        Assert.Equal("GET", received.Method);
        // The query string has to reach the server unchanged as part of the target.
        Assert.Equal("/api/ping?q=1", received.Target);
        Assert.Empty(received.Body);
    }

    /// <summary>
    /// A space becomes "+", so a literal "+" has to become %2B or it would be read back as a space.
    /// Of the punctuation, "-._*" stays as it is while "~" and "'" are escaped. The emoji is a
    /// surrogate pair in the string and must be encoded as one character of four bytes, F0 9F 98
    /// 80, not as two halves.
    /// </summary>
    [Theory]
    [InlineData("abcXYZ019-._*", "abcXYZ019-._*")]
    [InlineData("a b", "a+b")]
    [InlineData("&=+%?#/", "%26%3D%2B%25%3F%23%2F")]
    [InlineData("~'\r\n", "%7E%27%0D%0A")]
    [InlineData("不具合", "%E4%B8%8D%E5%85%B7%E5%90%88")]
    [InlineData("é😀", "%C3%A9%F0%9F%98%80")]
    [InlineData("", "")]
    public void Form_values_are_percent_encoded_utf8(string value, string encoded)
    {
        // The same text serves once as a value and once as a name, so both sides of a pair are
        // checked: "a b" gives "entry.1=a+b&a+b=x", and the empty string gives "entry.1=&=x".
        var body = WebRequest.EncodeForm([new("entry.1", value), new(value, "x")]);
        Assert.Equal("entry.1=" + encoded + "&" + encoded + "=x", body);
    }

    [Fact]
    public void Form_post_arrives_url_encoded_in_field_order_with_japanese_intact()
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", "received"));
        var fields = new List<KeyValuePair<string, string>>
        {
            new("entry.1430327398", "不具合"),
            new("entry.100243702", "player+tag@example.com"),
            new("entry.1833849032", "止まる & 落ちる\n二行目 = 100%"),
            new("entry.847397320", ""),
        };
        var request = WebRequest.PostForm(server.Url("/forms/d/abc/formResponse"), fields);
        // Emptying the caller's list before sending shows that the request took what it needs when
        // it was created.
        fields.Clear();

        var response = Finish(request.SendAsync());

        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal("received", response.Text);
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal("/forms/d/abc/formResponse", received.Target);
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        Assert.Equal(
            "entry.1430327398=%E4%B8%8D%E5%85%B7%E5%90%88&entry.100243702=player%2Btag%40example.com" +
            "&entry.1833849032=%E6%AD%A2%E3%81%BE%E3%82%8B+%26+%E8%90%BD%E3%81%A1%E3%82%8B%0A%E4%BA%8C%E8%A1%8C%E7%9B%AE+%3D+100%25" +
            "&entry.847397320=",
            received.BodyText);

        // Reads the body back as a form receiver would. Splitting before decoding works because
        // "&" and "=" inside a value travel as %26 and %3D, so the bare characters can only be
        // separators.
        var decoded = received.BodyText.Split('&').Select(p => p.Split('=')).Select(kv => (System.Net.WebUtility.UrlDecode(kv[0]), System.Net.WebUtility.UrlDecode(kv[1])));
        Assert.Equal(
            [("entry.1430327398", "不具合"), ("entry.100243702", "player+tag@example.com"), ("entry.1833849032", "止まる & 落ちる\n二行目 = 100%"), ("entry.847397320", "")],
            decoded);
    }

    /// <summary>
    /// The null row sets no content type and expects the default with its charset; the other row
    /// shows that an explicit type replaces that default entirely.
    /// </summary>
    [Theory]
    [InlineData(null, "application/json; charset=utf-8")]
    [InlineData("application/json", "application/json")]
    public void Json_post_arrives_with_its_content_type_headers_and_exact_utf8_body(string? contentType, string expectedType)
    {
        using var server = new LocalHttpServer(_ => new Reply(201, "Created", "{\"ok\":true}", "application/json"));
        const string json = "{\"name\":\"ステージ\",\"n\":[1,2]}";
        // Header names are compared without regard to case, so the second call replaces "old" and
        // only "k-123" arrives.
        var request = WebRequest.PostJson(server.Url("/v1/stage"), json).SetHeader("X-Api-Key", "old").SetHeader("x-api-key", "k-123");
        if (contentType is not null)
        {
            request.SetHeader("Content-Type", contentType);
        }

        var response = Finish(request.SendAsync());

        Assert.True(response.IsSuccess, response.ToString());
        Assert.Equal(201, response.StatusCode);
        Assert.Equal("{\"ok\":true}", response.Text);
        var received = Assert.Single(server.Received);
        Assert.Equal("POST", received.Method);
        Assert.Equal(expectedType, received.Headers["Content-Type"]);
        Assert.Equal("k-123", received.Headers["X-Api-Key"]);
        // Comparing bytes instead of text would also reveal a byte order mark or a different
        // encoding.
        Assert.Equal(Encoding.UTF8.GetBytes(json), received.Body);
    }

    [Fact]
    public void An_answer_that_is_not_http_is_a_protocol_error()
    {
        using var server = new LocalHttpServer(_ => new Reply(0, "", "") { Raw = "SSH-2.0-OpenSSH_9.6\r\n\r\n" });

        var response = Finish(WebRequest.Get(server.Url("/")).SendAsync());

        // The connection worked but no HTTP status line could be read, so the error is
        // ProtocolError, not ConnectionError, and the status code stays 0.
        Assert.Equal(WebRequestError.ProtocolError, response.Error);
        Assert.Equal(0, response.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(response.ErrorMessage));
    }

    [Fact]
    public void A_server_that_never_answers_hits_the_time_out()
    {
        using var server = new LocalHttpServer(_ => null);
        var request = WebRequest.Get(server.Url("/slow"));
        request.Timeout = 0.3f;

        var response = Finish(request.SendAsync());

        Assert.Equal(WebRequestError.Timeout, response.Error);
        Assert.Equal(0, response.StatusCode);
        // The message has to name the limit with a decimal point, as "0.3".
        Assert.Contains("0.3", response.ErrorMessage, StringComparison.Ordinal);
        // The request did reach the server, so the time ran out while waiting for the answer and
        // not while connecting.
        Assert.Single(server.Received);
    }

    [Fact]
    public void A_closed_port_is_a_connection_error()
    {
        var request = WebRequest.PostForm("http://127.0.0.1:" + LocalHttpServer.ClosedPort() + "/", [new("a", "b")]);
        // A generous limit, so that the refused connection is reported before a time-out could
        // take its place.
        request.Timeout = 10f;

        var response = Finish(request.SendAsync());

        Assert.Equal(WebRequestError.ConnectionError, response.Error);
        Assert.Equal(0, response.StatusCode);
        Assert.False(string.IsNullOrWhiteSpace(response.ErrorMessage));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Cancelling_before_or_during_the_exchange_gives_cancelled(bool beforeSending)
    {
        using var server = new LocalHttpServer(_ => null);
        using var cts = new CancellationTokenSource();
        var request = WebRequest.Get(server.Url("/held"));
        if (beforeSending)
        {
            cts.Cancel();
        }

        var task = request.SendAsync(cts.Token);
        if (!beforeSending)
        {
            // Cancels only once the server has recorded the request, which puts the cancellation
            // in the middle of the exchange.
            StepUntil(() => !server.Received.IsEmpty);
            Assert.False(task.IsCompleted);
            cts.Cancel();
        }

        var response = Finish(task);

        Assert.Equal(WebRequestError.Cancelled, response.Error);
        // A token cancelled beforehand must keep the request off the wire altogether.
        Assert.Equal(beforeSending ? 0 : 1, server.Received.Count);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("/forms/d/abc/formResponse")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("http://")]
    public void Malformed_and_non_http_urls_are_refused_without_throwing(string url)
    {
        var task = WebRequest.Get(url).SendAsync();

        // Even a refusal is delivered by the loop, so a caller never sees its completion inside its own call.
        Assert.False(task.IsCompleted);
        // A single frame is enough, since a refused URL involves no socket.
        m_Host.Step();
        Assert.True(task.IsCompleted);
        var response = m_Host.Await(task, 1);
        Assert.Equal(WebRequestError.InvalidRequest, response.Error);
        Assert.False(response.IsSuccess);
        Assert.False(string.IsNullOrWhiteSpace(response.ErrorMessage));
    }

    [Fact]
    public void A_request_started_off_the_main_thread_completes_on_the_loop_thread()
    {
        using var server = new LocalHttpServer(_ => new Reply(200, "OK", "done"));
        // No managed thread has the id -1, so a continuation that never ran fails the final
        // comparison.
        var completedOn = -1;
        Task<WebResponse>? task = null;

        // No frame runs while the worker starts the request, so it cannot complete before the continuation is attached.
        // A worker thread belongs to no game until it says which one it works for.
        var worker = new Thread(() =>
        {
            m_Host.Runtime.EnterThread();
            task = WebRequest.Get(server.Url("/")).SendAsync();
            // ExecuteSynchronously asks for the continuation to run on the thread that completes
            // the task, so the recorded id is that of the completing thread. Without it the
            // continuation would be queued to a scheduler and could record some pool thread.
            task.ContinueWith(_ => completedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        });
        worker.Start();
        // After the join the task variable is set and can be read from this thread.
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));

        var response = Finish(task!);

        Assert.Equal("done", response.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    /// <summary>
    /// An empty name, a space and a colon all break the token rule. A line break in a value would
    /// end the header and let the rest pass as a header of its own, as in the "X-Injected" row.
    /// </summary>
    [Theory]
    [InlineData("", "v")]
    [InlineData("Bad Name", "v")]
    [InlineData("X-Note:", "v")]
    [InlineData("X-Note", "a\r\nX-Injected: 1")]
    [InlineData("X-Note", "a\nb")]
    public void Header_names_must_be_tokens_and_values_single_lines(string name, string value)
    {
        var request = WebRequest.Get("http://127.0.0.1/");
        Assert.Throws<ArgumentException>(() => request.SetHeader(name, value));
        // A refused header must leave nothing behind in the request.
        Assert.Empty(request.Headers);
    }
}
