/*
 * Resolves the method name in an animation event to a wrapped delegate that can be called on a
 * component. Find asks the cache first; on a miss Create walks the component type's inheritance
 * chain by reflection, and Build wraps the method it chose in the Receiver subclass that matches
 * the signature. The caller then passes the component and the event to Invoke, and the subclass
 * takes its argument out of the event. A receiver holds no component, so one instance serves all
 * components of its type.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Animation;

/// <summary>
/// Finds and calls the method an animation event names. The lookup runs once per component type, method name and
/// argument kind; the call goes through a typed delegate, so firing an event neither boxes nor allocates.
/// </summary>
internal static class AnimationEventReceivers
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Null results are stored too, so a component type without a fitting method is searched once
    /// and not at each firing.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name, AnimationEventParameter Kind), Receiver?> s_Cache = new();

    /// <summary>The receiver on components of this type, or null when the type has no fitting method.</summary>
    public static Receiver? Find(Type type, AnimationEvent e) =>
        s_Cache.GetOrAdd((type, e.FunctionName, e.Parameter), static key => Create(key.Type, key.Name, key.Kind));

    private static Receiver? Create(Type type, string name, AnimationEventParameter kind)
    {
        // Prefer the overload taking the event's argument, then one taking nothing; the most derived declaration wins.
        MethodInfo? exact = null;
        MethodInfo? bare = null;
        // Walks one level at a time because reflection on a derived type leaves out the private
        // methods of its bases.
        for (var t = type; t is not null && t != typeof(object) && (exact is null || bare is null); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                // Open generic methods cannot be bound to a delegate, and the Action types need a
                // void return.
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
                    exact ??= m;
                }
            }
        }

        // The overload with the argument wins even from a base type: for an Int event, Hit(int) on
        // the base is chosen over Hit() on the derived class.
        if (exact is not null)
        {
            var receiver = kind switch
            {
                AnimationEventParameter.Int => typeof(IntReceiver<>),
                AnimationEventParameter.Float => typeof(FloatReceiver<>),
                _ => typeof(StringReceiver<>),
            };
            return Build(receiver, exact, ArgumentType(kind));
        }

        return bare is null ? null : Build(typeof(BareReceiver<>), bare, null);
    }

    private static Type ArgumentType(AnimationEventParameter kind) => kind switch
    {
        AnimationEventParameter.Int => typeof(int),
        AnimationEventParameter.Float => typeof(float),
        AnimationEventParameter.String => typeof(string),
        _ => typeof(void),
    };

    private static Receiver Build(Type openReceiver, MethodInfo method, Type? argument)
    {
        // The delegate is typed to the declaring type, which may be a base of the component's
        // type; the cast in Invoke still succeeds.
        var owner = method.DeclaringType!;
        var delegateType = argument is null ? typeof(Action<>).MakeGenericType(owner) : typeof(Action<,>).MakeGenericType(owner, argument);
        // No target is bound here, so the component becomes the delegate's first argument.
        var call = method.CreateDelegate(delegateType);
        return (Receiver)Activator.CreateInstance(openReceiver.MakeGenericType(owner), call)!;
    }

    internal abstract class Receiver
    {
        public abstract void Invoke(object target, AnimationEvent e);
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
