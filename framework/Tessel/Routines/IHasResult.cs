namespace Tessel.Routines;

/// <summary>A result marker a procedure yields; <see cref="Next"/> asks for the procedure to go on within the same step.</summary>
public interface IHasResult
{
    object? Value { get; }

    bool Next { get; set; }
}
