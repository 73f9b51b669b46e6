namespace Tessel.Audio;

/// <summary>A sound that loaded later than its player's load time-out and was not played.</summary>
public sealed class TimeoutException : Exception
{
    public TimeoutException()
    {
    }

    public TimeoutException(string message)
        : base(message)
    {
    }

    public TimeoutException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
