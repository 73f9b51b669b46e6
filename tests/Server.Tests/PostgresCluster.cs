/*
 * Runs a real PostgreSQL server for the tests by calling its command line tools. The constructor
 * does the whole setup and throws if a tool fails, so an instance that exists is a server ready
 * for connections. NewDatabase then gives each caller a separate database on it, and Dispose stops
 * the server before deleting its files. The tools go through Run, with RunAsOwner in front for
 * those that must not run as root.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Server.Tests;

/// <summary>
/// A private PostgreSQL cluster from the machine's own packages: made with initdb in a temporary folder, started with
/// pg_ctl on a free loopback port, stopped and deleted after the tests. PostgreSQL refuses to run as root, so as root
/// the cluster is run by the "postgres" account the Debian package makes.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    private readonly string m_Folder;
    private readonly string m_Bin;
    private int m_Databases;

    public PostgresCluster()
    {
        m_Bin = FindBin() ?? throw new InvalidOperationException("PostgreSQL is not installed (apt-get install postgresql; .ci/run does this)");
        m_Folder = Path.Combine(Path.GetTempPath(), "plinkora-pg-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(m_Folder);
        Port = FreePort();
        var data = Path.Combine(m_Folder, "data");
        if (IsRoot)
        {
            // Has to come before initdb: root has just made the folder, and the postgres account
            // must be able to write in it.
            Run("chown", "postgres:postgres", m_Folder);
        }

        RunAsOwner(Path.Combine(m_Bin, "initdb"), "-D", data, "-U", "postgres", "--auth=trust", "-E", "UTF8", "--no-sync");
        // With -w, pg_ctl returns only once the server accepts connections, or fails after 60
        // seconds, so NewDatabase can connect at once.
        RunAsOwner(Path.Combine(m_Bin, "pg_ctl"), "-D", data, "-l", Path.Combine(m_Folder, "log"), "-w", "-t", "60", "-o",
            $"-p {Port} -c listen_addresses=127.0.0.1 -k {m_Folder} -c max_connections=300 -c shared_buffers=64MB", "start");
    }

    public int Port { get; }

    /// <summary>A new, empty database of its own for one test.</summary>
    public string NewDatabase()
    {
        // The counter is raised atomically because tests may ask at the same time. The name has
        // only letters, digits and an underscore, so it can go into the statement unquoted; a
        // database name cannot be a parameter.
        var name = "t" + Interlocked.Increment(ref m_Databases) + "_" + Guid.NewGuid().ToString("N")[..6];
        using var connection = new NpgsqlConnection(ConnectionString("postgres"));
        connection.Open();
        using var create = new NpgsqlCommand("CREATE DATABASE " + name, connection);
        create.ExecuteNonQuery();
        return ConnectionString(name);
    }

    public string ConnectionString(string database) =>
        new NpgsqlConnectionStringBuilder { Host = IPAddress.Loopback.ToString(), Port = Port, Username = "postgres", Database = database, Pooling = true, MaxPoolSize = 100 }.ToString();

    public void Dispose()
    {
        try
        {
            RunAsOwner(Path.Combine(m_Bin, "pg_ctl"), "-D", Path.Combine(m_Folder, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            NpgsqlConnection.ClearAllPools();
            Directory.Delete(m_Folder, recursive: true);
        }
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static string? FindBin()
    {
        const string debian = "/usr/lib/postgresql";
        if (Directory.Exists(debian))
        {
            // Versions are compared as numbers, because as text "9" would sort above "16". A
            // folder whose name is not a number counts as 0 and comes last.
            var newest = Directory.GetDirectories(debian).Select(d => Path.Combine(d, "bin")).Where(b => File.Exists(Path.Combine(b, "pg_ctl")))
                .OrderByDescending(b => int.TryParse(Path.GetFileName(Path.GetDirectoryName(b)), out var v) ? v : 0).FirstOrDefault();
            if (newest is not null)
            {
                return newest;
            }
        }

        return File.Exists("/usr/local/bin/pg_ctl") ? "/usr/local/bin" : null;
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free one. The listener is closed on return, so
    /// PostgreSQL can bind to it.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static void RunAsOwner(string tool, params string[] args)
    {
        if (IsRoot)
        {
            // The "--" ends runuser's own options, so -D and the rest reach the tool.
            Run("runuser", ["-u", "postgres", "--", tool, .. args]);
        }
        else
        {
            Run(tool, args);
        }
    }

    private static void Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException(tool + " did not start");
        // Both pipes are read at once: reading one to its end first could block forever while the
        // tool waits on the other, full one.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException(tool + " " + string.Join(' ', args) + " failed (" + process.ExitCode + "): " + error + output.GetAwaiter().GetResult());
        }
    }
}
