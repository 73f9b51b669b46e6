using Engine;

namespace Tessel.ServInject;

/// <summary>Runs a callback when its object is destroyed, for owners that are not components themselves.</summary>
public sealed class DestroyObserver : Behaviour
{
    public Action? OnDestroyEvent;

    protected override void OnDestroy() => OnDestroyEvent?.Invoke();
}
