/*
 * Checks how the two save files, user data and edit stages, survive damage. DamagedFiles derives
 * the broken contents from two sound texts, and the two theory sources split their names by the
 * expected outcome: a full return to the defaults, or the loss of a stage entry alone. A test
 * looks its content up by name, writes it where the store expects the file, and only then starts
 * the store. The remaining tests cover the sound texts themselves, a folder in the file's place
 * and a data folder that cannot be written.
 */
using System.Text;
using Engine;

namespace App.Tests.Fuzz;

/// <summary>
/// Save files damaged every way a disk, a crash or a hand edit can damage them: the game always starts on the
/// defaults, keeps the damaged file beside as a backup, says so in the log, and never throws. A damaged entry of the
/// stored edit stages costs only its own slot: the rest of the file is kept, and so is a backup of the whole.
/// </summary>
public sealed class DamagedSaveFileTests : IDisposable
{
    private const string User = UserDataStore.UserDataKey;
    private const string Edit = UserDataStore.EditStageDataKey;

    /// <summary>
    /// Sound user data that the damaged forms are cut and altered from. The cleared stage is 7
    /// where the default is 0, so data read from the file can be told from the defaults.
    /// </summary>
    private const string UserText =
        "{\"m_UserName\":\"Ann\",\"m_UserId\":\"0f8fad5b-d9cb-469f-a165-70867728950e\",\"m_IsReviewed\":true,\"m_IsOpenNewsEveryoneStage\":false," +
        "\"m_CharacterId\":3,\"m_ClearStageIndex\":7,\"m_BgmVolume\":0.25,\"m_SeVolume\":0.75,\"m_Language\":1,\"m_SkippedStageIndexList\":[4]," +
        "\"m_ReleasedCharacterIdList\":[1,3],\"m_ClearedEveryoneStageIdList\":[2]}";

    /// <summary>
    /// Holds one stage, in slot 3, and releases slots 1 to 3. The default releases only 1 and 2,
    /// which lets a test see whether this list was kept.
    /// </summary>
    private const string EditText =
        "{\"m_StageDataList\":[{\"i\":3,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-150,\"y\":425,\"a\":0},{\"i\":1002,\"t\":0,\"x\":180,\"y\":-390,\"a\":0}]," +
        "\"lo\":[],\"io\":[{\"i\":3,\"t\":1,\"x\":25,\"y\":0,\"a\":90}]}],\"m_ReleasedStageDataIndexList\":[1,2,3]}";

    // A value of the wrong kind for every kind of member the two files hold.
    private static readonly Dictionary<string, string[]> s_WrongValues = new(StringComparer.Ordinal)
    {
        ["text"] = ["5", "[]", "{}", "true"],
        ["flag"] = ["\"true\"", "1", "null"],
        ["int"] = ["\"3\"", "3.5", "true", "null", "2147483648", "[3]"],
        ["float"] = ["\"0.5\"", "[0.5]", "1e39", "null"],
        ["list"] = ["4", "\"[4]\"", "[\"4\"]", "[4.5]", "[null]", "{}", "[[4]]"],
        ["stages"] = ["3", "{}", "[3]", "[{\"i\":\"3\"}]", "[{\"ro\":{}}]", "[{\"io\":[{\"a\":\"90\"}]}]", "[{\"lo\":[{\"x\":1e10}]}]", "[[]]"],
    };

    /// <summary>
    /// Ties each file to its sound text and its members; the kind named beside a member selects the
    /// row of s_WrongValues to try on it, so it must be a key of that table.
    /// </summary>
    private static readonly (string Key, string Text, (string Member, string Kind)[] Members)[] s_Files =
    [
        (User, UserText,
        [
            ("m_UserName", "text"), ("m_UserId", "text"), ("m_IsReviewed", "flag"), ("m_IsOpenNewsEveryoneStage", "flag"),
            ("m_CharacterId", "int"), ("m_ClearStageIndex", "int"), ("m_BgmVolume", "float"), ("m_SeVolume", "float"),
            ("m_Language", "int"), ("m_SkippedStageIndexList", "list"), ("m_ReleasedCharacterIdList", "list"),
            ("m_ClearedEveryoneStageIdList", "list"),
        ]),
        (Edit, EditText, [("m_StageDataList", "stages"), ("m_ReleasedStageDataIndexList", "list")]),
    ];

    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    /// <summary>Every damaged form of both files, named so a failing row says what it was.</summary>
    public static TheoryData<string, string> Damages
    {
        get
        {
            // Rows carry only the two names, not the bytes, so a test has to look its content up
            // in DamagedFiles again.
            var rows = new TheoryData<string, string>();
            foreach (var name in DamagedFiles().Keys)
            {
                if (!IsDamagedStageEntry(name.Key, name.Case))
                {
                    rows.Add(name.Key, name.Case);
                }
            }

            return rows;
        }
    }

    /// <summary>The damaged forms in which the list of stored stages is still a list, but an entry of it is no stage.</summary>
    public static TheoryData<string> DamagedStageEntries
    {
        get
        {
            var rows = new TheoryData<string>();
            foreach (var name in DamagedFiles().Keys)
            {
                if (IsDamagedStageEntry(name.Key, name.Case))
                {
                    rows.Add(name.Case);
                }
            }

            return rows;
        }
    }

    /// <summary>
    /// Matches a replaced stage list whose new value opens with a bracket, such as "[3]" or "[[]]".
    /// The values "3" and "{}" are no list at all, so they stay with the damages that reset the
    /// whole file.
    /// </summary>
    private static bool IsDamagedStageEntry(string key, string damage) =>
        key == Edit && damage.StartsWith("m_StageDataList = [", StringComparison.Ordinal);

    [Theory]
    [MemberData(nameof(DamagedStageEntries))]
    public void A_damaged_stored_stage_leaves_its_slot_empty_keeps_the_rest_and_a_backup(string damage)
    {
        var content = DamagedFiles()[(Edit, damage)];
        var file = m_Env.Saves.KeyToFilePath(Edit);
        File.WriteAllBytes(file, content);

        // The file has to be in place before this call, as loading happens while the store starts.
        var store = m_Env.StartStore();

        Assert.Null(store.Error);
        Assert.True(store.Result);
        Assert.Empty(m_Env.Edit.StageDataList);
        // The list from the file survives. The default would be [1, 2], so the 3 proves that the
        // rest was kept and not rebuilt.
        Assert.Equal([1, 2, 3], m_Env.Edit.ReleasedStageDataIndexList);
        var backup = file + ".damaged-1";
        Assert.Equal(content, File.ReadAllBytes(backup));
        // Losing one entry is logged as a warning, while a file given up as a whole is logged as
        // an error in the next test.
        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "its slot opens empty. The stored text was kept as \"" + backup + "\""), "the log does not name the backup");
        // What can be loaded under the key now equals the data in memory, so the next start does
        // not meet the damaged entry again.
        Assert.Equal(m_Env.Edit.ToJson(), m_Env.Saves.Load<EditStageData>(Edit)!.ToJson());
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_file_starts_the_game_on_the_defaults_and_is_kept_as_a_backup(string key, string damage)
    {
        var content = DamagedFiles()[(key, damage)];
        var file = m_Env.Saves.KeyToFilePath(key);
        File.WriteAllBytes(file, content);

        var store = m_Env.StartStore();

        Assert.Null(store.Error);
        Assert.True(store.Result);
        // Checks both stores, though only one file was damaged: the other had no file and starts
        // on its defaults too.
        AssertDefaults();
        var backup = file + ".damaged-1";
        Assert.Equal(content, File.ReadAllBytes(backup));
        Assert.True(m_Env.Log.Contains(LogSeverity.Error, "It was kept as \"" + backup + "\""), "the log does not name the backup");
        // Damage must not block later saves, and the key must load again, which the next line
        // checks.
        Assert.Null(m_Env.Saves.CannotSaveReason);
        Assert.NotNull(key == User ? m_Env.Saves.Load<UserData>(key) : m_Env.Saves.Load<EditStageData>(key));
    }

    [Theory]
    [InlineData(User, UserText)]
    [InlineData(Edit, EditText)]
    public void The_undamaged_files_of_the_table_read_back_whole(string key, string text)
    {
        File.WriteAllText(m_Env.Saves.KeyToFilePath(key), text + "\n");

        m_Env.Boot();

        // Only one of the files is written per case, so the other store shows its defaults: stage
        // 0, or released slots 1 and 2.
        Assert.Equal(key == User ? 7 : 0, m_Env.User.ClearStageIndex);
        Assert.Equal(key == User ? [1, 2] : [1, 2, 3], m_Env.Edit.ReleasedStageDataIndexList);
        // Loading sound data must leave the file byte for byte as it was, and the next line checks
        // that no backup was made.
        Assert.Equal(text + "\n", File.ReadAllText(m_Env.Saves.KeyToFilePath(key)));
        Assert.Empty(Directory.GetFiles(m_Env.Saves.BaseDir!, "*.damaged-*"));
    }

    [Theory]
    [InlineData(User)]
    [InlineData(Edit)]
    public void A_folder_where_a_save_file_belongs_is_reported_once_left_alone_and_the_game_runs_on_the_defaults(string key)
    {
        var file = m_Env.Saves.KeyToFilePath(key);
        // The inner folder gives the test something to find afterwards, so a folder that was
        // removed or replaced would be noticed.
        Directory.CreateDirectory(Path.Combine(file, "inside"));

        var store = m_Env.StartStore();
        // Changes both stores, so that whichever key is blocked a save is attempted on it; the log
        // must still hold a single error line naming that path.
        m_Env.User.SaveClearStage(2);
        m_Env.Edit.ExpandEditStage(3);

        Assert.Null(store.Error);
        Assert.Equal(2, m_Env.User.ClearStageIndex);
        Assert.True(Directory.Exists(Path.Combine(file, "inside")));
        Assert.Contains("is a folder, not a save file", m_Env.Saves.CannotSaveReason, StringComparison.Ordinal);
        Assert.Single(m_Env.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_leaves_a_damaged_file_as_it_is_and_the_game_runs_on_the_defaults()
    {
        var file = m_Env.Saves.KeyToFilePath(User);
        // The first 40 characters are an unfinished JSON object, so the file counts as damaged and
        // would normally be moved to a backup.
        File.WriteAllText(file, UserText[..40]);
        var folder = m_Env.Saves.BaseDir!;
        // The mode stops an ordinary user; the fault stands in for a read-only disk, which stops root as well.
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }

        // The saves are set up anew on the folder once its mode is changed, and the write fault is
        // set on them before the store starts.
        m_Env.UseSaves(folder);
        m_Env.Saves.WriteFault = _ => new IOException("Read-only file system");
        try
        {
            var store = m_Env.StartStore();
            m_Env.User.SaveClearStage(2);

            Assert.Null(store.Error);
            // Progress goes on in memory although it cannot be stored.
            Assert.Equal(2, m_Env.User.ClearStageIndex);
            Assert.Equal(UserText[..40], File.ReadAllText(file));
            Assert.Contains(m_Env.Log.Lines, l => l.Severity == LogSeverity.Error && l.Message.Contains(folder, StringComparison.Ordinal));
        }
        finally
        {
            if (!OperatingSystem.IsWindows())
            {
                // Gives the write permission back even when an assertion fails, because files in a
                // folder without it cannot be deleted by an ordinary user.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
        }
    }

    private void AssertDefaults()
    {
        var user = m_Env.User;
        var fresh = UserData.CreateDefault();
        // Compares against a freshly created default instead of fixed numbers, so a changed
        // default does not break these tests.
        Assert.Equal((fresh.UserName, fresh.CharacterId, fresh.ClearStageIndex, fresh.BgmVolume, fresh.SeVolume), (user.UserName, user.CharacterId, user.ClearStageIndex, user.BgmVolume, user.SeVolume));
        Assert.Equal(EditStageData.CreateDefault().ToJson(), m_Env.Edit.ToJson());
    }

    /// <summary>
    /// Maps a file key and a readable case name to the damaged bytes. It is built anew on every
    /// call, once to list the names and again inside a test, so its result must be the same each
    /// time.
    /// </summary>
    private static Dictionary<(string Key, string Case), byte[]> DamagedFiles()
    {
        var files = new Dictionary<(string, string), byte[]>();
        // The fixed seed makes the random bytes repeat between calls and runs; a failing case can
        // be run again with the same content.
        var random = new System.Random(5204);
        foreach (var (key, text, members) in s_Files)
        {
            files[(key, "empty")] = [];
            files[(key, "only white space")] = " \n\t\n"u8.ToArray();
            foreach (var share in new[] { 0.02, 0.25, 0.5, 0.75, 0.99 })
            {
                // Cut short by a crash or a full disk; the last cut drops only the closing brace.
                var at = share < 0.99 ? (int)(text.Length * share) : text.Length - 1;
                // The cut position is part of the name. A text of 200 characters would be cut at
                // 4, 50, 100, 150 and 199.
                files[(key, "cut at " + at)] = Encoding.UTF8.GetBytes(text[..at]);
            }

            for (var n = 0; n < 3; n++)
            {
                // The length is between 1 and 600, since the empty file is a case of its own.
                var bytes = new byte[1 + random.Next(600)];
                random.NextBytes(bytes);
                files[(key, "random bytes " + n)] = bytes;
            }

            files[(key, "zero bytes")] = new byte[512];
            // Two sound objects in a row: the beginning parses, so only a reader that minds what
            // follows the first object notices the damage.
            files[(key, "twice")] = Encoding.UTF8.GetBytes(text + "\n" + text + "\n");
            foreach (var (member, kind) in members)
            {
                foreach (var wrong in s_WrongValues[kind])
                {
                    files[(key, member + " = " + wrong)] = Encoding.UTF8.GetBytes(Replace(text, member, wrong));
                }
            }
        }

        return files;
    }

    // Puts a value in place of the member's own, whatever its kind: a text, a number, a flag or a bracketed list.
    private static string Replace(string text, string member, string value)
    {
        // Finds where the value begins: the added 3 stands for the two quotes and the colon around
        // the name. The member must occur in the text, and the quotes in the search keep a longer
        // name from matching.
        var start = text.IndexOf("\"" + member + "\":", StringComparison.Ordinal) + member.Length + 3;
        var end = start;
        var depth = 0;
        var quoted = false;
        for (; end < text.Length; end++)
        {
            var c = text[end];
            if (quoted)
            {
                // Inside a text, commas and brackets do not count until the next quote ends it.
                // This relies on the sound texts holding no escaped quotes.
                quoted = c != '"';
                continue;
            }

            if (c == '"')
            {
                quoted = true;
            }
            else if (c is '[' or '{')
            {
                depth++;
            }
            else if (c is ']' or '}')
            {
                // A closing bracket at depth 0 belongs to the object around the member and ends
                // the value of a last member; any other closes a bracket opened within the value.
                // For "[1,2,3]}" the depth goes to 1 and back to 0, and the brace then stops the
                // scan.
                if (depth-- == 0)
                {
                    break;
                }
            }
            else if (c == ',' && depth == 0)
            {
                // A comma outside brackets starts the next member; the commas within a list are
                // passed over because the depth is at least 1 there.
                break;
            }
        }

        // The end stays on the comma or brace that stopped the scan, so the separator is kept:
        // "m_Language":1, with the value "3" in quotes becomes "m_Language":"3", and the rest of
        // the object remains sound.
        return text[..start] + value + text[end..];
    }
}
