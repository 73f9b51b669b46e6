using System.Collections.Concurrent;

namespace Tessel.ServInject;

/// <summary>
/// The application's service locator: one global slot per service type, filled by the provider while it exists.
/// Global means global to the running game: games side by side on other threads keep slots of their own.
/// </summary>
public static class ServInjector
{
    private static readonly ConcurrentDictionary<Type, IHolder> s_Holder = [];
    private static readonly ConcurrentDictionary<Type, InjectEntry> s_InjectEntry = [];

    /// <summary>Every per-type slot created so far.</summary>
    internal static IReadOnlyDictionary<Type, IHolder> Holders => s_Holder;

    internal static IReadOnlyDictionary<Type, InjectEntry> InjectEntries => s_InjectEntry;

    /// <summary>Puts <paramref name="service"/> into the slot of <typeparamref name="T"/>, replacing the previous provider without telling it.</summary>
    public static void Bind<T>(object? service)
        where T : class
    {
        // The cast comes first so a wrong provider leaves the slot as it was.
        var typed = (T?)service;
        Holder<T>.Instance.Service = typed;
        if (service is IServiceEventReceiver receiver)
        {
            receiver.OnBind();
        }
    }

    /// <summary>Empties the slot only when <paramref name="service"/> is the bound provider, so a stale provider cannot unbind a newer one.</summary>
    public static void Unbind<T>(object? service)
        where T : class
    {
        var holder = Holder<T>.Instance;
        if (holder.Service is null || !ReferenceEquals(holder.Service, service))
        {
            return;
        }

        holder.Service = null;
        if (service is IServiceEventReceiver receiver)
        {
            receiver.OnUnbind();
        }
    }

    public static T? Resolve<T>()
        where T : class => Holder<T>.Instance.Service;

    internal static void Register<T>(Holder<T> holder)
        where T : class => s_Holder.TryAdd(typeof(T), holder);
}
