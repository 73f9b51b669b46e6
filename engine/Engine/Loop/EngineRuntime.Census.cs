namespace Engine;

/// <summary>
/// The census of what this game holds: objects, components and textures made and not yet destroyed. Leak checks
/// compare it between visits of the same screen; keeping it costs one increment per creation and destruction.
/// </summary>
public sealed partial class EngineRuntime
{
    /// <summary>Game objects made in this game and not yet destroyed, whether in a scene, parked or dropped.</summary>
    public int LiveObjectCount => Census.Objects;

    /// <summary>Components (transforms included) on objects of this game that are not yet destroyed.</summary>
    public int LiveComponentCount => Census.Components;

    /// <summary>Textures made through this game's graphics device and not yet destroyed.</summary>
    public int LiveTextureCount => Census.Textures;

    // What counted objects hold instead of the runtime itself, so one that outlives its game keeps only the counts.
    internal RuntimeCensus Census { get; } = new();
}

/// <summary>The counters of one game's census.</summary>
internal sealed class RuntimeCensus
{
    public int Objects { get; set; }

    public int Components { get; set; }

    public int Textures { get; set; }
}
