namespace Network;

/// <summary>How to reach the game server.</summary>
public sealed class APIConfigs
{
    public APIConfigs(string host)
    {
        ArgumentNullException.ThrowIfNull(host);
        Host = host;
    }

    /// <summary>The server's base address, ending with a slash.</summary>
    public string Host { get; }
}
