/*
 * Turns the method name held by an animation event into an object that can call that method on a
 * component. Find looks in a static cache shared by all callers; on a miss, Create walks the class
 * hierarchy with reflection and picks a method, and Build wraps it in a Receiver. The caller then
 * passes the component and the event to Receiver.Invoke. A receiver stores no component and no
 * argument value, so one instance serves many components and events that share the same key.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Animation;

/// <summary>
/// Finds and calls the method an animation event names. The lookup runs once per component type, method name and
/// argument kind; the call goes through a typed delegate, so firing an event neither boxes nor allocates. Where no
/// code can be made at run time (a natively compiled build) the method is called through reflection instead.
/// </summary>
internal static class AnimationEventReceivers
{
    /// <summary>
    /// DeclaredOnly limits each query to one class, which lets Create visit derived classes first
    /// and also see private methods of base classes, which a query on the derived type leaves out.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A null value is a remembered failure: a type without a fitting method is not searched again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, AnimationEventParameter Kind), Receiver?> s_Cache = new();

    /// <summary>The receiver on components of this type, or null when the type has no fitting method.</summary>
    public static Receiver? Find([DynamicallyAccessedMembers(Methods)] Type type, AnimationEvent e)
    {
        var key = (type, e.FunctionName, e.Parameter);
        // Create is evaluated before GetOrAdd runs, so the TryGetValue test is what keeps hits
        // free of reflection. Threads that miss together may each build a receiver, but all get
        // the one that was stored.
        return s_Cache.TryGetValue(key, out var receiver) ? receiver : s_Cache.GetOrAdd(key, Create(type, e.FunctionName, e.Parameter));
    }

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static Receiver? Create([DynamicallyAccessedMembers(Methods)] Type type, string name, AnimationEventParameter kind)
    {
        // Prefer the overload taking the event's argument, then one taking nothing; the most derived declaration wins.
        MethodInfo? exact = null;
        MethodInfo? bare = null;
        // The walk goes on until both kinds are found, so an argument match in a base class is
        // still seen. For an Int event, Hit() on the derived class and Hit(int) on its base give
        // Hit(int).
        for (var t = type; t is not null && t != typeof(object) && (exact is null || bare is null); t = BaseOf(t))
        {
            foreach (var m in t.GetMethods(Declared))
            {
                // Overloads that return a value are passed over, and so are generic definitions,
                // which cannot be called without type arguments.
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    bare ??= m;
                }
                else if (ps.Length == 1 && kind != AnimationEventParameter.None && ps[0].ParameterType == ArgumentType(kind))
                {
                    // Types must be identical, with no widening: a Float event does not match a
                    // double parameter. The first match is kept, so a base declaration cannot
                    // replace a derived one.
                    exact ??= m;
                }
            }
        }

        if (exact is not null)
        {
            Type receiver = kind switch
            {
                AnimationEventParameter.Int => typeof(IntReceiver<>),
                AnimationEventParameter.Float => typeof(FloatReceiver<>),
                _ => typeof(StringReceiver<>),
            };
            return Build(receiver, exact, ArgumentType(kind));
        }

        // The null argument type marks a call that drops the event's value, even when the event
        // carries one.
        return bare is null ? null : Build(typeof(BareReceiver<>), bare, null);
    }

    // Every class between a component and its base component class is a component class too, which keeps its methods.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "The base classes of a component class that declare its methods are component classes.")]
    [return: DynamicallyAccessedMembers(Methods)]
    private static Type? BaseOf([DynamicallyAccessedMembers(Methods)] Type type) => type.BaseType;

    private static Type ArgumentType(AnimationEventParameter kind) => kind switch
    {
        AnimationEventParameter.Int => typeof(int),
        AnimationEventParameter.Float => typeof(float),
        AnimationEventParameter.String => typeof(string),
        _ => typeof(void),
    };

    private static Receiver Build([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type openReceiver, MethodInfo method, Type? argument)
    {
        if (!RuntimeFeature.IsDynamicCodeSupported)
        {
            // The kind comes from the chosen method, not the event: an Int event that fell back to
            // a parameterless method gets None here and is invoked without arguments.
            return new ReflectedReceiver(method, argument is null ? AnimationEventParameter.None : Kind(argument));
        }

        return BuildTyped(openReceiver, method, argument);
    }

    private static AnimationEventParameter Kind(Type argument) =>
        argument == typeof(int) ? AnimationEventParameter.Int : argument == typeof(float) ? AnimationEventParameter.Float : AnimationEventParameter.String;

    [RequiresDynamicCode("Makes a receiver class for the component's own type.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "The receivers' type parameter is a component class, which the trimmed build keeps.")]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The open receiver class keeps its constructors; closing it over a class changes none of them.")]
    private static Receiver BuildTyped([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicConstructors)] Type openReceiver, MethodInfo method, Type? argument)
    {
        // The declaring class may be a base of the type searched; closing the delegate and
        // receiver over it still accepts derived components.
        var owner = method.DeclaringType!;
        var delegateType = argument is null ? typeof(Action<>).MakeGenericType(owner) : typeof(Action<,>).MakeGenericType(owner, argument);
        // No target is bound, so the delegate takes the component as its first argument.
        var call = method.CreateDelegate(delegateType);
        return (Receiver)Activator.CreateInstance(openReceiver.MakeGenericType(owner), call)!;
    }

    internal abstract class Receiver
    {
        /// <summary>
        /// The target must be an instance of the class declaring the method, otherwise the call
        /// throws.
        /// </summary>
        public abstract void Invoke(object target, AnimationEvent e);
    }

    /// <summary>The same call made through reflection, for builds that cannot make the typed receivers.</summary>
    private sealed class ReflectedReceiver(MethodInfo method, AnimationEventParameter kind) : Receiver
    {
        public override void Invoke(object target, AnimationEvent e)
        {
            object?[]? args = kind switch
            {
                AnimationEventParameter.None => null,
                AnimationEventParameter.Int => [e.IntParameter],
                AnimationEventParameter.Float => [e.FloatParameter],
                _ => [e.StringParameter],
            };
            // DoNotWrapExceptions lets an exception from the method reach the caller unwrapped, as
            // it does through the typed delegates.
            method.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
    }

    private sealed class BareReceiver<T>(Action<T> call) : Receiver
        where T : class
    {
        public override void Invoke(object target, AnimationEvent e) => call((T)target);
    }

    private sealed class IntReceiver<T>(Action<T, int> call) : Receiver
        where T : class
    {
        public override void Invoke(object target, AnimationEvent e) => call((T)target, e.IntParameter);
    }

    private sealed class FloatReceiver<T>(Action<T, float> call) : Receiver
        where T : class
    {
        public override void Invoke(object target, AnimationEvent e) => call((T)target, e.FloatParameter);
    }

    private sealed class StringReceiver<T>(Action<T, string> call) : Receiver
        where T : class
    {
        public override void Invoke(object target, AnimationEvent e) => call((T)target, e.StringParameter);
    }
}
