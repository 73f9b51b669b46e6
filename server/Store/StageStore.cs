/*
 * Holds the SQL by which form submissions are stored, moderated and turned into published stages,
 * on SQLite and PostgreSQL alike. A stage submission enters as 'pending', may get an edited title
 * and group, a verdict or a refusal, and leaves that state through RejectAsync or PublishAsync; a
 * support request is only stored and listed. Writes go through Database.WriteAsync and reads
 * through ReadAsync, so nothing is kept here between calls. Edits, refusals and decisions test the
 * status inside their UPDATE, so a call that comes too late changes nothing. Publishing raises a
 * counter that stamps the new row, and PublishedAsync hands out rows by that stamp.
 */
using System.Data.Common;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plinkora.Server.Store;

/// <summary>Which of the game's two hosted forms a submission came through.</summary>
public enum FormKind
{
    Stage,
    Support,
}

/// <summary>One stored form submission with its fields in the order they were sent.</summary>
public sealed record Submission(long Id, DateTimeOffset ReceivedAt, FormKind Form, string FormId, IReadOnlyList<KeyValuePair<string, string>> Fields);

/// <summary>A stage submission as the moderator sees it.</summary>
public sealed record PendingStage(long Id, DateTimeOffset ReceivedAt, string UserName, string UserId, string Title, int GroupId, string Stage, string? Verdict, string? Refusal);

/// <summary>A published stage: its id never changes; its version is the change that last touched it.</summary>
public sealed record PublishedStage(long Id, long Version, int GroupId, string UserName, string UserId, string Title, string Stage, long Clears);

/// <summary>What happened to an approval.</summary>
public enum PublishOutcome
{
    Published,
    /// <summary>
    /// Also the answer for an unknown id or a support request, since neither matches a row with
    /// status 'pending'.
    /// </summary>
    NotPending,
    /// <summary>
    /// The submission is still pending after this, so it can be rejected or edited.
    /// </summary>
    Duplicate,
}

/// <summary>The service's data: submissions as they came, the moderator's decisions, and the published stages.</summary>
public sealed class StageStore(Database db)
{
    /// <summary>
    /// These keys must equal the ones the form sends, character for character; a key that does not
    /// match leaves its column null, while the pair itself is still kept in the fields column.
    /// </summary>
    public const string UserNameField = "entry.1541587066";
    public const string UserIdField = "entry.8786057";
    public const string TitleField = "entry.9698291";
    public const string StageField = "entry.990036030";

    /// <summary>
    /// Whoever opened the database disposes it; the store does not.
    /// </summary>
    public Database Database { get; } = db;

    /// <summary>Stores a submission; returns its number once the transaction has committed.</summary>
    public Task<long> AddSubmissionAsync(DateTimeOffset receivedAt, FormKind form, string formId, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(fields);
        // The first pair with the key wins. A missing key gives the default pair, whose Value is
        // null, so the column becomes NULL rather than an empty text.
        string? Field(string key) => fields.FirstOrDefault(f => f.Key == key).Value;
        var stage = form == FormKind.Stage;
        return Database.WriteAsync(async (c, t) =>
        {
            // Support requests get the status 'support' and null stage columns, which keeps them
            // out of every query for 'pending'. Times are turned to UTC because Npgsql accepts a
            // DateTimeOffset for TIMESTAMPTZ only with offset zero.
            using var insert = Database.Command(c, t, """
                INSERT INTO submissions (received_at, form, form_id, fields, status, user_name, user_id, title, stage)
                VALUES (@at, @form, @formId, @fields, @status, @user, @userId, @title, @stage) RETURNING id
                """,
                ("@at", receivedAt.ToUniversalTime()), ("@form", stage ? "stage" : "support"), ("@formId", formId), ("@fields", FieldsJson(fields)),
                ("@status", stage ? "pending" : "support"), ("@user", stage ? Field(UserNameField) : null), ("@userId", stage ? Field(UserIdField) : null),
                ("@title", stage ? Field(TitleField)?.Trim() : null), ("@stage", stage ? Field(StageField) : null));
            return Convert.ToInt64(await insert.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        }, cancel);
    }

    /// <summary>Every stored submission in order of arrival, support requests included.</summary>
    public Task<List<Submission>> SubmissionsAsync(CancellationToken cancel = default) => Database.ReadAsync(async c =>
    {
        using var select = Database.Command(c, null, "SELECT id, received_at, form, form_id, fields FROM submissions ORDER BY id");
        using var reader = await select.ExecuteReaderAsync(cancel);
        var list = new List<Submission>();
        while (await reader.ReadAsync(cancel))
        {
            // Columns are read by position, so this order must follow the SELECT. Anything but
            // "stage" in the form column reads as Support.
            list.Add(new Submission(reader.GetInt64(0), reader.GetFieldValue<DateTimeOffset>(1), reader.GetString(2) == "stage" ? FormKind.Stage : FormKind.Support, reader.GetString(3), ReadFields(reader.GetString(4))));
        }

        return list;
    }, cancel);

    /// <summary>
    /// Submissions still waiting, oldest first, at most limit of them. An int argument binds to
    /// this overload and a long to the one for a single submission: PendingAsync(5) lists up to
    /// five, PendingAsync(5L) looks up number 5.
    /// </summary>
    public Task<List<PendingStage>> PendingAsync(int limit = 100, CancellationToken cancel = default) => Database.ReadAsync(async c =>
    {
        using var select = Database.Command(c, null, """
            SELECT id, received_at, user_name, user_id, title, group_id, stage, verdict, refusal
            FROM submissions WHERE status = 'pending' ORDER BY id LIMIT @limit
            """, ("@limit", limit));
        using var reader = await select.ExecuteReaderAsync(cancel);
        var list = new List<PendingStage>();
        while (await reader.ReadAsync(cancel))
        {
            // Missing texts become empty, but verdict and refusal stay null, so "none yet" can be
            // told from an empty one.
            list.Add(new PendingStage(reader.GetInt64(0), reader.GetFieldValue<DateTimeOffset>(1), Text(reader, 2), Text(reader, 3), Text(reader, 4), reader.GetInt32(5), Text(reader, 6),
                reader.IsDBNull(7) ? null : reader.GetString(7), reader.IsDBNull(8) ? null : reader.GetString(8)));
        }

        return list;
    }, cancel);

    /// <summary>
    /// One waiting submission, or null when the id is unknown or the submission has already been
    /// decided.
    /// </summary>
    public async Task<PendingStage?> PendingAsync(long id, CancellationToken cancel = default) =>
        (await Database.ReadAsync(async c =>
        {
            using var select = Database.Command(c, null, """
                SELECT id, received_at, user_name, user_id, title, group_id, stage, verdict, refusal
                FROM submissions WHERE status = 'pending' AND id = @id
                """, ("@id", id));
            using var reader = await select.ExecuteReaderAsync(cancel);
            return await reader.ReadAsync(cancel)
                ? new PendingStage(reader.GetInt64(0), reader.GetFieldValue<DateTimeOffset>(1), Text(reader, 2), Text(reader, 3), Text(reader, 4), reader.GetInt32(5), Text(reader, 6),
                    reader.IsDBNull(7) ? null : reader.GetString(7), reader.IsDBNull(8) ? null : reader.GetString(8))
                : null;
        }, cancel));

    /// <summary>The moderator's title and group for a submission still waiting; false when it is not waiting.</summary>
    public Task<bool> EditAsync(long id, string title, int groupId, CancellationToken cancel = default) => Database.WriteAsync(async (c, t) =>
    {
        // Test and change are one statement, so no decision can slip in between them. The id is
        // the primary key, so the count is 0 or 1.
        using var update = Database.Command(c, t, "UPDATE submissions SET title = @title, group_id = @group WHERE id = @id AND status = 'pending'", ("@title", title), ("@group", groupId), ("@id", id));
        return await update.ExecuteNonQueryAsync(cancel) == 1;
    }, cancel);

    /// <summary>Keeps the stage doctor's findings beside the submission.</summary>
    public Task SetVerdictAsync(long id, string verdict, CancellationToken cancel = default) => Database.WriteAsync(async (c, t) =>
    {
        // No test of the status here, unlike the other updates: a verdict that arrives after the
        // decision is still kept. An unknown id changes nothing and raises no error.
        using var update = Database.Command(c, t, "UPDATE submissions SET verdict = @v WHERE id = @id", ("@v", verdict), ("@id", id));
        return await update.ExecuteNonQueryAsync(cancel);
    }, cancel);

    /// <summary>Notes why an approval was refused; the submission stays waiting.</summary>
    public Task SetRefusalAsync(long id, string refusal, CancellationToken cancel = default) => Database.WriteAsync(async (c, t) =>
    {
        using var update = Database.Command(c, t, "UPDATE submissions SET refusal = @r WHERE id = @id AND status = 'pending'", ("@r", refusal), ("@id", id));
        return await update.ExecuteNonQueryAsync(cancel);
    }, cancel);

    /// <summary>
    /// Marks a waiting submission rejected and keeps its row. A second call returns false and
    /// leaves the first review time in place.
    /// </summary>
    public Task<bool> RejectAsync(long id, DateTimeOffset at, CancellationToken cancel = default) => Database.WriteAsync(async (c, t) =>
    {
        using var update = Database.Command(c, t, "UPDATE submissions SET status = 'rejected', reviewed_at = @at WHERE id = @id AND status = 'pending'", ("@at", at.ToUniversalTime()), ("@id", id));
        return await update.ExecuteNonQueryAsync(cancel) == 1;
    }, cancel);

    /// <summary>Whether a published stage already has this layout.</summary>
    public Task<bool> IsPublishedLayoutAsync(string layoutKey, CancellationToken cancel = default) => Database.ReadAsync(async c =>
    {
        // The answer may be out of date by the time a caller acts on it, so PublishAsync checks
        // the layout again inside its own transaction.
        using var select = Database.Command(c, null, "SELECT COUNT(*) FROM published WHERE layout_key = @k", ("@k", layoutKey));
        return Convert.ToInt64(await select.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) > 0;
    }, cancel);

    /// <summary>
    /// Publishes a waiting submission with its stage text as proven, in one transaction: the next version, the new row
    /// and the submission marked approved, or none of them.
    /// </summary>
    public async Task<(PublishOutcome Outcome, long Id)> PublishAsync(long submissionId, string stage, string layoutKey, DateTimeOffset at, CancellationToken cancel = default)
    {
        try
        {
            return await Database.WriteAsync(async (c, t) =>
            {
                // Marking comes first because the UPDATE locks the row: on PostgreSQL a second
                // approval of the same submission waits here, then finds it no longer pending and
                // changes no row.
                using var mark = Database.Command(c, t, "UPDATE submissions SET status = 'approved', reviewed_at = @at, refusal = NULL WHERE id = @id AND status = 'pending'", ("@at", at.ToUniversalTime()), ("@id", submissionId));
                if (await mark.ExecuteNonQueryAsync(cancel) != 1)
                {
                    // Returning commits the transaction, which is harmless as no row was changed.
                    // The 0 stands for no id.
                    return (PublishOutcome.NotPending, 0L);
                }

                using var dup = Database.Command(c, t, "SELECT COUNT(*) FROM published WHERE layout_key = @k", ("@k", layoutKey));
                if (Convert.ToInt64(await dup.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture) > 0)
                {
                    // Thrown rather than returned, because a normal return would commit the
                    // 'approved' mark made above. The exception makes WriteAsync undo it.
                    throw new DuplicateLayoutException();
                }

                var version = await NextVersionAsync(c, t, cancel);
                // Title and group are copied from the submission, so the moderator's edits carry
                // over, while the stage text is the caller's. The title must not be null, as the
                // column in published does not allow it.
                using var insert = Database.Command(c, t, """
                    INSERT INTO published (submission_id, version, group_id, user_name, user_id, title, stage, layout_key, published_at)
                    SELECT id, @version, group_id, COALESCE(user_name, ''), COALESCE(user_id, ''), title, @stage, @key, @at FROM submissions WHERE id = @id
                    RETURNING id
                    """, ("@version", version), ("@stage", stage), ("@key", layoutKey), ("@at", at.ToUniversalTime()), ("@id", submissionId));
                return (PublishOutcome.Published, Convert.ToInt64(await insert.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture));
            }, cancel);
        }
        catch (DuplicateLayoutException)
        {
            // The write has been undone by now, so the submission is pending again with its
            // earlier refusal intact.
            return (PublishOutcome.Duplicate, 0L);
        }
        catch (DbException ex) when (IsUniqueViolation(ex))
        {
            // Another moderator published the same layout at the same moment; the database's own check decided.
            return (PublishOutcome.Duplicate, 0L);
        }
    }

    /// <summary>Published stages changed after <paramref name="sinceVersion"/>, oldest change first.</summary>
    public Task<(List<PublishedStage> Rows, long Current)> PublishedAsync(long sinceVersion, int limit, CancellationToken cancel = default) => Database.ReadAsync(async c =>
    {
        // One snapshot for the rows and the current version, so a client never skips a change made between the two.
        await using var t = await Database.BeginSnapshotAsync(c, cancel);
        using var current = Database.Command(c, t, "SELECT value FROM counters WHERE name = 'version'");
        // This can be higher than the last row's version when the limit cuts the list. With
        // versions 6, 7 and 8, a call with sinceVersion 5 and limit 2 returns rows 6 and 7 and
        // Current 8; the next call must pass 7, or 8 is missed.
        var now = Convert.ToInt64(await current.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
        using var select = Database.Command(c, t, """
            SELECT id, version, group_id, user_name, user_id, title, stage, clears FROM published
            WHERE version > @since ORDER BY version LIMIT @limit
            """, ("@since", sinceVersion), ("@limit", limit));
        var rows = new List<PublishedStage>();
        // The reader has to be closed before the commit below, since Npgsql allows no other
        // command on a connection while a reader is open.
        using (var reader = await select.ExecuteReaderAsync(cancel))
        {
            while (await reader.ReadAsync(cancel))
            {
                rows.Add(new PublishedStage(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt32(2), reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetInt64(7)));
            }
        }

        // Nothing was written; this only ends the snapshot.
        await t.CommitAsync(cancel);
        return (rows, now);
    }, cancel);

    /// <summary>Counts one clear of a published stage; false when there is no such stage.</summary>
    public Task<bool> AddClearAsync(long stageId, CancellationToken cancel = default) => Database.WriteAsync(async (c, t) =>
    {
        // The sum is done in SQL so that simultaneous clears are all counted. The version stays as
        // it is, so a clear alone does not bring the stage back in PublishedAsync.
        using var update = Database.Command(c, t, "UPDATE published SET clears = clears + 1 WHERE id = @id", ("@id", stageId));
        return await update.ExecuteNonQueryAsync(cancel) == 1;
    }, cancel);

    /// <summary>
    /// Must run in the transaction that inserts the row. The counter's row stays locked until the
    /// commit, so publishers take turns and version 8 never becomes visible before 7; a rollback
    /// gives the number back. The counter starts at 0, so the first version is 1.
    /// </summary>
    private static async Task<long> NextVersionAsync(DbConnection c, DbTransaction t, CancellationToken cancel)
    {
        using var bump = Database.Command(c, t, "UPDATE counters SET value = value + 1 WHERE name = 'version' RETURNING value");
        return Convert.ToInt64(await bump.ExecuteScalarAsync(cancel), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Matches any UNIQUE constraint, not just the one on layout_key. 23505 is PostgreSQL's
    /// unique_violation; 2067 is SQLite's extended code for UNIQUE, 19 + 8 * 256.
    /// </summary>
    private static bool IsUniqueViolation(DbException ex) =>
        ex is Npgsql.PostgresException { SqlState: "23505" } or Microsoft.Data.Sqlite.SqliteException { SqliteExtendedErrorCode: 2067 };

    private static string Text(DbDataReader reader, int column) => reader.IsDBNull(column) ? string.Empty : reader.GetString(column);

    /// <summary>Pairs, not an object: the order and any repeated key stay as they were sent.</summary>
    internal static string FieldsJson(IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so it is disposed before the buffer is
        // read. Two pairs with the key "a" come out as [["a","1"],["a","2"]].
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartArray();
            foreach (var (key, value) in fields)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(key);
                writer.WriteStringValue(value);
                writer.WriteEndArray();
            }

            writer.WriteEndArray();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// The reverse of FieldsJson. A JSON null, which is what a null value was written as, comes
    /// back as an empty text.
    /// </summary>
    internal static List<KeyValuePair<string, string>> ReadFields(string json)
    {
        using var doc = JsonDocument.Parse(json);
        // The spread builds the whole list here, before doc is disposed and its elements can no
        // longer be read.
        return [.. doc.RootElement.EnumerateArray().Select(p => new KeyValuePair<string, string>(p[0].GetString() ?? string.Empty, p[1].GetString() ?? string.Empty))];
    }

    /// <summary>
    /// Carries the duplicate out through WriteAsync, so that the write is undone on the way;
    /// PublishAsync catches it and callers see only the outcome.
    /// </summary>
    private sealed class DuplicateLayoutException : Exception;
}
