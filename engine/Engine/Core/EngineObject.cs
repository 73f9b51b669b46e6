namespace Engine;

/// <summary>Base of everything that lives in the engine's world and can be destroyed.</summary>
public abstract class EngineObject
{
    private string m_Name;

    protected EngineObject(string name)
    {
        m_Name = name;
    }

    public virtual string Name
    {
        get => m_Name;
        set => m_Name = value ?? string.Empty;
    }

    /// <summary>Set once destruction has run; the object then counts as gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Set when destruction has been requested for the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    /// <summary>True when the reference is not null and the object has not been destroyed.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>The "still exists" test: a destroyed object reads as false, like null.</summary>
    public static implicit operator bool(EngineObject? obj) => IsAlive(obj);

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroyPending)
        {
            return;
        }

        obj.IsDestroyPending = true;
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null)
        {
            obj.DestroyNow();
        }
        else
        {
            runtime.QueueDestroy(obj);
        }
    }

    /// <summary>Destroys at once; for tools and tear-down, not for use while iterating the world.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.IsDestroyPending = true;
        obj.DestroyNow();
    }

    /// <summary>Moves a root object into the scene that survives scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject go) => go.MoveToScene(EngineRuntime.Current.PersistentScene);

    /// <summary>Builds a template under a parent (or as a root), then wakes what it built.</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null, bool worldPositionStays = false) =>
        template.Instantiate(parent, worldPositionStays);

    /// <summary>Builds a template and returns the component of the given type on its root.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null, bool worldPositionStays = false)
        where T : Component
    {
        var go = template.Instantiate(parent, worldPositionStays);
        return go.GetComponent<T>() ?? throw new InvalidOperationException(
            "Template '" + template.Path + "' has no " + typeof(T).Name + " on its root object");
    }

    internal abstract void DestroyNow();

    public override string ToString() => m_Name;
}
