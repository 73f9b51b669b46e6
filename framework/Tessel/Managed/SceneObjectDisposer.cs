/*
 * Destroys the wrapped object on the first Dispose that finds it alive and then drops the
 * reference, so a repeated call does nothing.
 */
using Engine;

namespace Tessel.Managed;

/// <summary>Destroys an engine object unless someone else already did.</summary>
public sealed class SceneObjectDisposer : IDisposable
{
    private GameObject? m_SceneObject;

    public SceneObjectDisposer(GameObject? sceneObject)
    {
        m_SceneObject = sceneObject;
    }

    public void Dispose()
    {
        if (EngineObject.IsAlive(m_SceneObject))
        {
            EngineObject.Destroy(m_SceneObject);
            m_SceneObject = null;
        }
    }
}
