/*
 * Forwards each call to the holder in Managed, so an owner can register resources directly on
 * itself. The registering calls hand back what they were given, except the callback overload,
 * which returns its disposer.
 */
using Engine;

namespace Tessel.Managed;

/// <summary>The holder's operations on anything that has one.</summary>
public static class IHasManagedHolderExtensions
{
    public static T Manage<T>(this IHasManagedHolder self, T disposable)
        where T : IDisposable? => self.Managed.Manage(disposable);

    public static GameObject? Manage(this IHasManagedHolder self, GameObject? obj) => self.Managed.Manage(obj);

    public static IDisposable? Manage(this IHasManagedHolder self, Action? callback) => self.Managed.Manage(callback);

    public static T ManageComponent<T>(this IHasManagedHolder self, T component)
        where T : Component? => self.Managed.ManageComponent(component);

    /// <summary>
    /// Has its own name because constraints are not part of a signature, so it would clash with the
    /// IDisposable version of Manage.
    /// </summary>
    public static T ManageAsync<T>(this IHasManagedHolder self, T disposable)
        where T : IManagedAsyncDisposable? => self.Managed.ManageAsync(disposable);

    public static Task<T> Manage<T>(this IHasManagedHolder self, Func<CancellationToken, Task<T>> work) => self.Managed.Manage(work);

    public static CancellationTokenSource Manage(this IHasManagedHolder self, CancellationTokenSource source) => self.Managed.Manage(source);

    public static CancellationToken Manage(this IHasManagedHolder self, CancellationToken token) => self.Managed.Manage(token);

    /// <summary>
    /// Once the holder is disposed this only returns the argument, even when doDispose is true.
    /// </summary>
    public static T Unmanage<T>(this IHasManagedHolder self, T disposable, bool doDispose)
        where T : IDisposable? => self.Managed.Unmanage(disposable, doDispose);

    public static void Unmanage(this IHasManagedHolder self, IManagedAsyncDisposable? disposable, bool doDispose) =>
        self.Managed.Unmanage(disposable, doDispose);

    /// <summary>
    /// Game objects, components and callbacks are stored inside disposers, so they are found by the
    /// disposer's type and not by their own.
    /// </summary>
    public static IEnumerable<T> Get<T>(this IHasManagedHolder self) => self.Managed.Get<T>();
}
