using System.Text;
using System.Text.Json;

namespace Plinkora.Tools.FormReceiver;

/// <summary>
/// Submissions as JSON lines in one file. Each is appended whole and flushed to the disk before the sender hears
/// that it was received, so killing the receiver loses nothing it has answered; a line torn by a crash mid-write is
/// skipped on reading and never hides the lines around it.
/// </summary>
public sealed class SubmissionStore : IDisposable
{
    private readonly object m_Gate = new();
    private readonly FileStream m_File;
    private long m_NextId;

    public SubmissionStore(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(Path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var existing = File.Exists(Path) ? Read(Path, _ => { }) : [];
        m_NextId = existing.Count == 0 ? 1 : existing.Max(s => s.Id) + 1;
        m_File = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
        // A torn last line from a crash must not swallow the first line appended after it.
        if (m_File.Length > 0 && !EndsWithNewLine(Path))
        {
            m_File.WriteByte((byte)'\n');
            m_File.Flush(flushToDisk: true);
        }
    }

    public string Path { get; }

    /// <summary>Stores the submission and returns it with its number; returns only once it is on the disk.</summary>
    public Submission Append(DateTimeOffset receivedAt, FormKind form, string formId, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        lock (m_Gate)
        {
            var submission = new Submission(m_NextId, receivedAt, form, formId, fields);
            var line = Encoding.UTF8.GetBytes(ToLine(submission) + "\n");
            m_File.Write(line);
            m_File.Flush(flushToDisk: true);
            m_NextId++;
            return submission;
        }
    }

    /// <summary>Every whole submission in the file, in order; a line that does not read is reported and skipped.</summary>
    public static List<Submission> Read(string path, Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        var result = new List<Submission>();
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            number++;
            if (line.Length == 0)
            {
                continue;
            }

            try
            {
                result.Add(FromLine(line));
            }
            catch (Exception ex) when (ex is JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
            {
                warn("line " + number + " of " + path + " is not a whole submission and is skipped (" + ex.Message + ")");
            }
        }

        return result;
    }

    public void Dispose() => m_File.Dispose();

    internal static string ToLine(Submission submission)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("id", submission.Id);
            writer.WriteString("receivedAt", submission.ReceivedAt);
            writer.WriteString("form", submission.Form == FormKind.Stage ? "stage" : "support");
            writer.WriteString("formId", submission.FormId);
            // Pairs, not an object: the order and any repeated key arrive as they were sent.
            writer.WriteStartArray("fields");
            foreach (var (key, value) in submission.Fields)
            {
                writer.WriteStartArray();
                writer.WriteStringValue(key);
                writer.WriteStringValue(value);
                writer.WriteEndArray();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static Submission FromLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var form = root.GetProperty("form").GetString() switch
        {
            "stage" => FormKind.Stage,
            "support" => FormKind.Support,
            var other => throw new FormatException("unknown form '" + other + "'"),
        };
        var fields = new List<KeyValuePair<string, string>>();
        foreach (var pair in root.GetProperty("fields").EnumerateArray())
        {
            fields.Add(new KeyValuePair<string, string>(pair[0].GetString() ?? string.Empty, pair[1].GetString() ?? string.Empty));
        }

        return new Submission(root.GetProperty("id").GetInt64(), root.GetProperty("receivedAt").GetDateTimeOffset(), form, root.GetProperty("formId").GetString() ?? string.Empty, fields);
    }

    private static bool EndsWithNewLine(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0)
        {
            return true;
        }

        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() == '\n';
    }
}
