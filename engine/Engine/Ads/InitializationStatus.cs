namespace Engine.Ads;

/// <summary>Whether a mediation adapter is ready to serve.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>One adapter's state after initialisation, with a description for the log.</summary>
public sealed record AdapterStatus(AdapterState State, string Description);

/// <summary>What initialisation reports: the status of every adapter by name.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> m_Adapters;

    internal InitializationStatus(Dictionary<string, AdapterStatus> adapters) => m_Adapters = adapters;

    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => m_Adapters;

    public AdapterStatus? GetAdapterStatus(string adapter) => m_Adapters.TryGetValue(adapter, out var s) ? s : null;
}
