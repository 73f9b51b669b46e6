namespace Engine.Ads;

/// <summary>Why a load or a show failed.</summary>
public enum AdErrorCode
{
    Internal = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,

    /// <summary>Show was called on an advert that has not loaded, or has already been shown.</summary>
    NotReady = 4,

    /// <summary>Show was called while another full-screen advert is on screen.</summary>
    AlreadyShowing = 5,
}

/// <summary>An error an advert reports through its failed-to-load or failed-to-show event.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => Code + ": " + Message;
}
