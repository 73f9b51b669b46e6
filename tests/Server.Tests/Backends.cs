using Plinkora.Server;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>A fresh, empty database of either kind for one test, and the service options that point at it.</summary>
internal sealed class Backend : IDisposable
{
    private readonly TempDataFolder m_Folder = new("server");

    public Backend(string kind, PostgresCluster cluster)
    {
        Kind = kind;
        Postgres = kind == "postgres" ? cluster.NewDatabase() : null;
    }

    public string Kind { get; }

    public string? Postgres { get; }

    public string DataFolder => Path.Combine(m_Folder.Path, "data");

    public string Folder => m_Folder.Path;

    public Database Open() => Postgres is null ? Database.OpenSqlite(DataFolder) : Database.OpenPostgres(Postgres);

    public ServerOptions Options(string? token = null) => new()
    {
        Port = 0,
        DataFolder = DataFolder,
        Postgres = Postgres,
        StageFormId = "stage-form",
        SupportFormId = "support-form",
        ModeratorToken = token,
        DoctorTrials = 10,
        // The tests send the shipped stages as new ones; the check against the shipped table has a test of its own.
        ShippedTable = null,
    };

    public void Dispose() => m_Folder.Dispose();
}
