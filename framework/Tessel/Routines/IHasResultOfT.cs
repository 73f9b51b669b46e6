namespace Tessel.Routines;

/// <summary>A result marker carrying a typed value.</summary>
public interface IHasResult<out T> : IHasResult
{
    new T Value { get; }
}
