using Engine;

namespace Tessel.ServInject;

/// <summary>The one slot of service type <typeparamref name="T"/>; each running game fills its own.</summary>
public sealed class Holder<T> : IHolder
    where T : class
{
    public static readonly Holder<T> Instance = new();

    private readonly RuntimeLocal<Slot> m_Slot = new(static () => new Slot());

    private Holder()
    {
        ServInjector.Register(this);
    }

    public T? Service
    {
        get => m_Slot.Value.Service;
        internal set => m_Slot.Value.Service = value;
    }

    private sealed class Slot
    {
        public T? Service;
    }
}
