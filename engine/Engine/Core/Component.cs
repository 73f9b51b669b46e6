using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>A piece of behaviour or data attached to a game object.</summary>
/// <remarks>
/// A component's methods are looked up by name (the frame calls it overrides, the methods animation events and keyed
/// handlers name), so a trimmed build keeps the methods of every component class.
/// </remarks>
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component : EngineObject
{
    private GameObject? m_GameObject;

    protected Component()
        : base(string.Empty)
    {
    }

    public GameObject GameObject => m_GameObject ?? throw new InvalidOperationException(GetType().Name + " is not attached to an object");

    public Transform Transform => GameObject.Transform;

    /// <summary>The object, or null before the component is attached.</summary>
    internal GameObject? AttachedObject => m_GameObject;

    /// <summary>The object's name; components share it.</summary>
    public override string Name
    {
        get => m_GameObject?.Name ?? GetType().Name;
        set
        {
            if (m_GameObject is not null)
            {
                m_GameObject.Name = value;
            }
        }
    }

    internal bool Awoken { get; set; }

    internal void Attach(GameObject go) => m_GameObject = go;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called once, when the component first becomes part of an active hierarchy.</summary>
    internal virtual void InvokeAwake() => Awoken = true;

    /// <summary>Called when the owning hierarchy turns active (for behaviours that are enabled).</summary>
    internal virtual void InvokeEnable()
    {
    }

    internal virtual void InvokeDisable()
    {
    }

    internal virtual void InvokeDestroy()
    {
    }

    internal override void DestroyNow() => GameObject.RemoveComponentNow(this);

    /// <summary>Marks the component as gone without touching its object (the object is being destroyed whole); false when it already was.</summary>
    internal bool MarkDestroyed()
    {
        var wasAlive = !IsDestroyed;
        IsDestroyed = true;
        IsDestroyPending = true;
        return wasAlive;
    }
}
