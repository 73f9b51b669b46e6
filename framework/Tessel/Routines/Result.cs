namespace Tessel.Routines;

/// <summary>A value a procedure yields as its result.</summary>
public sealed class Result<T> : IHasResult<T>
{
    public Result(T value, bool next)
    {
        Value = value;
        Next = next;
    }

    public T Value { get; }

    public bool Next { get; set; }

    object? IHasResult.Value => Value;

    public static Result<T> Create(T obj, bool next) => new(obj, next);
}
