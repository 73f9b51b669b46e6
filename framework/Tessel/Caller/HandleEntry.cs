using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tessel.Caller;

/// <summary>The handler table of one class: its keyed methods, built once and cached for every later bind.</summary>
public sealed class HandleEntry
{
    private static readonly ConcurrentDictionary<Type, HandleEntry> s_Entries = new();

    private readonly Dictionary<string, HandleMethod> m_Calls = new(StringComparer.Ordinal);

    internal const DynamicallyAccessedMemberTypes HandlerMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private readonly bool m_RuntimeCode;

    private HandleEntry([DynamicallyAccessedMembers(HandlerMethods)] Type type, bool runtimeCode)
    {
        m_RuntimeCode = runtimeCode;
        Collect(type, type);
    }

    /// <summary>
    /// A table built apart from the cache; without <paramref name="runtimeCode"/> it binds as a natively compiled
    /// build does, where no code can be made at run time.
    /// </summary>
    internal static HandleEntry Build([DynamicallyAccessedMembers(HandlerMethods)] Type type, bool runtimeCode) => new(type, runtimeCode);

    // Base classes first, so a derived declaration of a key replaces the inherited one.
    private void Collect([DynamicallyAccessedMembers(HandlerMethods)] Type t, Type type)
    {
        if (BaseOf(t) is { } baseType)
        {
            Collect(baseType, type);
        }

        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in t.GetMethods(flags))
        {
            if (t != type && method.IsPrivate)
            {
                continue;
            }

            foreach (var attr in Attribute.GetCustomAttributes(method, typeof(HandleAttribute), true))
            {
                var key = ((HandleAttribute)attr).Key;
                var parameters = method.GetParameters();
                Methods[key] = method;
                m_Calls[key] = new HandleMethod(method, parameters, m_RuntimeCode);
                if (parameters.Length == 0)
                {
                    Parameters[key] = null;
                }
                else if (parameters.Length == 1)
                {
                    Parameters[key] = parameters[0];
                }
            }
        }
    }

    public Dictionary<string, MethodInfo> Methods { get; } = new(StringComparer.Ordinal);

    /// <summary>The single parameter of each key's method (null for none); a method with more parameters has no entry.</summary>
    public Dictionary<string, ParameterInfo?> Parameters { get; } = new(StringComparer.Ordinal);

    public static HandleEntry Get([DynamicallyAccessedMembers(HandlerMethods)] Type type) =>
        s_Entries.TryGetValue(type, out var entry) ? entry : s_Entries.GetOrAdd(type, new HandleEntry(type, RuntimeFeature.IsDynamicCodeSupported));

    // The methods a class keeps in a trimmed build include its own declarations only; its base classes keep theirs
    // because every handler class is one of the game's or the framework's, whose assemblies such a build keeps whole.
    [UnconditionalSuppressMessage("Trimming", "IL2073", Justification = "Handler classes come from assemblies a trimmed build keeps whole.")]
    [return: DynamicallyAccessedMembers(HandlerMethods)]
    private static Type? BaseOf([DynamicallyAccessedMembers(HandlerMethods)] Type type) => type.BaseType;

    /// <summary>
    /// Calls the key's method when the parameter fits it; true whenever the key has a method, even when nothing was
    /// called (a parameter of the wrong type, or none for a method that takes one).
    /// </summary>
    public bool Invoke(object instance, string key, object? prm) =>
        m_Calls.TryGetValue(key, out var call) && call.Invoke(instance, prm);

    internal HandleMethod GetCall(string key) => m_Calls[key];

    private static readonly MethodInfo s_MakeParameterCall =
        typeof(HandleEntry).GetMethod(nameof(MakeParameterCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static BoundCall MakeParameterCall<T>(Delegate action) => new ParameterCall<T>((Action<T>)action);

    // The parameter types handlers take most, made without reflection: nothing is made at run time for them, which
    // a natively compiled build could not do for value types at all.
    private static readonly Dictionary<Type, (Type Delegate, Func<Delegate, BoundCall> Make)> s_Typed = new()
    {
        [typeof(int)] = Typed<int>(),
        [typeof(bool)] = Typed<bool>(),
        [typeof(float)] = Typed<float>(),
        [typeof(long)] = Typed<long>(),
        [typeof(double)] = Typed<double>(),
        [typeof(string)] = Typed<string>(),
        [typeof(object)] = Typed<object>(),
    };

    private static (Type Delegate, Func<Delegate, BoundCall> Make) Typed<T>() =>
        (typeof(Action<T>), static action => new ParameterCall<T>((Action<T>)action));

    /// <summary>One keyed method; binding it to an object gives a call without reflection.</summary>
    internal sealed class HandleMethod
    {
        private readonly MethodInfo m_Method;
        private readonly Type? m_ParameterType;
        private readonly bool m_NoParameter;
        private readonly bool m_Callable;
        private readonly Type? m_DelegateType;
        private readonly Func<Delegate, BoundCall>? m_MakeCall;
        private readonly bool m_RuntimeCode;
        private Action<object, object?>? m_Slow;

        public HandleMethod(MethodInfo method, ParameterInfo[] parameters, bool runtimeCode)
        {
            m_RuntimeCode = runtimeCode;
            m_Method = method;
            m_NoParameter = parameters.Length == 0;
            m_ParameterType = parameters.Length == 1 ? parameters[0].ParameterType : null;
            m_Callable = parameters.Length <= 1 && !method.ContainsGenericParameters && !(m_ParameterType?.IsByRef ?? false);
            if (m_Callable && m_ParameterType is not null && method.ReturnType == typeof(void))
            {
                if (s_Typed.TryGetValue(m_ParameterType, out var typed))
                {
                    (m_DelegateType, m_MakeCall) = typed;
                }
                else if (runtimeCode && RuntimeFeature.IsDynamicCodeSupported)
                {
                    (m_DelegateType, m_MakeCall) = MakeTyped(m_ParameterType);
                }

                // Otherwise (a natively compiled build and a parameter type of the game's own) the bound call goes
                // through reflection, with the same answers.
            }
        }

        // A delegate to a generic factory, not a reflected constructor call: the latter has the runtime emit and
        // compile an invoke stub per parameter type, a millisecond each while the first screen is built.
        [RequiresDynamicCode("Makes the delegate and call classes for the parameter type.")]
        [UnconditionalSuppressMessage("Trimming", "IL2060", Justification = "The factory's type parameter has no requirements.")]
        private static (Type Delegate, Func<Delegate, BoundCall> Make) MakeTyped(Type parameterType) =>
            (typeof(Action<>).MakeGenericType(parameterType),
                s_MakeParameterCall.MakeGenericMethod(parameterType).CreateDelegate<Func<Delegate, BoundCall>>());

        public bool Invoke(object instance, object? prm)
        {
            if (prm is null)
            {
                if (m_NoParameter)
                {
                    Slow()?.Invoke(instance, null);
                }
            }
            else if (m_ParameterType is not null && m_ParameterType.IsInstanceOfType(prm))
            {
                Slow()?.Invoke(instance, prm);
            }

            return true;
        }

        /// <summary>A call bound to <paramref name="handler"/>, with the same answers as <see cref="Invoke"/>.</summary>
        public BoundCall Bind(object handler)
        {
            if (m_Callable && m_Method.ReturnType == typeof(void))
            {
                if (m_NoParameter)
                {
                    return new NoParameterCall(m_Method.CreateDelegate<Action>(handler));
                }

                if (m_MakeCall is not null)
                {
                    return m_MakeCall(m_Method.CreateDelegate(m_DelegateType!, handler));
                }

                return new ReflectedCall(m_Method, m_ParameterType!, handler);
            }

            return new SlowCall(this, handler);
        }

        private Action<object, object?>? Slow()
        {
            if (m_Slow is null && m_Callable && !(m_RuntimeCode && RuntimeFeature.IsDynamicCodeSupported))
            {
                var method = m_Method;
                var noParameter = m_NoParameter;
                m_Slow = (instance, prm) => method.Invoke(instance, BindingFlags.DoNotWrapExceptions, null, noParameter ? null : [prm], null);
            }
            else if (m_Slow is null && m_Callable)
            {
                var instance = Expression.Parameter(typeof(object), "instance");
                var prm = Expression.Parameter(typeof(object), "prm");
                var target = Expression.Convert(instance, m_Method.DeclaringType!);
                Expression call = m_NoParameter
                    ? Expression.Call(target, m_Method)
                    : Expression.Call(target, m_Method, Expression.Convert(prm, m_ParameterType!));
                m_Slow = Expression.Lambda<Action<object, object?>>(call, instance, prm).Compile();
            }

            return m_Slow;
        }

        private sealed class SlowCall(HandleMethod method, object handler) : BoundCall
        {
            public override bool Invoke(object? prm) => method.Invoke(handler, prm);
        }
    }

    /// <summary>A keyed method bound to its object: true whenever it exists, whether or not the parameter let it run.</summary>
    internal abstract class BoundCall
    {
        /// <summary>The plain delegate of a method without parameter, for callers that can skip this wrapper.</summary>
        public virtual Action? Direct => null;

        public abstract bool Invoke(object? prm);
    }

    /// <summary>A keyed method with one parameter called through reflection, answering as <see cref="ParameterCall{T}"/> does.</summary>
    private sealed class ReflectedCall(MethodInfo method, Type parameterType, object handler) : BoundCall
    {
        public override bool Invoke(object? prm)
        {
            if (prm is not null && parameterType.IsInstanceOfType(prm))
            {
                method.Invoke(handler, BindingFlags.DoNotWrapExceptions, null, [prm], null);
            }

            return true;
        }
    }

    private sealed class NoParameterCall(Action action) : BoundCall
    {
        public override Action? Direct => action;

        public override bool Invoke(object? prm)
        {
            if (prm is null)
            {
                action();
            }

            return true;
        }
    }

    private sealed class ParameterCall<T>(Action<T> action) : BoundCall
    {
        public override bool Invoke(object? prm)
        {
            if (prm is T value)
            {
                action(value);
            }

            return true;
        }
    }
}
