using System.Buffers;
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
    private long m_MaxResponseBytes = DefaultMaxResponseBytes;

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

    /// <summary>The most an answer may hold by default, counted after decompression: far above anything the game reads.</summary>
    public const long DefaultMaxResponseBytes = 4L << 20;

    /// <summary>
    /// The most bytes of the answer's body that are read, counted after decompression; a longer answer fails as a
    /// protocol error and is read no further, so neither a huge answer nor a small compressed one that inflates a
    /// thousandfold can fill the memory.
    /// </summary>
    public long MaxResponseBytes
    {
        get => m_MaxResponseBytes;
        set => m_MaxResponseBytes = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A limit is 0 bytes or more");
    }

    /// <summary>
    /// False when the caller needs only the status: the body is then neither read nor decompressed, and the response
    /// has no text. True by default.
    /// </summary>
    public bool ReadsAnswer { get; set; } = true;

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
            // Headers first: the body is read by hand, under the limit, or not at all.
            using var response = await WebTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, sendToken).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            var text = string.Empty;
            if (ReadsAnswer)
            {
                var (body, tooLong) = await ReadLimitedAsync(response.Content, m_MaxResponseBytes, sendToken).ConfigureAwait(false);
                if (tooLong is not null)
                {
                    return new WebResponse(status, string.Empty, WebRequestError.ProtocolError, tooLong);
                }

                text = body;
            }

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

    // The body as text, or why it was not read: an announced or actual length past the limit ends the reading there.
    private static async Task<(string Text, string? TooLong)> ReadLimitedAsync(HttpContent content, long limit, CancellationToken token)
    {
        if (content.Headers.ContentLength is { } announced && announced > limit)
        {
            return (string.Empty, string.Create(CultureInfo.InvariantCulture, $"The answer announces {announced} bytes, more than the limit of {limit} bytes; it was not read"));
        }

        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            var kept = new ArrayBufferWriter<byte>(4096);
            var chunk = ArrayPool<byte>.Shared.Rent(16 << 10);
            try
            {
                int n;
                while ((n = await stream.ReadAsync(chunk.AsMemory(), token).ConfigureAwait(false)) > 0)
                {
                    if (kept.WrittenCount + (long)n > limit)
                    {
                        return (string.Empty, string.Create(CultureInfo.InvariantCulture, $"The answer is longer than the limit of {limit} bytes; it was not read further"));
                    }

                    kept.Write(chunk.AsSpan(0, n));
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(chunk);
            }

            return (Decode(kept.WrittenSpan, content.Headers.ContentType?.CharSet), null);
        }
    }

    // As the client's own reader decodes: a byte order mark first, then the declared character set, else UTF-8.
    private static string Decode(ReadOnlySpan<byte> bytes, string? charset)
    {
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
        {
            return Encoding.UTF8.GetString(bytes[Encoding.UTF8.Preamble.Length..]);
        }

        var encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"', ' '));
            }
            catch (ArgumentException)
            {
                // An unknown character set is read as UTF-8, the web's default.
            }
        }

        return encoding.GetString(bytes);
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
