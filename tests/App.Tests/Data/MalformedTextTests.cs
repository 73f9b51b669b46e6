/*
 * Feeds JSON with lone surrogate escapes to the readers of stages, character looks, tables and
 * save files. Stages and looks are parsed directly through FromJson; tables and save files are
 * first put into the test's own folders and then read by a boot, so they must be in place before
 * Boot is called. Each test checks what the reader gave back, and most also check the log line or
 * backup that reports the damage.
 */
using Engine;

namespace App.Tests.Data;

/// <summary>
/// Text from outside that is valid JSON but holds no text: a lone surrogate escape as a member name or as a text
/// value. Every reader turns it into its reported "none" or skipped row; nothing throws and no table fails whole.
/// </summary>
public sealed class MalformedTextTests : IDisposable
{
    // The escapes as they stand in the JSON text: a high surrogate without its low half, and a low one alone.
    private const string High = "\\uD800";
    /// <summary>
    /// The doubled backslash keeps the escape as six plain characters, so it is the JSON reader
    /// that meets it. A real lone surrogate in the string would not survive being written to a file
    /// as UTF-8.
    /// </summary>
    private const string Low = "\\uDC00";

    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    private static IEnumerable<string> Surrogates => [High, Low];

    /// <summary>
    /// Four places for the bad name, each with both surrogates, so eight cases: alone, after
    /// members the stage knows, inside a list entry, and joined to an ordinary letter ahead of the
    /// entry's id.
    /// </summary>
    public static TheoryData<string> NotAStage => new(Surrogates.SelectMany(s => new[]
    {
        "{\"" + s + "\":1}",
        "{\"i\":1,\"ro\":[],\"" + s + "\":[]}",
        "{\"i\":1,\"io\":[{\"i\":3,\"" + s + "\":1}]}",
        "{\"i\":1,\"lo\":[{\"" + s + "x\":1,\"i\":3}],\"io\":[]}",
    }));

    [Theory]
    [MemberData(nameof(NotAStage))]
    public void A_stage_text_with_a_name_that_is_not_text_gives_none_and_says_why(string text)
    {
        Assert.Null(StageData.FromJson(text));

        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "[StageData] Not a stage: it holds a name or text that is not valid text"));
    }

    [Theory]
    [InlineData(High)]
    [InlineData(Low)]
    public void A_text_that_is_not_text_in_a_member_the_stage_does_not_know_is_skipped_unread(string surrogate)
    {
        // Unlike a bad name, a bad value under an unknown member does not cost the stage: the
        // index 4 is still read.
        var stage = StageData.FromJson("{\"i\":4,\"note\":\"" + surrogate + "\",\"ro\":[],\"lo\":[],\"io\":[]}");

        Assert.Equal(4, stage!.Index);
    }

    /// <summary>
    /// Pairs of a table and one bad row for it, with the damage in a member name or in a value;
    /// eight rows for each surrogate and three more make nineteen cases.
    /// </summary>
    public static TheoryData<string, string> BadRows
    {
        get
        {
            var rows = new TheoryData<string, string>();
            foreach (var s in Surrogates)
            {
                rows.Add("StageMaster", "{\"m_Id\":2,\"" + s + "\":1,\"m_BgId\":1}");
                rows.Add("StageListMaster", "{\"m_Id\":2,\"m_GroupId\":1,\"" + s + "\":2}");
                rows.Add("StageObjectMaster", "{\"m_Id\":2,\"m_Name\":\"a" + s + "\",\"m_UnlockStage\":0}");
                rows.Add("CharacterMaster", "{\"m_Id\":2,\"m_EnglishName\":\"" + s + "\"}");
                rows.Add("CharacterMaster", "{\"m_Id\":2,\"" + s + "\":\"x\"}");
                rows.Add("TextMaster", "{\"m_Id\":2,\"m_Key\":\"" + s + "\",\"m_English\":\"x\"}");
                rows.Add("TextMaster", "{\"m_Id\":2,\"m_Key\":\"K2\",\"m_German\":\"x" + s + "\"}");
                // The layout is a good one, so the title alone is what makes this row bad.
                rows.Add("EveryoneStageMaster", "{\"m_Id\":2,\"m_GroupId\":1,\"m_Title\":\"" + s + "\",\"m_StageData\":" + Stage + "}");
            }

            // A value of the wrong kind costs its row as well, not the table.
            rows.Add("StageMaster", "{\"m_Id\":2,\"m_BgId\":\"one\"}");
            rows.Add("TextMaster", "{\"m_Id\":2,\"m_Key\":[\"K2\"]}");
            // Not an object at all, so this row has no id to be reported by.
            rows.Add("CharacterMaster", "7");
            return rows;
        }
    }

    /// <summary>
    /// One required object with id 1001, which the test of published stages reads back to see that
    /// a good row kept its layout.
    /// </summary>
    private const string Stage = "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":0,\"a\":0}],\"lo\":[],\"io\":[]}";

    /// <summary>
    /// A row that loads, built from the id so that two of them do not clash: id 3 gives the key K3
    /// in the text table and board 3 in the stage list. The last arm serves EveryoneStageMaster,
    /// and would also take a misspelt table name.
    /// </summary>
    private static string GoodRow(string table, int id) => table switch
    {
        "StageMaster" => "{\"m_Id\":" + id + ",\"m_BgId\":1}",
        "StageListMaster" => "{\"m_Id\":" + id + ",\"m_GroupId\":1,\"m_StageId\":" + id + "}",
        "StageObjectMaster" => "{\"m_Id\":" + id + ",\"m_Name\":\"n\",\"m_UnlockStage\":0}",
        "CharacterMaster" => "{\"m_Id\":" + id + ",\"m_EnglishName\":\"c\"}",
        "TextMaster" => "{\"m_Id\":" + id + ",\"m_Key\":\"K" + id + "\",\"m_English\":\"t\"}",
        _ => "{\"m_Id\":" + id + ",\"m_GroupId\":1,\"m_Title\":\"t\",\"m_StageData\":" + Stage + "}",
    };

    /// <summary>
    /// Get takes the row type as a type argument, so the table name has to be mapped to it by hand;
    /// the ids keep the order of the rows.
    /// </summary>
    private static int[] IdsOf(IMasterDataHandler master, string table) => table switch
    {
        "StageMaster" => [.. master.Get<StageMasterData>()!.Select(r => r.Id)],
        "StageListMaster" => [.. master.Get<StageListMasterData>()!.Select(r => r.Id)],
        "StageObjectMaster" => [.. master.Get<StageObjectMasterData>()!.Select(r => r.Id)],
        "CharacterMaster" => [.. master.Get<CharacterMasterData>()!.Select(r => r.Id)],
        "TextMaster" => [.. master.Get<TextMasterData>()!.Select(r => r.Id)],
        _ => [.. master.Get<EveryoneStageMasterData>()!.Select(r => r.Id)],
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_bad_row_is_skipped_and_reported_and_the_rows_around_it_load(string table, string badRow)
    {
        // Only this table is replaced, the others stay the shipped ones; the good rows on both
        // sides show that reading goes on after the bad one.
        m_Env.UseTables(new Dictionary<string, string?>
        {
            [table] = "{\"Items\":[" + GoodRow(table, 1) + "," + badRow + "," + GoodRow(table, 3) + "]}",
        });

        var master = m_Env.Boot().Master!;

        Assert.Equal([1, 3], IdsOf(master, table));
        // Item 2 is the position counted from 1, not the id: the bare 7 among the bad rows has no
        // id and is reported the same way.
        Assert.True(m_Env.Log.Contains(LogSeverity.Error, "[MasterData] \"Data/" + table + "\" item 2 skipped: "));
    }

    [Theory]
    [InlineData(High)]
    [InlineData(Low)]
    public void A_published_stage_whose_layout_holds_a_name_that_is_not_text_is_left_out(string surrogate)
    {
        m_Env.UseTables(new Dictionary<string, string?>
        {
            ["EveryoneStageMaster"] = "{\"Items\":[" + GoodRow("EveryoneStageMaster", 1) + "," +
                "{\"m_Id\":2,\"m_GroupId\":1,\"m_Title\":\"t\",\"m_StageData\":{\"i\":1,\"ro\":[{\"" + surrogate + "\":1}]}}," +
                GoodRow("EveryoneStageMaster", 3) + "]}",
        });

        var master = m_Env.Boot().Master!;

        // Here the damage lies inside the layout; the row is dropped with a warning of its own
        // instead of the item error checked above.
        Assert.Equal([1, 3], IdsOf(master, "EveryoneStageMaster"));
        Assert.Equal(1001, master.Find<EveryoneStageMasterData>(3)!.StageData!.RequiredObjectList[0].Id);
        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "EveryoneStage row 2 skipped"));
    }

    [Theory]
    [InlineData("{\"" + High + "\":1}")]
    [InlineData("{\"" + Low + "\":1}")]
    [InlineData("{\"m_BodyColor\":\"" + High + "\"}")]
    [InlineData("{\"m_Eyes\":\"" + Low + "\"}")]
    public void A_character_look_that_is_not_text_gives_none_and_says_why(string text)
    {
        Assert.Null(CharacterLook.FromJson(text));

        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "[CharacterLook] Not a look description: it holds a name or text that is not valid text"));
    }

    /// <summary>
    /// Each text also holds good values that differ from the defaults, a progress of 8 or the
    /// released slots 1, 2, 3, so a file that was read in part would show up in the test.
    /// </summary>
    public static TheoryData<string, string> BadSaveFiles
    {
        get
        {
            var files = new TheoryData<string, string>();
            foreach (var s in Surrogates)
            {
                files.Add(UserDataStore.UserDataKey, "{\"m_UserName\":\"" + s + "\",\"m_ClearStageIndex\":8}");
                files.Add(UserDataStore.UserDataKey, "{\"m_ClearStageIndex\":8,\"" + s + "\":1}");
                files.Add(UserDataStore.EditStageDataKey, "{\"m_StageDataList\":[{\"i\":1,\"" + s + "\":[]}],\"m_ReleasedStageDataIndexList\":[1,2,3]}");
                files.Add(UserDataStore.EditStageDataKey, "{\"" + s + "\":[],\"m_ReleasedStageDataIndexList\":[1,2,3]}");
            }

            return files;
        }
    }

    [Theory]
    [MemberData(nameof(BadSaveFiles))]
    public void A_save_file_that_is_not_text_is_kept_as_a_backup_and_the_game_starts_on_the_defaults(string key, string content)
    {
        var file = m_Env.Saves.KeyToFilePath(key);
        // Written before the boot, which is when the store reads it; the other save file does not
        // exist yet.
        File.WriteAllText(file, content);

        m_Env.Boot();

        Assert.Equal(0, m_Env.User.ClearStageIndex);
        Assert.Equal([1, 2], m_Env.Edit.ReleasedStageDataIndexList);
        // The backup must hold the damaged text unchanged, under the file's own name with a
        // numbered ending.
        Assert.Equal(content, File.ReadAllText(file + ".damaged-1"));
        // Both keys must load again after the boot, so the damaged text no longer stands in the
        // file's place.
        Assert.NotNull(m_Env.Saves.Load<UserData>(UserDataStore.UserDataKey));
        Assert.NotNull(m_Env.Saves.Load<EditStageData>(UserDataStore.EditStageDataKey));
    }
}
