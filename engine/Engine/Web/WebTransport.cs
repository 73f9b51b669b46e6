using System.Net;

namespace Engine.Web;

/// <summary>
/// The process's one HTTP client. Sockets and TLS sessions are pooled across requests; a client per request would
/// exhaust ports and repeat handshakes. Time limits are per request, so the client itself never times out.
/// </summary>
internal static class WebTransport
{
    private static readonly Lazy<HttpClient> s_Client = new(Create, LazyThreadSafetyMode.ExecutionAndPublication);

    public static HttpClient Client => s_Client.Value;

    private static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            // Recycled connections pick up DNS changes on a long-running game.
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AutomaticDecompression = DecompressionMethods.All,
            // Never followed: a redirect would carry a form, e-mail and message included, to a host nobody chose,
            // or turn a post into a GET that then "succeeds". A redirect is an answer like any other, and a failure.
            AllowAutoRedirect = false,
        };

        return new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
