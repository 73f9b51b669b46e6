using System.Globalization;
using System.Text;
using Engine.Tasks;

namespace Engine.Web;

/// <summary>
/// One HTTP request: a GET, a URL-encoded form POST or a raw JSON POST, with headers and a time limit. Sending never
/// throws and never blocks; the response is handed back on the frame loop's main thread, never inside the call.
/// Redirects are not followed: only a 2xx status is a success.
/// </summary>
public sealed class WebRequest
{
    private const string FormMediaType = "application/x-www-form-urlencoded";
    private const string JsonMediaType = "application/json";
    private const string HexUpper = "0123456789ABCDEF";

    private readonly List<KeyValuePair<string, string>> m_Headers = [];
    private readonly KeyValuePair<string, string>[]? m_Form;
    private readonly string? m_Json;
    private float m_Timeout;

    private WebRequest(HttpMethod method, string url, KeyValuePair<string, string>[]? form, string? json)
    {
        Method = method;
        Url = url;
        m_Form = form;
        m_Json = json;
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    /// <summary>Seconds the whole exchange may take, from sending to the last byte of the answer; 0 means no limit.</summary>
    public float Timeout
    {
        get => m_Timeout;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A time-out is a finite number of seconds, 0 for none");
            }

            m_Timeout = value;
        }
    }

    public IReadOnlyList<KeyValuePair<string, string>> Headers => m_Headers;

    public static WebRequest Get(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new WebRequest(HttpMethod.Get, url, null, null);
    }

    /// <summary>A POST of the fields, in their order, as UTF-8 URL-encoded form data.</summary>
    public static WebRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(fields);

        // Copied so that a caller reusing its list cannot change a request already made.
        var copy = new KeyValuePair<string, string>[fields.Count];
        for (var i = 0; i < copy.Length; i++)
        {
            var field = fields[i];
            copy[i] = new KeyValuePair<string, string>(field.Key ?? string.Empty, field.Value ?? string.Empty);
        }

        return new WebRequest(HttpMethod.Post, url, copy, null);
    }

    /// <summary>A POST of the text as it stands, sent as UTF-8 JSON.</summary>
    public static WebRequest PostJson(string url, string json)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(json);
        return new WebRequest(HttpMethod.Post, url, null, json);
    }

    /// <summary>
    /// The URL-encoded form body exactly as it goes on the wire: UTF-8 bytes percent-encoded, spaces as '+',
    /// pairs joined by '&amp;'.
    /// </summary>
    public static string EncodeForm(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var sb = new StringBuilder();
        for (var i = 0; i < fields.Count; i++)
        {
            if (i > 0)
            {
                sb.Append('&');
            }

            AppendEncoded(sb, fields[i].Key);
            sb.Append('=');
            AppendEncoded(sb, fields[i].Value);
        }

        return sb.ToString();
    }

    /// <summary>Sets a header, replacing an earlier one of the same name; "Content-Type" replaces the body's own.</summary>
    public WebRequest SetHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (!IsToken(name))
        {
            throw new ArgumentException("Not a valid header name: '" + name + "'", nameof(name));
        }

        // A line break in a value would let it smuggle further headers into the request.
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            throw new ArgumentException("A header value may not contain line breaks", nameof(value));
        }

        m_Headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        m_Headers.Add(new KeyValuePair<string, string>(name, value));
        return this;
    }

    /// <summary>
    /// Sends the request. The task never faults: every failure is a response with an <see cref="WebRequestError"/>.
    /// While an engine runtime runs, the task completes during a later pump of its frame loop on the main thread,
    /// whichever thread started the request, so awaiting code resumes inside the loop. A request still in flight when
    /// its runtime is disposed is abandoned: its task never completes.
    /// </summary>
    public Task<WebResponse> SendAsync(CancellationToken token = default)
    {
        var transfer = TransferAsync(token);
        var loop = EngineRuntime.CurrentOrNull?.Sync;
        if (loop is null)
        {
            return transfer;
        }

        var delivery = new TaskCompletionSource<WebResponse>();
        _ = DeliverAsync(transfer, loop, delivery);
        return delivery.Task;
    }

    private static async Task DeliverAsync(Task<WebResponse> transfer, FrameSynchronizationContext loop, TaskCompletionSource<WebResponse> delivery)
    {
        var response = await transfer.ConfigureAwait(false);
        loop.Post(
            static state =>
            {
                var (target, result) = ((TaskCompletionSource<WebResponse>, WebResponse))state!;
                target.TrySetResult(result);
            },
            (delivery, response));
    }

    private async Task<WebResponse> TransferAsync(CancellationToken token)
    {
        if (!TryParseUrl(Url, out var uri, out var urlError))
        {
            return WebResponse.Failed(WebRequestError.InvalidRequest, urlError);
        }

        if (token.IsCancellationRequested)
        {
            return Cancelled();
        }

        using var message = new HttpRequestMessage(Method, uri) { Content = CreateContent() };
        if (!TryApplyHeaders(message, out var headerError))
        {
            return WebResponse.Failed(WebRequestError.InvalidRequest, headerError);
        }

        // The limit is real time on the network, not game time: a paused or slowed game must not stretch it.
        using var limit = m_Timeout > 0f ? new CancellationTokenSource(TimeoutSpan(m_Timeout)) : null;
        using var linked = limit is null ? null : CancellationTokenSource.CreateLinkedTokenSource(token, limit.Token);
        var sendToken = linked?.Token ?? token;
        try
        {
            using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseContentRead, sendToken).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync(sendToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            // Only a 2xx is an answer to the request itself; a redirect (not followed) or a "not modified" is not.
            if (status is < 200 or >= 300)
            {
                var reason = response.ReasonPhrase is { Length: > 0 } r ? " " + r : string.Empty;
                var error = string.Create(CultureInfo.InvariantCulture, $"HTTP/{response.Version.Major}.{response.Version.Minor} {status}{reason}");
                return new WebResponse(status, text, WebRequestError.ProtocolError, error);
            }

            return new WebResponse(status, text, WebRequestError.None, string.Empty);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return Cancelled();
        }
        catch (OperationCanceledException) when (limit is { IsCancellationRequested: true })
        {
            return WebResponse.Failed(
                WebRequestError.Timeout,
                string.Create(CultureInfo.InvariantCulture, $"Request timed out after {m_Timeout} s"));
        }
        catch (HttpRequestException ex) when (ex.HttpRequestError is HttpRequestError.InvalidResponse or HttpRequestError.ResponseEnded
                                                  or HttpRequestError.ConfigurationLimitExceeded)
        {
            return WebResponse.Failed(WebRequestError.ProtocolError, Describe(ex));
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            return WebResponse.Failed(WebRequestError.ConnectionError, Describe(ex));
        }
        catch (Exception ex)
        {
            // A request is a fire-and-await primitive for game code; a fault escaping here would strand its caller.
            return WebResponse.Failed(WebRequestError.ProtocolError, Describe(ex));
        }
    }

    private static WebResponse Cancelled() => WebResponse.Failed(WebRequestError.Cancelled, "Request was cancelled");

    private static TimeSpan TimeoutSpan(float seconds) => TimeSpan.FromSeconds(Math.Min(seconds, 86_400f));

    private HttpContent? CreateContent()
    {
        if (m_Form is not null)
        {
            var content = new ByteArrayContent(Encoding.UTF8.GetBytes(EncodeForm(m_Form)));
            content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(FormMediaType);
            return content;
        }

        return m_Json is null ? null : new StringContent(m_Json, Encoding.UTF8, JsonMediaType);
    }

    private bool TryApplyHeaders(HttpRequestMessage message, out string error)
    {
        foreach (var (name, value) in m_Headers)
        {
            if (message.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            // Names the request refuses are content headers; a body-less request has none to set.
            if (message.Content is null)
            {
                continue;
            }

            message.Content.Headers.Remove(name);
            if (!message.Content.Headers.TryAddWithoutValidation(name, value))
            {
                error = "Header '" + name + "' cannot be set on this request";
                return false;
            }
        }

        error = string.Empty;
        return true;
    }

    private static bool TryParseUrl(string url, out Uri uri, out string error)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed))
        {
            uri = null!;
            error = "Malformed URL: '" + url + "'";
            return false;
        }

        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps)
        {
            uri = null!;
            error = "Unsupported URL scheme '" + parsed.Scheme + "': only http and https are sent";
            return false;
        }

        if (string.IsNullOrEmpty(parsed.Host))
        {
            uri = null!;
            error = "Malformed URL: '" + url + "' has no host";
            return false;
        }

        uri = parsed;
        error = string.Empty;
        return true;
    }

    private static string Describe(Exception ex) =>
        ex.InnerException is { } inner && !ex.Message.Contains(inner.Message, StringComparison.Ordinal) ? ex.Message + " (" + inner.Message + ")" : ex.Message;

    private static void AppendEncoded(StringBuilder sb, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            var v = rune.Value;
            if (v is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '.' or '_' or '*')
            {
                sb.Append((char)v);
                continue;
            }

            if (v == ' ')
            {
                sb.Append('+');
                continue;
            }

            var n = rune.EncodeToUtf8(bytes);
            for (var i = 0; i < n; i++)
            {
                sb.Append('%').Append(HexUpper[bytes[i] >> 4]).Append(HexUpper[bytes[i] & 0xF]);
            }
        }
    }

    private static bool IsToken(string name)
    {
        if (name.Length == 0)
        {
            return false;
        }

        foreach (var c in name)
        {
            var ok = c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
                || "!#$%&'*+-.^_`|~".Contains(c, StringComparison.Ordinal);
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }
}
