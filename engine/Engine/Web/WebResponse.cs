namespace Engine.Web;

/// <summary>The outcome of one web request: the status and text of the answer, or why there was none.</summary>
public sealed class WebResponse
{
    public WebResponse(int statusCode, string text, WebRequestError error, string errorMessage)
    {
        StatusCode = statusCode;
        Text = text;
        Error = error;
        ErrorMessage = errorMessage;
    }

    /// <summary>The HTTP status, or 0 when no answer arrived.</summary>
    public int StatusCode { get; }

    /// <summary>The answer's body decoded as text (empty when there was none); kept for error statuses too.</summary>
    public string Text { get; }

    public WebRequestError Error { get; }

    /// <summary>A readable reason for the failure, empty on success.</summary>
    public string ErrorMessage { get; }

    public bool IsSuccess => Error == WebRequestError.None;

    internal static WebResponse Failed(WebRequestError error, string message) => new(0, string.Empty, error, message);

    public override string ToString() => IsSuccess ? "HTTP " + StatusCode : Error + ": " + ErrorMessage;
}
