/*
 * Lets a component be released like any other disposable; it is destroyed only while the engine
 * reports it alive, and the reference is then dropped.
 */
using Engine;

namespace Tessel.Managed;

/// <summary>Destroys an engine component unless someone else already did.</summary>
public sealed class ComponentDisposer : IDisposable
{
    private Component? m_Component;

    public ComponentDisposer(Component? component)
    {
        m_Component = component;
    }

    public void Dispose()
    {
        if (EngineObject.IsAlive(m_Component))
        {
            EngineObject.Destroy(m_Component);
            m_Component = null;
        }
    }
}
