using System.Net;

namespace Plinkora.Server;

/// <summary>Where the service listens, which forms it answers, where it keeps its data and how it moderates.</summary>
public sealed class ServerOptions
{
    public const string DataVariable = "PLINKORA_SERVER_DATA";
    public const string DatabaseVariable = "PLINKORA_DATABASE";

    /// <summary>Loopback unless told otherwise.</summary>
    public IPAddress Bind { get; set; } = IPAddress.Loopback;

    /// <summary>The port the game's forms post to; 0 lets the system choose (tests).</summary>
    public int Port { get; set; } = 8787;

    /// <summary>A second port for the game's API client, or null to answer it on <see cref="Port"/> only.</summary>
    public int? ApiPort { get; set; }

    /// <summary>The folder of the embedded database.</summary>
    public string DataFolder { get; set; } = "server-data";

    /// <summary>A PostgreSQL connection string; when set, the embedded database is not used.</summary>
    public string? Postgres { get; set; }

    public string StageFormId { get; set; } = "plinkora-stage";

    public string SupportFormId { get; set; } = "plinkora-support";

    /// <summary>The largest form body accepted; a real submission is a few kilobytes.</summary>
    public long MaxBodyBytes { get; set; } = 256 * 1024;

    /// <summary>The moderator token; null or empty turns moderation off.</summary>
    public string? ModeratorToken { get; set; }

    /// <summary>Random placements the stage doctor tries on each submission.</summary>
    public int DoctorTrials { get; set; } = 100;

    /// <summary>Clears one address may send per minute.</summary>
    public int ClearsPerMinute { get; set; } = 30;

    /// <summary>
    /// The published-stage table the game ships, whose stages count as published too; null when none does.
    /// </summary>
    public string? ShippedTable { get; set; } = Path.Combine(Engine.Resources.ContentRoot, "Data", "EveryoneStageMaster.json");

    /// <summary>Rows one page of the published list holds at most.</summary>
    public const int MaxPage = 500;
}
