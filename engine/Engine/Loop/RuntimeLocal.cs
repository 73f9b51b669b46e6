using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// State that belongs to one game: each engine runtime holds its own value, made on first use, so games running on
/// different threads never see each other's. Outside any runtime the calling thread keeps a value of its own, for
/// tools and for the set-up a program does before it starts its game.
/// </summary>
public sealed class RuntimeLocal<T> : IRuntimeLocal
    where T : class
{
    private readonly Func<T> m_Create;
    private readonly ThreadLocal<T> m_Detached;

    /// <param name="create">Makes the value a new runtime or thread starts with.</param>
    /// <param name="carriesIntoRuntime">
    /// True for settings: what a thread set before it created its runtime (a data folder, a log sink) becomes that
    /// runtime's, and returns to the thread when the runtime ends, as settings of a process would last from one run
    /// of its game to the next. False for state that every start begins afresh (clocks, records).
    /// </param>
    public RuntimeLocal(Func<T> create, bool carriesIntoRuntime = false)
    {
        ArgumentNullException.ThrowIfNull(create);
        m_Create = create;
        m_Detached = new ThreadLocal<T>(create);
        Id = RuntimeLocals.Add(this, carriesIntoRuntime);
    }

    internal int Id { get; }

    /// <summary>The value of the calling thread's runtime, or the thread's own one outside any runtime.</summary>
    public T Value
    {
        get
        {
            // Read on every frame by the clock, the input and the registries, so the common case is one slot load.
            var runtime = EngineRuntime.CurrentOrNull;
            if (runtime is null)
            {
                return m_Detached.Value!;
            }

            var slot = runtime.GetLocalSlot(Id);
            return slot is null ? Create(runtime) : Unsafe.As<T>(slot);
        }
    }

    /// <summary>The value of the given runtime.</summary>
    public T For(EngineRuntime runtime)
    {
        var slot = runtime.GetLocalSlot(Id);
        return slot is null ? Create(runtime) : Unsafe.As<T>(slot);
    }

    // Only this instance writes its slot, and always a T, so the slot can be read back without a type check.
    private T Create(EngineRuntime runtime) => (T)runtime.SetLocalSlot(Id, m_Create());

    /// <summary>Gives the calling thread's runtime (or the thread itself) a fresh value.</summary>
    public void Reset()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            m_Detached.Value = m_Create();
        }
        else
        {
            runtime.SetLocalSlot(Id, m_Create());
        }
    }

    void IRuntimeLocal.CarryInto(EngineRuntime runtime)
    {
        if (!m_Detached.IsValueCreated)
        {
            return;
        }

        runtime.SetLocalSlot(Id, m_Detached.Value!);
        m_Detached.Value = m_Create();
    }

    void IRuntimeLocal.ForgetDetached()
    {
        if (m_Detached.IsValueCreated)
        {
            m_Detached.Value = m_Create();
        }
    }

    void IRuntimeLocal.HandBack(EngineRuntime runtime)
    {
        if (runtime.GetLocalSlot(Id) is T value)
        {
            m_Detached.Value = value;
        }
    }
}

/// <summary>What a runtime needs of every runtime-local value, whatever its type.</summary>
internal interface IRuntimeLocal
{
    void CarryInto(EngineRuntime runtime);

    void HandBack(EngineRuntime runtime);

    void ForgetDetached();
}

/// <summary>Numbers the runtime-local values and remembers the settings that a new runtime takes over from its thread.</summary>
internal static class RuntimeLocals
{
    private static readonly object s_Gate = new();
    private static IRuntimeLocal[] s_Carried = [];
    private static int s_Count;

    public static int Add(IRuntimeLocal local, bool carried)
    {
        lock (s_Gate)
        {
            if (carried)
            {
                s_Carried = [.. s_Carried, local];
            }

            return s_Count++;
        }
    }

    /// <summary>Hands the creating thread's settings to its new runtime.</summary>
    public static void CarryInto(EngineRuntime runtime)
    {
        IRuntimeLocal[] carried;
        lock (s_Gate)
        {
            carried = s_Carried;
        }

        foreach (var local in carried)
        {
            local.CarryInto(runtime);
        }
    }

    /// <summary>Returns the calling thread's settings outside any game to their defaults.</summary>
    public static void ForgetDetached()
    {
        IRuntimeLocal[] carried;
        lock (s_Gate)
        {
            carried = s_Carried;
        }

        foreach (var local in carried)
        {
            local.ForgetDetached();
        }
    }

    /// <summary>Gives an ended runtime's settings back to the thread that ends it.</summary>
    public static void HandBack(EngineRuntime runtime)
    {
        IRuntimeLocal[] carried;
        lock (s_Gate)
        {
            carried = s_Carried;
        }

        foreach (var local in carried)
        {
            local.HandBack(runtime);
        }
    }
}
