namespace Tessel.Audio;

/// <summary>A play that ended before it started: its load gave no sound, or its player went away.</summary>
public sealed class AbortException : Exception
{
    public AbortException()
    {
    }

    public AbortException(string message)
        : base(message)
    {
    }

    public AbortException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
