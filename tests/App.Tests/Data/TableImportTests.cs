/*
 * Checks the import of sheet rows, given as dictionaries from column name to cell text, into
 * master tables. Row and ObjectRow build such rows; the table tests pass them to UpdateList and
 * inspect Items, while the others call the dictionary readers that convert a single cell. Debug is
 * static, so each instance adds its own log sink on construction and removes it in Dispose, and
 * the tests look for reported errors there.
 */
using Engine;

namespace App.Tests.Data;

public sealed class TableImportTests : IDisposable
{
    private readonly MemoryLogSink m_Log = new();

    public TableImportTests() => Debug.AddSink(m_Log);

    public void Dispose() => Debug.RemoveSink(m_Log);

    /// <summary>
    /// A column named twice throws here, because ToDictionary accepts no duplicate key.
    /// </summary>
    private static Dictionary<string, string> Row(params (string Column, string Cell)[] cells) =>
        cells.ToDictionary(c => c.Column, c => c.Cell);

    private static Dictionary<string, string> ObjectRow(string id, string name, string unlock = "0") =>
        Row(("Id", id), ("Name", name), ("UnlockStage", unlock));

    [Fact]
    public void The_sheet_decides_rows_and_order_while_existing_rows_keep_their_icon()
    {
        var table = new StageObjectMaster();
        table.UpdateList([ObjectRow("1", "Plank"), ObjectRow("2", "Block"), ObjectRow("3", "Ramp")]);
        table.Items[1].SetIcon("StageObject/Icon/obj_0002");
        var block = table.Items[1];

        // This sheet drops 1, moves 3 ahead of 2, has a row with a blank id that is skipped, and
        // adds 9. Row 2 is updated in place, so references such as block stay valid, and its icon
        // survives because no column supplies one.
        table.UpdateList([ObjectRow("3", "Ramp"), ObjectRow("", "Nameless"), ObjectRow("2", "Big block", "12"), ObjectRow("9", "New")]);

        Assert.Equal([3, 2, 9], table.Items.Select(r => r.Id));
        Assert.Same(block, table.Items[1]);
        Assert.Equal(("Big block", 12, "StageObject/Icon/obj_0002"), (block.Name, block.UnlockStage, block.Icon));
        Assert.Null(table.Items[2].Icon);
    }

    [Fact]
    public void An_empty_sheet_changes_nothing_and_a_sheet_without_ids_is_refused()
    {
        var table = new StageMaster();
        table.UpdateList([Row(("Id", "4"), ("BgId", "2"))]);
        var before = table.Items;

        table.UpdateList([]);
        // Without an Id column the import logs an error and leaves Items as the very same list,
        // rather than clearing it or throwing.
        table.UpdateList([Row(("BgId", "3"))]);

        Assert.Same(before, table.Items);
        Assert.True(m_Log.Contains(LogSeverity.Error, "Idが見つかりません"));
    }

    [Fact]
    public void Every_row_type_reads_its_columns()
    {
        var stageData = "{\"i\":1,\"ro\":[],\"lo\":[],\"io\":[{\"i\":3,\"t\":1,\"x\":25,\"y\":0,\"a\":90}]}";
        var list = new StageListMaster();
        var characters = new CharacterMaster();
        var texts = new TextMaster();
        var everyone = new EveryoneStageMaster();

        list.UpdateList([Row(("Id", "1"), ("GroupId", "4"), ("StageId", "17"))]);
        characters.UpdateList([Row(("Id", "2"), ("JapaneseName", "モチ"), ("EnglishName", "Mochi"), ("ChineseName", "麻薯"), ("RussianName", "Моти"), ("GermanName", "Mochi"))]);
        texts.UpdateList([Row(("Id", "5"), ("Key", "K"), ("Japanese", "ja"), ("English", "en"), ("Chinese", "zh"), ("Russian", "ru"), ("German", ""))]);
        everyone.UpdateList([Row(("Id", "8"), ("GroupId", "3"), ("UserName", "Ann"), ("UserId", "abc"), ("Title", "Drop"), ("StageData", stageData))]);

        Assert.Equal((1, 4, 17), (list.Items[0].Id, list.Items[0].GroupId, list.Items[0].StageId));
        Assert.Equal("麻薯", characters.Items[0].GetName(LanguageType.Chinese));
        Assert.Equal(("K", "ru"), (texts.Items[0].Key, texts.Items[0].GetText(LanguageType.Russian)));
        // The German cell is empty, and it is read as null, not as an empty text.
        Assert.Null(texts.Items[0].GetText(LanguageType.German));
        var row = everyone.Items[0];
        Assert.Equal((3, "Ann", "abc", "Drop"), (row.GroupId, row.UserName, row.UserId, row.Title));
        Assert.Equal(stageData, row.StageData!.ToJson());
    }

    [Fact]
    public void An_invalid_integer_is_logged_and_ends_the_import()
    {
        var table = new StageMaster();

        // The error is logged and then thrown on to the caller; the row being read is not added,
        // so the new table stays empty.
        Assert.Throws<FormatException>(() => table.UpdateList([Row(("Id", "1"), ("BgId", "two"))]));
        Assert.True(m_Log.Contains(LogSeverity.Error, "two"));
        Assert.Empty(table.Items);
    }

    [Fact]
    public void Get_reads_typed_cells_with_defaults_for_empty_and_missing_columns()
    {
        var row = Row(("N", "42"), ("F", "2.5"), ("B", "tRuE"), ("S", "text"), ("E", ""));

        Assert.Equal(42, row.Get<int>("N"));
        Assert.Equal(2.5f, row.Get<float>("F"));
        Assert.True(row.Get<bool>("B"));
        Assert.Equal("text", row.Get<string>("S"));
        // An empty cell gives the type's default, 0 or null. A missing column gives the default as
        // well, and logs an error that names it.
        Assert.Equal(0, row.Get<int>("E"));
        Assert.Null(row.Get<string>("E"));
        Assert.Equal(0, row.Get<int>("Missing"));
        Assert.True(m_Log.Contains(LogSeverity.Error, "Missingが見つかりません"));
    }

    [Fact]
    public void Get_refuses_arrays_and_GetArray_splits_at_commas()
    {
        var row = Row(("L", "1,2,3"), ("E", ""));

        Assert.Null(row.Get<int[]>("L"));
        Assert.True(m_Log.Contains(LogSeverity.Error, "GetArrayを使ってください:L"));
        Assert.Equal([1, 2, 3], row.GetArray<int>("L"));
        // An empty cell is an empty array, not an array holding one default value. A missing
        // column is also empty, with an error logged.
        Assert.Empty(row.GetArray<int>("E"));
        Assert.Empty(row.GetArray<string>("Gone"));
        Assert.True(m_Log.Contains(LogSeverity.Error, "Goneが見つかりません"));
    }

    [Fact]
    public void The_plain_readers_parse_without_the_empty_check()
    {
        var row = Row(("N", "-7"), ("B", "False"), ("F", "0.25"), ("S", ""));

        Assert.Equal((-7, false, 0.25f, ""), (row.GetInt("N"), row.GetBool("B"), row.GetFloat("F"), row.GetString("S")));
        // Here a missing column gives the default, but an empty cell goes straight to the parser:
        // GetInt on S throws, where the typed Get would return 0.
        Assert.Equal((0, false, 0f, ""), (row.GetInt("X"), row.GetBool("X"), row.GetFloat("X"), row.GetString("X")));
        Assert.Throws<FormatException>(() => row.GetInt("S"));
    }

    [Fact]
    public void Parse_refuses_types_it_does_not_know()
    {
        var ex = Assert.Throws<NotImplementedException>(() => DictionaryExtensions.Parse("1", typeof(double)));

        Assert.Equal("type:Double", ex.Message);
        // Null comes back even for int, so a caller must deal with it before unboxing.
        Assert.Null(DictionaryExtensions.Parse("", typeof(int)));
    }
}
