namespace Tessel.Routines;

/// <summary>Base of classes that are their own result marker; the procedure always goes on after yielding one.</summary>
public abstract class ResultBase<T> : IHasResult<T>
{
    public T Value => (T)(object)this;

    public bool Next
    {
        get => true;
        set { }
    }

    object? IHasResult.Value => this;
}
