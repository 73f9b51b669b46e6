using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plinkora.Tools.FormReceiver;

/// <summary>
/// Turns stored stage submissions into rows of the published-stage table. A submission whose stage does not read,
/// breaks the editor's rules, has no title, or repeats a stage already in the table (or earlier in the batch) is left
/// out with its reason; rows already in the table are kept as they are.
/// </summary>
public static class StageExport
{
    public const string UserNameField = "entry.1541587066";
    public const string UserIdField = "entry.8786057";
    public const string TitleField = "entry.9698291";
    public const string StageField = "entry.990036030";

    public sealed record Skipped(long SubmissionId, string Reason);

    public sealed record Result(string Json, IReadOnlyList<long> Added, IReadOnlyList<Skipped> Skipped);

    /// <param name="submissions">The stored submissions; support requests are ignored.</param>
    /// <param name="existingTable">The current table's text, or null to start an empty one.</param>
    /// <param name="isKnownKind">Whether an object id is in the stage-object master.</param>
    /// <param name="groupId">The difficulty group given to the new rows (1 easy, 2 normal, 3 hard).</param>
    /// <param name="only">Submission numbers the author accepted; null takes every stage submission.</param>
    public static Result Run(IEnumerable<Submission> submissions, string? existingTable, Func<int, bool> isKnownKind, int groupId = 1, IReadOnlySet<long>? only = null)
    {
        ArgumentNullException.ThrowIfNull(submissions);
        ArgumentNullException.ThrowIfNull(isKnownKind);
        if (groupId is < 1 or > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(groupId), groupId, "The group is 1 (easy), 2 (normal) or 3 (hard)");
        }

        var rows = ReadExisting(existingTable, out var nextId, out var seen);
        var added = new List<long>();
        var skipped = new List<Skipped>();
        foreach (var submission in submissions)
        {
            if (submission.Form != FormKind.Stage || (only is not null && !only.Contains(submission.Id)))
            {
                continue;
            }

            var reason = Admit(submission, isKnownKind, seen, out var stage);
            if (reason is not null)
            {
                skipped.Add(new Skipped(submission.Id, reason));
                continue;
            }

            rows.Add(new Row(nextId++, groupId, submission.Field(UserNameField) ?? string.Empty, submission.Field(UserIdField) ?? string.Empty, submission.Field(TitleField)!.Trim(), stage!.ToJson(), null));
            added.Add(submission.Id);
        }

        return new Result(Write(rows), added, skipped);
    }

    /// <summary>The stage with its slot number left out: the same layout saved from another slot is the same stage.</summary>
    public static string LayoutKey(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var json = stage.ToJson();
        return json[json.IndexOf(",\"ro\":", StringComparison.Ordinal)..];
    }

    private static string? Admit(Submission submission, Func<int, bool> isKnownKind, HashSet<string> seen, out StageData? stage)
    {
        stage = null;
        var text = submission.Field(StageField);
        if (string.IsNullOrWhiteSpace(text))
        {
            return "no stage text";
        }

        if (string.IsNullOrWhiteSpace(submission.Field(TitleField)))
        {
            return "no title";
        }

        var parsed = StageData.FromJson(text);
        if (parsed is null)
        {
            return "the stage text does not read as a stage";
        }

        // The stage code's checks are the editor's rules; a stage that could not have been made there is refused.
        if (!StageCode.TryDecode(StageCode.Encode(parsed), isKnownKind, out _, out var why, out _))
        {
            return "the stage breaks the editor's rules: " + why;
        }

        if (!seen.Add(LayoutKey(parsed)))
        {
            return "the stage is already in the table";
        }

        stage = parsed;
        return null;
    }

    private sealed record Row(int Id, int GroupId, string UserName, string UserId, string Title, string StageJson, JsonElement? Original);

    private static List<Row> ReadExisting(string? table, out int nextId, out HashSet<string> seen)
    {
        var rows = new List<Row>();
        seen = new HashSet<string>(StringComparer.Ordinal);
        nextId = 1;
        if (string.IsNullOrWhiteSpace(table))
        {
            return rows;
        }

        using var doc = JsonDocument.Parse(table, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        foreach (var item in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            var id = item.TryGetProperty("m_Id", out var idValue) ? idValue.GetInt32() : 0;
            nextId = Math.Max(nextId, id + 1);
            if (item.TryGetProperty("m_StageData", out var stageValue) && StageData.FromJson(stageValue.GetRawText()) is { } stage)
            {
                seen.Add(LayoutKey(stage));
            }

            rows.Add(new Row(id, 0, string.Empty, string.Empty, string.Empty, string.Empty, item.Clone()));
        }

        return rows;
    }

    private static string Write(List<Row> rows)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("Items");
            foreach (var row in rows)
            {
                if (row.Original is { } original)
                {
                    WriteKept(writer, original);
                    continue;
                }

                writer.WriteStartObject();
                writer.WriteNumber("m_Id", row.Id);
                writer.WriteNumber("m_GroupId", row.GroupId);
                writer.WriteString("m_UserName", row.UserName);
                writer.WriteString("m_UserId", row.UserId);
                writer.WriteString("m_Title", row.Title);
                writer.WritePropertyName("m_StageData");
                writer.WriteRawValue(row.StageJson);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>A row already in the table, member by member as it was, its stage kept on one line like the new rows.</summary>
    private static void WriteKept(Utf8JsonWriter writer, JsonElement row)
    {
        if (row.ValueKind != JsonValueKind.Object)
        {
            row.WriteTo(writer);
            return;
        }

        writer.WriteStartObject();
        foreach (var member in row.EnumerateObject())
        {
            if (member.Name == "m_StageData" && member.Value.ValueKind == JsonValueKind.Object)
            {
                using var compact = new MemoryStream();
                using (var inner = new Utf8JsonWriter(compact))
                {
                    member.Value.WriteTo(inner);
                }

                writer.WritePropertyName(member.Name);
                writer.WriteRawValue(compact.ToArray());
                continue;
            }

            member.WriteTo(writer);
        }

        writer.WriteEndObject();
    }

    /// <summary>The kinds of the stage-object master file.</summary>
    public static HashSet<int> ReadKinds(string stageObjectMasterPath)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(stageObjectMasterPath));
        var kinds = new HashSet<int>();
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            kinds.Add(row.GetProperty("m_Id").GetInt32());
        }

        return kinds;
    }

    internal static string Describe(Result result) =>
        string.Create(CultureInfo.InvariantCulture, $"{result.Added.Count} added, {result.Skipped.Count} skipped");
}
