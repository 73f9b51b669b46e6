/*
 * Merges the database's published stages into a copy of an existing table, or into an empty one
 * without --in. Export reads the options, checks the target, loads the kept rows and the published
 * stages, lets Admit judge each stage against the rows gathered so far, and hands the finished
 * JSON to Write. A failure that concerns the whole run is thrown as a Refusal, which Run turns
 * into a line and an exit code. A stage that does not fit is only skipped and reported, and the
 * run still ends with Done.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Plinkora.Server.Stages;
using Plinkora.Server.Store;

namespace Plinkora.Server.Export;

/// <summary>
/// Writes the published stages into the published-stage table a build ships (EveryoneStageMaster.json). Each way it
/// can fail is refused in one line with an exit code of its own, before anything is written where it can be; the
/// table is written beside its place and moved over, so a failure leaves neither half a table nor a stray file.
/// </summary>
public static class StageTableExport
{
    /// <summary>The exit codes, one per refusal.</summary>
    public static class Exit
    {
        public const int Done = 0;
        public const int Usage = 64;
        public const int BadIds = 65;
        public const int NoInput = 66;
        public const int InputIsOutput = 67;
        public const int InputNotATable = 68;
        public const int NoDatabase = 69;
        public const int OutputIsFolder = 70;
        public const int OutputFolderMissing = 71;
        public const int OutputReadOnly = 72;
        public const int DiskFull = 73;
        public const int WriteFailed = 74;
    }

    /// <summary>
    /// Only a Refusal becomes an exit code; null arguments and unexpected exceptions go on to the
    /// caller. Skipped stages do not change the result, so a run that adds nothing still returns 0.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        try
        {
            return Export(args, output, error);
        }
        catch (Refusal refusal)
        {
            error.WriteLine("export refused: " + refusal.Message);
            return refusal.Code;
        }
    }

    private sealed class Refusal(int code, string message) : Exception(message)
    {
        public int Code { get; } = code;
    }

    private static int Export(string[] args, TextWriter output, TextWriter error)
    {
        string? input = null;
        string? target = null;
        string? dataFolder = null;
        HashSet<long>? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not read it as an option. When nothing
            // follows, i has not moved and the message names the option itself. The next argument
            // is taken whatever it looks like, and a repeated option overwrites the earlier one.
            string Next() => i + 1 < args.Length ? args[++i] : throw new Refusal(Exit.Usage, args[i] + " needs a value");
            switch (args[i])
            {
                case "--in": input = Next(); break;
                case "--out": target = Next(); break;
                case "--data": dataFolder = Next(); break;
                case "--ids": only = Ids(Next()); break;
                default: throw new Refusal(Exit.Usage, "unknown option " + args[i] + " (export takes --out, --in, --ids and --data)");
            }
        }

        if (target is null)
        {
            throw new Refusal(Exit.Usage, "export needs --out, the table to write");
        }

        // Made absolute so that the comparison with --in does not depend on how either path was
        // typed.
        var outPath = Path.GetFullPath(target);
        string? kept = null;
        if (input is not null)
        {
            var inPath = Path.GetFullPath(input);
            if (!File.Exists(inPath))
            {
                throw new Refusal(Directory.Exists(inPath) ? Exit.InputNotATable : Exit.NoInput, "--in " + input + (Directory.Exists(inPath) ? " is a folder, not a table" : " does not exist"));
            }

            if (string.Equals(inPath, outPath, StringComparison.Ordinal) || SameFile(inPath, outPath))
            {
                throw new Refusal(Exit.InputIsOutput, "--in and --out are the same file; write the new table beside it and compare before replacing it");
            }

            kept = File.ReadAllText(inPath);
        }

        // Comes before the table is parsed and the database opened, so a bad --out is refused
        // without that work.
        CheckTarget(outPath, target);
        var rows = ReadTable(kept, input);
        var published = ReadPublished(dataFolder);
        var rules = StageRules.Shipped();
        var added = 0;
        var skipped = 0;
        // The stages arrive in id order and accepted ones join rows at once. If stages 4 and 9
        // share a layout, 4 is added and 9 is skipped as a copy of row 4.
        foreach (var stage in published.Where(p => only is null || only.Contains(p.Id)))
        {
            var reason = Admit(stage, rows, rules);
            if (reason is not null)
            {
                error.WriteLine("stage " + stage.Id + " skipped: " + reason);
                skipped++;
                continue;
            }

            // Admit has just passed this stage under the same rules, so the second Check is
            // expected to give a result again. The key is stored for comparison with later stages.
            rows.Add(new Row(stage.Id, null, StageRules.LayoutKey(rules.Check(stage.Stage, out _)!), stage));
            added++;
        }

        if (only is not null)
        {
            // Accounts for requested ids that the loop above never met: --ids 5,9 with only 5
            // published and fit to add reports 1 added, 1 skipped.
            foreach (var missing in only.Where(id => published.All(p => p.Id != id)).Order())
            {
                error.WriteLine("stage " + missing + " skipped: --ids: no published stage has this id");
                skipped++;
            }
        }

        Write(outPath, target, Json(rows));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{added} added, {skipped} skipped; written to {outPath}"));
        return Exit.Done;
    }

    /// <summary>
    /// Accepts digits only, with blanks around each part. "3, 5,3" gives 3 and 5, while "3,,5",
    /// "+3", "0" and a number too large for a long are refused. One bad part refuses the whole
    /// list, so a typing slip does not export a smaller set.
    /// </summary>
    private static HashSet<long> Ids(string text)
    {
        var ids = new HashSet<long>();
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries))
        {
            if (!long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out var id) || id <= 0)
            {
                throw new Refusal(Exit.BadIds, "--ids takes published stage ids separated by commas; '" + part + "' is not one");
            }

            ids.Add(id);
        }

        return ids;
    }

    /// <summary>
    /// The folder test comes first, which also covers a root path, the one case where
    /// GetDirectoryName gives null. The mode test is needed because on Unix a move replaces a file
    /// by the rights of its folder, so a read-only table would be overwritten: mode 444 is refused,
    /// 644 passes.
    /// </summary>
    private static void CheckTarget(string outPath, string target)
    {
        if (Directory.Exists(outPath))
        {
            throw new Refusal(Exit.OutputIsFolder, "--out " + target + " is a folder; name the table file to write");
        }

        var folder = Path.GetDirectoryName(outPath)!;
        if (!Directory.Exists(folder))
        {
            throw new Refusal(Exit.OutputFolderMissing, "--out " + target + ": the folder " + folder + " does not exist");
        }

        // Root may write anything, so the file's own mode is what says it is meant to stay as it is.
        if (File.Exists(outPath) && !OperatingSystem.IsWindows()
            && (File.GetUnixFileMode(outPath) & (UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) == 0)
        {
            throw new Refusal(Exit.OutputReadOnly, "--out " + target + " is read-only");
        }
    }

    /// <summary>
    /// A row of the new table from one of two sources: Kept holds a row of the --in table, Stage a
    /// newly added one, and the other is null. LayoutKey is null for a kept row whose stage is
    /// absent or fails the rules.
    /// </summary>
    private sealed record Row(long Id, JsonElement? Kept, string? LayoutKey, PublishedStage? Stage);

    /// <summary>
    /// No text means no --in, and the table starts empty. Otherwise the rows keep their order, and
    /// a row whose stage would not pass today's rules is still kept, only without a layout key.
    /// </summary>
    private static List<Row> ReadTable(string? text, string? name)
    {
        var rows = new List<Row>();
        if (text is null)
        {
            return rows;
        }

        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            foreach (var item in doc.RootElement.GetProperty("Items").EnumerateArray())
            {
                // A row without m_Id is kept under id 0.
                var id = item.TryGetProperty("m_Id", out var idValue) ? idValue.GetInt64() : 0;
                string? key = null;
                if (item.TryGetProperty("m_StageData", out var stageValue) && StageRules.Shipped().Check(stageValue.GetRawText(), out _) is { } stage)
                {
                    key = StageRules.LayoutKey(stage);
                }

                // The clone outlives the document, which is disposed when this block ends; the
                // original element could no longer be read when Json writes it.
                rows.Add(new Row(id, item.Clone(), key, null));
            }
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // The caught types cover broken JSON, a missing Items, a value of the wrong kind and
            // an id that does not fit. Only the first line of the message is used, to keep the
            // refusal on one line.
            throw new Refusal(Exit.InputNotATable, "--in " + name + " is not a published-stage table (an object whose Items is a list of rows): " + ex.Message.Split('\n')[0]);
        }

        return rows;
    }

    /// <summary>
    /// A PostgreSQL setting wins, and the data folder is then not used. Otherwise the folder comes
    /// from --data, then the environment, then "server-data", and must already hold stages.db.
    /// </summary>
    private static List<PublishedStage> ReadPublished(string? dataFolder)
    {
        var postgres = Environment.GetEnvironmentVariable(ServerOptions.DatabaseVariable);
        dataFolder ??= Environment.GetEnvironmentVariable(ServerOptions.DataVariable) is { Length: > 0 } d ? d : "server-data";
        if (string.IsNullOrEmpty(postgres) && !File.Exists(Path.Combine(dataFolder, "stages.db")))
        {
            throw new Refusal(Exit.NoDatabase, "there is no stage database in " + Path.GetFullPath(dataFolder) + " (give --data, or PLINKORA_DATABASE for PostgreSQL)");
        }

        try
        {
            using var db = string.IsNullOrEmpty(postgres) ? Database.OpenSqlite(dataFolder) : Database.OpenPostgres(postgres);
            // GetResult throws the original exception and not an AggregateException, which the
            // filter below would miss. ToList finishes the reading before the database is
            // disposed.
            return new StageStore(db).PublishedAsync(0, int.MaxValue).GetAwaiter().GetResult().Rows.OrderBy(r => r.Id).ToList();
        }
        catch (Exception ex) when (ex is System.Data.Common.DbException or InvalidOperationException or IOException)
        {
            throw new Refusal(Exit.NoDatabase, "the stage database cannot be read: " + ex.Message.Split('\n')[0]);
        }
    }

    /// <summary>
    /// Returns null when the stage may be added, otherwise the reason, led by the name of the table
    /// member at fault. It changes nothing; the caller adds the row.
    /// </summary>
    private static string? Admit(PublishedStage stage, List<Row> rows, StageRules rules)
    {
        if (string.IsNullOrWhiteSpace(stage.Title))
        {
            return "m_Title: the title is empty";
        }

        if (stage.GroupId is < 1 or > 3)
        {
            return "m_GroupId: the group is 1 (easy), 2 (normal) or 3 (hard)";
        }

        if (rules.Check(stage.Stage, out var why) is not { } data)
        {
            return "m_StageData: " + why;
        }

        // Tested before the layout, because a stage exported earlier normally matches on both and
        // the id is the clearer reason. The existing row wins, even if the published stage has
        // changed since.
        if (rows.Find(r => r.Id == stage.Id) is not null)
        {
            return "m_Id: the table already has a row " + stage.Id + " (kept as it is)";
        }

        var key = StageRules.LayoutKey(data);
        return rows.Find(r => r.LayoutKey == key) is { } same
            ? "m_StageData: the same layout is already row " + same.Id + " of the table"
            : null;
    }

    private static void Write(string outPath, string target, string json)
    {
        // In the target's own folder, so the move is a rename within one file system and not a
        // copy that could stop halfway. The random part keeps two runs from sharing a name.
        var temp = Path.Combine(Path.GetDirectoryName(outPath)!, "." + Path.GetFileName(outPath) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(Encoding.UTF8.GetBytes(json));
                // Forces the data to disk before the move, so that the table's name does not come
                // to point at contents a crash could still lose. The file must also be closed by
                // then, since Windows does not move an open one.
                file.Flush(flushToDisk: true);
            }

            File.Move(temp, outPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // The order matters: the full-disk and read-only cases are picked out by error number,
            // or by "space" in the message, before the last arm takes whatever is left.
            throw ex switch
            {
                UnauthorizedAccessException => new Refusal(Exit.OutputReadOnly, "--out " + target + " cannot be written: " + ex.Message),
                IOException io when io.HResult is 28 or 122 || io.Message.Contains("space", StringComparison.OrdinalIgnoreCase) => new Refusal(Exit.DiskFull, "--out " + target + ": the disk is full; nothing was written"),
                IOException io when io.HResult == 30 => new Refusal(Exit.OutputReadOnly, "--out " + target + " is on a read-only file system"),
                _ => new Refusal(Exit.WriteFailed, "--out " + target + " cannot be written: " + ex.Message),
            };
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            // Deleting a file that does not exist is no error, so this also serves when the
            // temporary file was never created.
            File.Delete(path);
        }
        catch (IOException)
        {
            // The refusal that follows matters more than a file the disk had no room to keep anyway.
        }
    }

    /// <summary>
    /// Follows symbolic links to their end, so an --out that links to the --in table counts as the
    /// same file. A path that is no link stands for itself, and so does an output that does not
    /// exist yet.
    /// </summary>
    private static bool SameFile(string a, string b)
    {
        var resolvedA = new FileInfo(a).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? a;
        var resolvedB = File.Exists(b) ? new FileInfo(b).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? b : b;
        return string.Equals(resolvedA, resolvedB, StringComparison.Ordinal);
    }

    private static string Json(List<Row> rows)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            writer.WriteStartArray("Items");
            foreach (var row in rows)
            {
                if (row.Kept is { } kept)
                {
                    WriteKept(writer, kept);
                    continue;
                }

                var stage = row.Stage!;
                writer.WriteStartObject();
                writer.WriteNumber("m_Id", stage.Id);
                writer.WriteNumber("m_GroupId", stage.GroupId);
                writer.WriteString("m_UserName", stage.UserName);
                writer.WriteString("m_UserId", stage.UserId);
                writer.WriteString("m_Title", stage.Title);
                writer.WritePropertyName("m_StageData");
                // Raw text is copied as it stands, so the indented writer does not spread the
                // stage over many lines.
                writer.WriteRawValue(stage.Stage);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    /// <summary>A row of the --in table, member by member as it was, its stage kept on one line like the new rows.</summary>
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
                // The outer writer would indent the stage, so a second writer without indentation
                // produces it first: a stage spread over several lines comes out like {"a":1}. The
                // other members, known here or not, pass through in their order.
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
}
