namespace Tessel.ServInject;

/// <summary>The one slot of service type <typeparamref name="T"/>.</summary>
public sealed class Holder<T> : IHolder
    where T : class
{
    public static readonly Holder<T> Instance = new();

    private Holder()
    {
        ServInjector.Register(this);
    }

    public T? Service { get; internal set; }
}
