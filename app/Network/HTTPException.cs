namespace Network;

/// <summary>The server answered, with a status that is no success: an error of 400 or above, or a redirect, which is never followed.</summary>
public sealed class HTTPException : Exception
{
    public HTTPException(string message, long statusCode)
        : base(message)
    {
        StatusCode = statusCode;
    }

    public HTTPException()
    {
    }

    public HTTPException(string message)
        : base(message)
    {
    }

    public HTTPException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public long StatusCode { get; }
}
