namespace Engine.Web;

/// <summary>Why a web request did not succeed.</summary>
public enum WebRequestError
{
    /// <summary>A response arrived with a 2xx status.</summary>
    None,

    /// <summary>No response: the host could not be resolved or reached, or the connection broke.</summary>
    ConnectionError,

    /// <summary>The server answered with a status outside 2xx (a redirect, which is never followed, or an error), or with something that is not HTTP.</summary>
    ProtocolError,

    /// <summary>The request's own time limit ran out.</summary>
    Timeout,

    /// <summary>The caller's token was cancelled.</summary>
    Cancelled,

    /// <summary>Nothing was sent: the URL was malformed or not http/https, or a header could not be applied.</summary>
    InvalidRequest,
}
