namespace Tessel.Routines;

/// <summary>Raised when a procedure expected to yield a value ended without one.</summary>
public sealed class NoResultTaskRoutineException : Exception
{
    public NoResultTaskRoutineException()
        : this("not result task.")
    {
    }

    public NoResultTaskRoutineException(string message)
        : base(message)
    {
    }

    public NoResultTaskRoutineException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
