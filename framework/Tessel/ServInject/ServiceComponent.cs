using Engine;

namespace Tessel.ServInject;

/// <summary>An engine component that provides <typeparamref name="T"/> for as long as its object exists.</summary>
public abstract class ServiceComponent<T> : Behaviour
    where T : class
{
    protected sealed override void Awake()
    {
        ServInjector.Bind<T>(this);
        OnAwake();
    }

    protected sealed override void OnDestroy()
    {
        ServInjector.Unbind<T>(this);
        OnDestroyEvent();
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnDestroyEvent()
    {
    }
}
