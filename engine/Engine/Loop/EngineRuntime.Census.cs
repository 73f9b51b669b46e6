namespace Engine;

/// <summary>
/// The census of what this game holds: objects, components and textures made and not yet destroyed. Leak checks
/// compare it between visits of the same screen; keeping it costs one increment per creation and destruction.
/// </summary>
public sealed partial class EngineRuntime
{
    private int m_LiveObjects;
    private int m_LiveComponents;
    private int m_LiveTextures;

    /// <summary>Game objects made in this game and not yet destroyed, whether in a scene, parked or dropped.</summary>
    public int LiveObjectCount => m_LiveObjects;

    /// <summary>Components (transforms included) on objects of this game that are not yet destroyed.</summary>
    public int LiveComponentCount => m_LiveComponents;

    /// <summary>Textures made through this game's graphics device and not yet destroyed.</summary>
    public int LiveTextureCount => m_LiveTextures;

    internal void NoteObjectMade()
    {
        m_LiveObjects++;
        // Every object comes with its transform.
        m_LiveComponents++;
    }

    internal void NoteObjectGone() => m_LiveObjects--;

    internal void NoteComponentAdded() => m_LiveComponents++;

    internal void NoteComponentGone() => m_LiveComponents--;

    internal void NoteTextureMade() => m_LiveTextures++;

    internal void NoteTextureGone() => m_LiveTextures--;
}
