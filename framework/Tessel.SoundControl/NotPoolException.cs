namespace Tessel.Audio;

/// <summary>A play that found no free sound object in its pool.</summary>
public sealed class NotPoolException : Exception
{
    public NotPoolException()
    {
    }

    public NotPoolException(string message)
        : base(message)
    {
    }

    public NotPoolException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
