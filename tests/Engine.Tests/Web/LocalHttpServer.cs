using System.Collections.Concurrent;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>A request as it reached the server: the raw request line, headers and body bytes.</summary>
internal sealed record ReceivedRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>What the server answers; null from the handler means it keeps the connection open and never answers.</summary>
internal sealed record Reply(int Status, string Reason, string Body, string ContentType = "text/plain; charset=utf-8")
{
    /// <summary>Bytes written instead of a well-formed answer, when set.</summary>
    public string? Raw { get; init; }

    /// <summary>
    /// When set, writes the whole answer itself on the connection (head included), for answers too large, too slow or
    /// too broken to spell out: the server closes the connection after it, unless it reset it.
    /// </summary>
    public Func<TcpClient, CancellationToken, Task>? Writer { get; init; }

    /// <summary>A redirect: the status with a Location header when one is given, and an empty body.</summary>
    public static Reply Redirect(int status, string reason, string? location) => new(status, reason, "")
    {
        Raw = $"HTTP/1.1 {status} {reason}\r\n" + (location is null ? "" : "Location: " + location + "\r\n") + "Content-Length: 0\r\nConnection: close\r\n\r\n",
    };
}

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 with a port of the system's choosing, answering each connection once from a
/// handler, so tests see the exact bytes the client put on the wire.
/// </summary>
internal sealed class LocalHttpServer : IDisposable
{
    private readonly TcpListener m_Listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Reply?> m_Handler;
    private readonly CancellationTokenSource m_Stop = new();
    /// <summary>
    /// Holds every accepted connection until Dispose, including those left unanswered. It is a
    /// concurrent collection because the accept loop adds to it on another thread.
    /// </summary>
    private readonly ConcurrentBag<TcpClient> m_Open = [];
    private readonly Task m_AcceptLoop;

    public LocalHttpServer(Func<ReceivedRequest, Reply?> handler)
    {
        m_Handler = handler;
        // The real port is known only once the listener has started, so this must come before
        // reading it. The handler is set earlier because a connection may arrive as soon as the
        // loop runs.
        m_Listener.Start();
        Port = ((IPEndPoint)m_Listener.LocalEndpoint).Port;
        // Its own thread-pool loop: the test thread is the frame loop's, and the server must not wait for frames.
        m_AcceptLoop = Task.Run(AcceptAsync);
    }

    public int Port { get; }

    public string Url(string path) => "http://127.0.0.1:" + Port + path;

    /// <summary>
    /// Filled before the handler is called, so a request is listed even when it gets no answer.
    /// </summary>
    public ConcurrentQueue<ReceivedRequest> Received { get; } = new();

    /// <summary>
    /// Whether <paramref name="count"/> requests have been read within <paramref name="patience"/>: a request the
    /// client gave up on may still be on its way through a loaded machine's server thread.
    /// </summary>
    public bool WaitForRequests(int count, TimeSpan patience) => SpinWait.SpinUntil(() => Received.Count >= count, patience);

    /// <summary>A loopback port with nothing listening on it.</summary>
    public static int ClosedPort()
    {
        // Binding to port 0 makes the system pick a free port, and stopping the listener gives it
        // up, so a connection to it finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task AcceptAsync()
    {
        while (!m_Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await m_Listener.AcceptTcpClientAsync(m_Stop.Token).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling or stopping the listener is the normal way out. Returning lets the
                // task finish without an error for Dispose to meet when it waits.
                return;
            }

            m_Open.Add(client);
            // Not awaited, so a slow or unanswered connection does not keep the next one from
            // being accepted.
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    private async Task ServeAsync(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequestAsync(stream, m_Stop.Token).ConfigureAwait(false);
            if (request is null)
            {
                return;
            }

            Received.Enqueue(request);
            var reply = m_Handler(request);
            if (reply is null)
            {
                return;
            }

            if (reply.Writer is not null)
            {
                await reply.Writer(client, m_Stop.Token).ConfigureAwait(false);
                client.Close();
                return;
            }

            if (reply.Raw is not null)
            {
                await stream.WriteAsync(Encoding.ASCII.GetBytes(reply.Raw), m_Stop.Token).ConfigureAwait(false);
                client.Close();
                return;
            }

            var body = Encoding.UTF8.GetBytes(reply.Body);
            var head = $"HTTP/1.1 {reply.Status} {reply.Reason}\r\nContent-Type: {reply.ContentType}\r\n" +
                       $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), m_Stop.Token).ConfigureAwait(false);
            await stream.WriteAsync(body, m_Stop.Token).ConfigureAwait(false);
            await stream.FlushAsync(m_Stop.Token).ConfigureAwait(false);
            client.Close();
        }
        catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException)
        {
            // The client went away or the test is over.
        }
    }

    private static async Task<ReceivedRequest?> ReadRequestAsync(NetworkStream stream, CancellationToken token)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // One read may bring part of the headers or some of the body too. The whole buffer is
        // searched again after each read, so a blank line split between two reads is still found.
        while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0)
            {
                return null;
            }

            buffer.AddRange(chunk.AsSpan(0, n));
        }

        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var start = lines[0].Split(' ');
        // Header names match in any case, and a repeated header keeps its last value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length the length is 0, so nothing more is read and the body is
        // whatever arrived along with the headers.
        var length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l, System.Globalization.CultureInfo.InvariantCulture) : 0;
        // Skips the four bytes of the blank line: with headerEnd at 100 the body starts at 104.
        var body = buffer.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            var n = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
            if (n == 0)
            {
                // The client closed early. The request is still returned, with a body shorter than
                // announced.
                break;
            }

            body.AddRange(chunk.AsSpan(0, n));
        }

        return new ReceivedRequest(start[0], start[1], headers, [.. body]);
    }

    /// <summary>
    /// Returns the index of the first of the four bytes, which is also the length of the header
    /// block, or -1 if they are not all there yet. The loop bound makes a buffer under four bytes
    /// give -1.
    /// </summary>
    private static int IndexOfBlankLine(List<byte> bytes)
    {
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }

    public void Dispose()
    {
        // Cancelling and stopping come first so that no new connections are taken while the open
        // ones are closed. The token source is disposed last, because the accept loop checks it
        // until it ends, and the wait for that is limited to five seconds.
        m_Stop.Cancel();
        m_Listener.Stop();
        foreach (var client in m_Open)
        {
            client.Dispose();
        }

        m_AcceptLoop.Wait(TimeSpan.FromSeconds(5));
        m_Stop.Dispose();
    }
}

/// <summary>Answers a hostile server writes, each streamed as it goes so the test itself stays small.</summary>
internal sealed class HostileAnswers
{
    private long m_Written;

    /// <summary>Bytes the answer writers put on the wire, so a test sees that the client stopped reading.</summary>
    public long Written => Interlocked.Read(ref m_Written);

    private static readonly Lazy<byte[]> s_Bomb = new(MakeBomb);

    // About 1 MB of gzip that inflates to about 1 GB: one member of 16 MiB of zeros, repeated (members may follow
    // each other in one gzip stream), so the test never has to compress a gigabyte.
    private static byte[] MakeBomb()
    {
        using var member = new MemoryStream();
        using (var gzip = new GZipStream(member, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(new byte[16 << 20]);
        }

        var one = member.ToArray();
        var count = (1 << 30) / (16 << 20);
        var bomb = new byte[one.Length * count];
        for (var i = 0; i < count; i++)
        {
            one.CopyTo(bomb, i * one.Length);
        }

        return bomb;
    }

    /// <summary>
    /// "gigabyte" (announced by its length), "gigabyte-unannounced", "gzip-bomb", "drip" (a byte every 20 ms,
    /// without end) or "reset" (breaks off in the middle).
    /// </summary>
    public Reply For(string kind) => new(0, "", "")
    {
        Writer = async (client, token) =>
        {
            var stream = client.GetStream();
            switch (kind)
            {
                case "gigabyte":
                {
                    await Head(stream, "Content-Length: " + (1L << 30), token);
                    var chunk = new byte[64 << 10];
                    Array.Fill(chunk, (byte)'a');
                    for (long sent = 0; sent < 1L << 30; sent += chunk.Length)
                    {
                        await stream.WriteAsync(chunk, token);
                        Interlocked.Add(ref m_Written, chunk.Length);
                    }

                    break;
                }

                case "gigabyte-unannounced":
                {
                    await Head(stream, "Connection: close", token);
                    var chunk = new byte[64 << 10];
                    Array.Fill(chunk, (byte)'{');
                    for (long sent = 0; sent < 1L << 30; sent += chunk.Length)
                    {
                        await stream.WriteAsync(chunk, token);
                        Interlocked.Add(ref m_Written, chunk.Length);
                    }

                    break;
                }

                case "gzip-bomb":
                {
                    var bomb = s_Bomb.Value;
                    await Head(stream, "Content-Encoding: gzip\r\nContent-Length: " + bomb.Length, token);
                    await stream.WriteAsync(bomb, token);
                    Interlocked.Add(ref m_Written, bomb.Length);
                    break;
                }

                case "drip":
                {
                    // A byte at a time, slower than any answer should come, without end.
                    await Head(stream, "Content-Length: 1000000", token);
                    while (!token.IsCancellationRequested)
                    {
                        await stream.WriteAsync("x"u8.ToArray(), token);
                        await Task.Delay(20, token);
                    }

                    break;
                }

                case "reset":
                {
                    await Head(stream, "Content-Length: 100000", token);
                    await stream.WriteAsync(Encoding.ASCII.GetBytes(new string('a', 1000)), token);
                    await stream.FlushAsync(token);
                    // A reset, not a close: the connection breaks off in the middle of the answer.
                    client.LingerState = new LingerOption(true, 0);
                    client.Close();
                    break;
                }
            }
        },
    };

    private static Task Head(NetworkStream stream, string header, CancellationToken token) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n" + header + "\r\n\r\n"), token).AsTask();
}
