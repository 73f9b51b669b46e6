using System.Data;
using System.Data.Common;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Plinkora.Server.Store;

/// <summary>
/// Where the service keeps its data: an embedded SQLite file in its own folder, or a PostgreSQL database that several
/// instances share. Both get the same tables; the few words of SQL that differ between the two live here.
/// </summary>
public sealed class Database : IDisposable
{
    /// <summary>Published stages are numbered from here, above every row a build ships, so the two never share an id.</summary>
    public const long FirstPublishedId = 10001;

    private readonly NpgsqlDataSource? m_Postgres;
    private readonly string? m_SqliteConnection;
    private readonly Func<string>? m_ExtraPragmas;

    // SQLite takes one writer at a time, and each commit waits for the disk. So the writes of this process queue for
    // one writer, which runs whatever has queued up in one transaction, each write in a savepoint of its own (a write
    // that fails is undone alone), and answers them all once that transaction has committed: one wait for the disk
    // serves many posts. Other processes on the same file still meet SQLite's own lock.
    private readonly Channel<QueuedWrite> m_Writes = Channel.CreateUnbounded<QueuedWrite>(new UnboundedChannelOptions { SingleReader = true });
    private Task? m_Writer;

    /// <summary>Writes that one commit of the embedded database carries at most.</summary>
    private const int MaxBatch = 256;

    private sealed record QueuedWrite(Func<DbConnection, DbTransaction, Task<object?>> Work, TaskCompletionSource<object?> Done, CancellationToken Cancel);

    private Database(string? sqliteConnection, NpgsqlDataSource? postgres, string where, Func<string>? extraPragmas = null)
    {
        m_SqliteConnection = sqliteConnection;
        m_ExtraPragmas = extraPragmas;
        m_Postgres = postgres;
        Where = where;
    }

    public bool IsPostgres => m_Postgres is not null;

    /// <summary>The file or the server and database, for people; never the password.</summary>
    public string Where { get; }

    /// <summary>The embedded database "stages.db" in <paramref name="dataFolder"/>, made when missing.</summary>
    public static Database OpenSqlite(string dataFolder) => OpenSqlite(dataFolder, null);

    /// <param name="extraPragmas">Settings for every connection as it opens, such as a page limit that stands in for a small disk.</param>
    internal static Database OpenSqlite(string dataFolder, Func<string>? extraPragmas)
    {
        Directory.CreateDirectory(dataFolder);
        var file = Path.GetFullPath(Path.Combine(dataFolder, "stages.db"));
        var connection = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString();
        var db = new Database(connection, null, file, extraPragmas);
        db.m_Writer = Task.Run(db.WriteLoopAsync);
        db.Migrate();
        return db;
    }

    public static Database OpenPostgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var where = builder.Host + ":" + builder.Port + "/" + builder.Database;
        var db = new Database(null, NpgsqlDataSource.Create(builder), where);
        db.Migrate();
        return db;
    }

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction and commits it; an exception, or a failed commit, leaves nothing.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        if (m_Postgres is not null)
        {
            await using var connection = await m_Postgres.OpenConnectionAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(IsolationLevel.ReadCommitted, cancel);
            var result = await work(connection, transaction);
            await transaction.CommitAsync(cancel);
            return result;
        }

        var done = new TaskCompletionSource<object?>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!m_Writes.Writer.TryWrite(new QueuedWrite(async (c, t) => await work(c, t), done, cancel)))
        {
            throw new ObjectDisposedException(nameof(Database));
        }

        return (T)(await done.Task)!;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<QueuedWrite>(MaxBatch);
        var results = new List<object?>(MaxBatch);
        while (await m_Writes.Reader.WaitToReadAsync())
        {
            batch.Clear();
            results.Clear();
            while (batch.Count < MaxBatch && m_Writes.Reader.TryRead(out var write))
            {
                if (write.Cancel.IsCancellationRequested)
                {
                    write.Done.SetCanceled(write.Cancel);
                    continue;
                }

                batch.Add(write);
            }

            if (batch.Count == 0)
            {
                continue;
            }

            try
            {
                await using var connection = await OpenSqliteAsync(CancellationToken.None);
                // Immediate: the write lock is taken at the start, so two processes never both read and then fail to write.
                await using var transaction = connection.BeginTransaction(IsolationLevel.Serializable, deferred: false);
                var kept = new List<QueuedWrite>(batch.Count);
                foreach (var write in batch)
                {
                    await transaction.SaveAsync("w");
                    object? result;
                    try
                    {
                        result = await write.Work(connection, transaction);
                    }
                    catch (Exception ex) when (ex is not SqliteException { SqliteErrorCode: 13 or 10 })
                    {
                        // This write alone is undone; a full disk or an I/O failure instead fails the whole batch below.
                        await transaction.RollbackAsync("w");
                        await transaction.ReleaseAsync("w");
                        write.Done.SetException(ex);
                        continue;
                    }

                    await transaction.ReleaseAsync("w");
                    kept.Add(write);
                    results.Add(result);
                }

                await transaction.CommitAsync();
                for (var n = 0; n < kept.Count; n++)
                {
                    kept[n].Done.SetResult(results[n]);
                }
            }
            catch (Exception ex)
            {
                // Nothing of the batch was committed: every write still waiting hears so.
                foreach (var write in batch)
                {
                    write.Done.TrySetException(ex);
                }
            }
        }
    }

    /// <summary>Runs <paramref name="work"/> on a connection of its own, reading committed data only.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        await using DbConnection connection = m_Postgres is not null ? await m_Postgres.OpenConnectionAsync(cancel) : await OpenSqliteAsync(cancel);
        return await work(connection);
    }

    /// <summary>A read-only transaction that sees one moment of the data and takes no write lock.</summary>
    public static async Task<DbTransaction> BeginSnapshotAsync(DbConnection connection, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(connection);
        return connection is SqliteConnection sqlite
            ? sqlite.BeginTransaction(deferred: true)
            : await connection.BeginTransactionAsync(IsolationLevel.RepeatableRead, cancel);
    }

    /// <summary>A command with its parameters, named @name in the text in both dialects.</summary>
    public static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(connection);
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = command.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            command.Parameters.Add(p);
        }

        return command;
    }

    public void Dispose()
    {
        m_Postgres?.Dispose();
        m_Writes.Writer.TryComplete();
        m_Writer?.GetAwaiter().GetResult();
        if (m_SqliteConnection is not null)
        {
            SqliteConnection.ClearAllPools();
        }
    }

    private async Task<SqliteConnection> OpenSqliteAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(m_SqliteConnection);
        await connection.OpenAsync(cancel);
        using var pragma = connection.CreateCommand();
        // Every commit reaches the disk before it is answered. (The write-ahead log, which lets readers go on while
        // one writes, is a setting of the file, made once when the database is opened.)
        pragma.CommandText = "PRAGMA synchronous=FULL; PRAGMA busy_timeout=30000;" + m_ExtraPragmas?.Invoke();
        await pragma.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    /// <summary>The schema, one numbered step at a time; each step runs once, in the transaction that records it.</summary>
    private static readonly (int Version, string Sqlite, string Postgres)[] s_Steps =
    [
        (1,
        """
        CREATE TABLE submissions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_at TEXT NOT NULL,
            form TEXT NOT NULL,
            form_id TEXT NOT NULL,
            fields TEXT NOT NULL,
            status TEXT NOT NULL,
            user_name TEXT,
            user_id TEXT,
            title TEXT,
            stage TEXT,
            group_id INTEGER NOT NULL DEFAULT 1,
            verdict TEXT,
            refusal TEXT,
            reviewed_at TEXT);
        CREATE INDEX submissions_by_status ON submissions (status, id);
        CREATE TABLE published (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            submission_id INTEGER NOT NULL UNIQUE REFERENCES submissions (id),
            version INTEGER NOT NULL UNIQUE,
            group_id INTEGER NOT NULL,
            user_name TEXT NOT NULL,
            user_id TEXT NOT NULL,
            title TEXT NOT NULL,
            stage TEXT NOT NULL,
            layout_key TEXT NOT NULL UNIQUE,
            published_at TEXT NOT NULL,
            clears INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE counters (name TEXT PRIMARY KEY, value INTEGER NOT NULL);
        INSERT INTO counters (name, value) VALUES ('version', 0);
        INSERT INTO sqlite_sequence (name, seq) VALUES ('published', 10000);
        """,
        """
        CREATE TABLE submissions (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY,
            received_at TIMESTAMPTZ NOT NULL,
            form TEXT NOT NULL,
            form_id TEXT NOT NULL,
            fields TEXT NOT NULL,
            status TEXT NOT NULL,
            user_name TEXT,
            user_id TEXT,
            title TEXT,
            stage TEXT,
            group_id INTEGER NOT NULL DEFAULT 1,
            verdict TEXT,
            refusal TEXT,
            reviewed_at TIMESTAMPTZ);
        CREATE INDEX submissions_by_status ON submissions (status, id);
        CREATE TABLE published (
            id BIGINT GENERATED BY DEFAULT AS IDENTITY (START WITH 10001) PRIMARY KEY,
            submission_id BIGINT NOT NULL UNIQUE REFERENCES submissions (id),
            version BIGINT NOT NULL UNIQUE,
            group_id INTEGER NOT NULL,
            user_name TEXT NOT NULL,
            user_id TEXT NOT NULL,
            title TEXT NOT NULL,
            stage TEXT NOT NULL,
            layout_key TEXT NOT NULL UNIQUE,
            published_at TIMESTAMPTZ NOT NULL,
            clears BIGINT NOT NULL DEFAULT 0);
        CREATE TABLE counters (name TEXT PRIMARY KEY, value BIGINT NOT NULL);
        INSERT INTO counters (name, value) VALUES ('version', 0);
        """),
    ];

    /// <summary>The newest schema step this build knows.</summary>
    public static int SchemaVersion => s_Steps[^1].Version;

    private void Migrate()
    {
        if (!IsPostgres)
        {
            ReadAsync(async c =>
            {
                await Command(c, null, "PRAGMA journal_mode=WAL").ExecuteNonQueryAsync();
                return 0;
            }).GetAwaiter().GetResult();
        }

        // Several instances may start at once on one database: the first to take the lock migrates, the rest find it done.
        WriteAsync(async (c, t) =>
        {
            if (IsPostgres)
            {
                await Command(c, t, "SELECT pg_advisory_xact_lock(74021)").ExecuteNonQueryAsync();
            }

            await Command(c, t, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)").ExecuteNonQueryAsync();
            var current = Convert.ToInt32(await Command(c, t, "SELECT COALESCE(MAX(version), 0) FROM schema_version").ExecuteScalarAsync() ?? 0, System.Globalization.CultureInfo.InvariantCulture);
            if (current > SchemaVersion)
            {
                throw new InvalidOperationException("the database's schema (version " + current + ") is newer than this server (version " + SchemaVersion + ")");
            }

            foreach (var (version, sqlite, postgres) in s_Steps)
            {
                if (version > current)
                {
                    await Command(c, t, IsPostgres ? postgres : sqlite).ExecuteNonQueryAsync();
                    await Command(c, t, "INSERT INTO schema_version (version) VALUES (@v)", ("@v", version)).ExecuteNonQueryAsync();
                }
            }

            return 0;
        }).GetAwaiter().GetResult();
    }
}
