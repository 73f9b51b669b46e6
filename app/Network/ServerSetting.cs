
namespace Network;

/// <summary>The game server's configuration, taken from the network settings asset (and its environment overrides).</summary>
public static class ServerSetting
{
    public static APIConfigs CreateConfig() => CreateConfig(NetworkSettings.Load());

    public static APIConfigs CreateConfig(NetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new APIConfigs(settings.ApiHost.AbsoluteUri);
    }
}
