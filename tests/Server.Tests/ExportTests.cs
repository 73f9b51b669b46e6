/*
 * Runs the stage-table export in process against a temporary SQLite database and judges it by exit
 * code, output, error text and the files it leaves. The constructor publishes two stages for each
 * test, and the Export helper adds the data folder and captures both writers. The success test
 * runs the export twice over one table. The refusal test picks its setup by the case name from
 * Refusals, then compares a snapshot of the out folder taken before the run with one taken after
 * it.
 */
using System.Diagnostics;
using System.Text.Json;
using Plinkora.Server.Export;
using Plinkora.Server.Stages;
using Plinkora.Server.Store;

namespace Server.Tests;

/// <summary>
/// The export of published stages into the table a build ships: what it writes, what it skips and why, and each way
/// it can fail as one line and an exit code of its own, with no file left where none was.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class ExportTests : IDisposable
{
    private static readonly DateTimeOffset s_At = new(2027, 1, 2, 12, 0, 0, TimeSpan.Zero);
    private readonly Backend m_Backend;
    private readonly string m_Out;

    /// <summary>
    /// xUnit builds a new instance for each test and theory case, so each starts with its own
    /// database and out folder. The publishing order matters: the tests expect "Falling" as stage
    /// 10001 and "Second" as 10002. The database handle is released when the constructor ends,
    /// before the export opens the same folder.
    /// </summary>
    public ExportTests(PostgresCluster cluster)
    {
        m_Backend = new Backend("sqlite", cluster);
        m_Out = Path.Combine(m_Backend.Folder, "out");
        Directory.CreateDirectory(m_Out);
        using var db = m_Backend.Open();
        var store = new StageStore(db);
        foreach (var (title, stage) in new[] { ("Falling", Stages.Good), ("Second", Stages.OtherGood) })
        {
            // A constructor cannot await, so the store's asynchronous calls are waited for here.
            var id = store.AddSubmissionAsync(s_At, FormKind.Stage, "stage-form", [new(StageStore.UserNameField, "Ann"), new(StageStore.UserIdField, "u"), new(StageStore.TitleField, title), new(StageStore.StageField, stage)]).GetAwaiter().GetResult();
            // Publishing takes the checked data rather than the raw text: both the stored JSON and
            // the layout key come from what Check returns.
            var data = StageRules.Shipped().Check(stage, out _)!;
            store.PublishAsync(id, data.ToJson(), StageRules.LayoutKey(data), s_At).GetAwaiter().GetResult();
        }
    }

    public void Dispose() => m_Backend.Dispose();

    /// <summary>
    /// Appends the test's data folder unless the caller passes --data itself, which is how the
    /// missing-database case points elsewhere.
    /// </summary>
    private (int Code, string Output, string Error) Export(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = StageTableExport.Run(args.Contains("--data") ? args : [.. args, "--data", m_Backend.DataFolder], output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Published_stages_follow_the_kept_rows_and_a_layout_already_in_the_table_is_skipped_naming_the_field()
    {
        var kept = Path.Combine(m_Out, "shipped.json");
        // The kept row 5 carries the same layout as the published "Second", so exactly one stage
        // is a duplicate and the other is added.
        File.WriteAllText(kept, "{\"Items\":[{\"m_Id\":5,\"m_GroupId\":3,\"m_UserName\":\"Bo\",\"m_UserId\":\"b\",\"m_Title\":\"Kept\",\"m_StageData\":" + Stages.OtherGood + "}]}");
        var table = Path.Combine(m_Out, "EveryoneStageMaster.json");

        var (code, output, error) = Export("--in", kept, "--out", table);

        Assert.Equal(0, code);
        Assert.Equal("stage 10002 skipped: m_StageData: the same layout is already row 5 of the table", error.Trim());
        Assert.StartsWith("1 added, 1 skipped", output, StringComparison.Ordinal);
        using var doc = JsonDocument.Parse(File.ReadAllText(table));
        var rows = doc.RootElement.GetProperty("Items").EnumerateArray().ToList();
        Assert.Equal([5L, 10001L], rows.Select(r => r.GetProperty("m_Id").GetInt64()));
        Assert.Equal(("Falling", "Ann", 1), (rows[1].GetProperty("m_Title").GetString(), rows[1].GetProperty("m_UserName").GetString(), rows[1].GetProperty("m_GroupId").GetInt32()));
        // The raw JSON text is compared, so the stage must sit in the row as a nested object,
        // character for character, and not as a quoted string.
        Assert.Equal(Stages.Good, rows[1].GetProperty("m_StageData").GetRawText());
        Assert.Contains("\"m_StageData\": " + Stages.Good, File.ReadAllText(table), StringComparison.Ordinal);
        // Just the input and the table may remain, so a temporary file left by a successful export
        // would fail here.
        Assert.Equal(["EveryoneStageMaster.json", "shipped.json"], Directory.GetFiles(m_Out).Select(Path.GetFileName).Order());

        // Only the named stages, and an id nobody published said so.
        var (again, _, skips) = Export("--out", table, "--ids", "10002, 77");
        Assert.Equal(0, again);
        Assert.Equal("stage 77 skipped: --ids: no published stage has this id", skips.Trim());
        using var only = JsonDocument.Parse(File.ReadAllText(table));
        // This run has no --in and replaces the table: row 5 and stage 10001 are gone. Stage
        // 10002, skipped before, is now written because no kept row shares its layout.
        Assert.Equal([10002L], only.RootElement.GetProperty("Items").EnumerateArray().Select(r => r.GetProperty("m_Id").GetInt64()));
    }

    /// <summary>
    /// Each row holds a case name, the exit code and a fragment of the error line. The name is also
    /// the switch key in the theory below, so rename both together; a name without a case would run
    /// a plain export that succeeds and fail the exit-code check.
    /// </summary>
    public static TheoryData<string, int, string> Refusals() => new()
    {
        { "--ids 1,x", StageTableExport.Exit.BadIds, "'x' is not one" },
        { "a missing --in", StageTableExport.Exit.NoInput, "does not exist" },
        { "--in equal to --out", StageTableExport.Exit.InputIsOutput, "the same file" },
        { "an --in that is not a table", StageTableExport.Exit.InputNotATable, "is not a published-stage table" },
        { "no database", StageTableExport.Exit.NoDatabase, "there is no stage database" },
        { "an --out that is a folder", StageTableExport.Exit.OutputIsFolder, "is a folder" },
        { "an --out in a missing folder", StageTableExport.Exit.OutputFolderMissing, "does not exist" },
        { "a read-only --out", StageTableExport.Exit.OutputReadOnly, "is read-only" },
        { "a full disk", StageTableExport.Exit.DiskFull, "the disk is full" },
        { "an unknown option", StageTableExport.Exit.Usage, "unknown option --force" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Each_failure_is_one_line_with_its_own_exit_code_and_leaves_no_file_behind(string name, int exit, string says)
    {
        var table = Path.Combine(m_Out, "EveryoneStageMaster.json");
        var other = Path.Combine(m_Out, "other.json");
        File.WriteAllText(other, "{\"Items\":[]}");
        var mounted = false;
        string[] args = ["--out", table];
        switch (name)
        {
            case "--ids 1,x": args = [.. args, "--ids", "1,x"]; break;
            case "a missing --in": args = [.. args, "--in", Path.Combine(m_Out, "missing.json")]; break;
            // The "." segment spells the same file differently, so comparing the two arguments as
            // plain strings would not find them equal.
            case "--in equal to --out": args = ["--out", other, "--in", Path.Combine(m_Out, ".", "other.json")]; break;
            // This is well-formed JSON but an array without "Items", so the refusal concerns the
            // shape of the table and not its syntax.
            case "an --in that is not a table": File.WriteAllText(table + ".in", "[1,2]"); args = [.. args, "--in", table + ".in"]; break;
            case "no database": args = [.. args, "--data", Path.Combine(m_Out, "nowhere")]; break;
            case "an --out that is a folder": Directory.CreateDirectory(table); break;
            case "an --out in a missing folder": args = ["--out", Path.Combine(m_Out, "missing", "EveryoneStageMaster.json")]; break;
            // Root can open a file for writing despite these mode bits, so under root a failed
            // open would not bring about this refusal.
            case "a read-only --out": File.WriteAllText(table, "as shipped"); File.SetUnixFileMode(table, UnixFileMode.UserRead | UnixFileMode.GroupRead); break;
            case "a full disk":
                var disk = Path.Combine(m_Out, "disk");
                Directory.CreateDirectory(disk);
                // A 64 KB memory file system gives a disk that can really be filled without
                // touching the machine's own.
                mounted = Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk) == 0;
                Assert.True(mounted, "a tmpfs could not be mounted (run as root, as CI does)");
                Fill(Path.Combine(disk, "filler"));
                args = ["--out", Path.Combine(disk, "EveryoneStageMaster.json")];
                break;
            case "an unknown option": args = [.. args, "--force"]; break;
        }

        // Taken after the setup, so the files a case creates, the filler included, belong to the
        // expected state. Files of 4096 bytes or more are compared by path and length only,
        // smaller ones by content too.
        var before = Snapshot();
        try
        {
            var (code, output, error) = Export(args);

            Assert.True(exit == code, name + ": exit " + code + ", " + error);
            var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Empty entries are dropped, so the closing newline does not count as a second line.
            Assert.True(lines.Length == 1 && lines[0].StartsWith("export refused: ", StringComparison.Ordinal) && lines[0].Contains(says, StringComparison.Ordinal), name + ": " + error);
            Assert.Empty(output);
            Assert.Equal(before, Snapshot());
        }
        finally
        {
            if (mounted)
            {
                // The disk must be detached before Dispose removes the folder that holds it, also
                // when an assertion failed.
                Run("umount", "-l", Path.Combine(m_Out, "disk"));
            }
        }
    }

    [Fact]
    public void Every_refusal_has_an_exit_code_of_its_own()
    {
        // Column 1 of each row is the exit code. Zero is kept out below because it means success.
        var codes = Refusals().Select(r => (int)r[1]).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        Assert.DoesNotContain(0, codes);
    }

    // Every file under the out folder with its contents: a refusal must leave all of it as it was.
    private List<string> Snapshot() =>
        [.. Directory.GetFiles(m_Out, "*", SearchOption.AllDirectories).Order().Select(f => f + ":" + new FileInfo(f).Length + ":" + (new FileInfo(f).Length < 4096 ? File.ReadAllText(f) : ""))];

    /// <summary>
    /// Writes 4096-byte blocks until the disk refuses one. Only an IOException ends the loop, so
    /// call it only on a small mounted disk. The file stays, as it is what holds the space.
    /// </summary>
    private static void Fill(string path)
    {
        using var file = new FileStream(path, FileMode.Create);
        var chunk = new byte[4096];
        try
        {
            while (true)
            {
                file.Write(chunk);
                // Flushing each block brings a lack of space to light inside the loop rather than
                // when the file is closed.
                file.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full: exactly the state the export meets.
        }
    }

    /// <summary>
    /// Waits for the tool and returns its exit code. Arguments go through ArgumentList, so paths
    /// with spaces need no quoting.
    /// </summary>
    private static int Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }
}
