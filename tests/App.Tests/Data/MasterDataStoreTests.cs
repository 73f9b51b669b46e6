/*
 * Checks how the master tables load and answer lookups, and the values that rows derive from their
 * fields, such as paths, flags and colours. A test that needs its own table texts hands them to
 * UseTables before it calls Boot or StartStore, because the tables are read during that start. It
 * then queries the Master store and the log kept by the same environment. xUnit builds a new
 * instance of the class for each test case, so tables and log lines never pass from one case to
 * the next.
 */
using Engine;

namespace App.Tests.Data;

public sealed class MasterDataStoreTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Satisfies the row interface, so the generic lookups accept it, but no table belongs to it.
    /// Its id equals the id asked for below, so a null answer comes from the missing table and not
    /// from a wrong id.
    /// </summary>
    private sealed class UnknownRow : IMasterDataBase
    {
        public int Id => 1;

        public void UpdateData(Dictionary<string, string> data)
        {
        }
    }

    [Fact]
    public void Get_returns_rows_in_asset_order_not_sorted_by_id()
    {
        // The ids come as 3, 1, 2, so a store that sorted them would give 1, 2, 3 and fail. Each
        // stage id is ten times its row's id, which shows up a row whose fields were mixed with
        // another's.
        m_Env.UseTables(new Dictionary<string, string?>
        {
            ["StageListMaster"] = DataTestEnvironment.Table(
                new { m_Id = 3, m_GroupId = 1, m_StageId = 30 },
                new { m_Id = 1, m_GroupId = 2, m_StageId = 10 },
                new { m_Id = 2, m_GroupId = 3, m_StageId = 20 }),
        });
        var master = m_Env.Boot().Master!;

        var rows = master.Get<StageListMasterData>()!;

        Assert.Equal([3, 1, 2], rows.Select(r => r.Id));
        Assert.Equal([30, 10, 20], rows.Select(r => r.StageId));
        // A second Get must hand out another list object, so a caller that changes its list does
        // not change the one the next caller gets. Only the lists are compared here, not the rows
        // in them.
        Assert.NotSame(rows, master.Get<StageListMasterData>());
        Assert.Equal(10, master.Find<StageListMasterData>(1)!.StageId);
        Assert.True(master.Has<StageListMasterData>(2));
        // Id 4 is one past the highest id in the table: Has answers false and Find gives null, and
        // neither throws.
        Assert.False(master.Has<StageListMasterData>(4));
        Assert.Null(master.Find<StageListMasterData>(4));
    }

    [Fact]
    public void A_type_without_a_table_gives_none()
    {
        var master = m_Env.Boot().Master!;

        Assert.Null(master.Find<UnknownRow>(1));
        // Null here means that there is no table at all. A table that was loaded without rows
        // gives an empty list instead, as the missing-table test shows.
        Assert.Null(master.Get<UnknownRow>());
        Assert.Null(master.Random<UnknownRow>());
        Assert.False(master.Has<UnknownRow>(1));
    }

    [Fact]
    public void Random_draws_only_rows_of_the_table_and_reaches_each()
    {
        var master = m_Env.Boot().Master!;
        // A fixed seed makes the draws the same in each run. It is set after the boot, so numbers
        // drawn while starting cannot shift the sequence.
        Engine.Random.InitState(7);
        var ids = master.Get<CharacterMasterData>()!.Select(r => r.Id).ToHashSet();

        // With 400 draws a row is hardly ever missed by chance: among ten equally likely rows, the
        // odds of missing a given one are 0.9 to the power of 400, about 5 in 10^19. Comparing
        // sets then catches both a foreign id and a row that is never drawn.
        var drawn = Enumerable.Range(0, 400).Select(_ => master.Random<CharacterMasterData>()!.Id).ToHashSet();

        Assert.Equal(ids, drawn);
    }

    [Fact]
    public void A_missing_table_is_reported_and_loads_empty()
    {
        // A null text makes the table count as absent. The filled text table checked below shows
        // that one missing table does not stop the rest from loading.
        m_Env.UseTables(new Dictionary<string, string?> { ["EveryoneStageMaster"] = null });
        var master = m_Env.Boot().Master!;

        Assert.Empty(master.Get<EveryoneStageMasterData>()!);
        Assert.NotEmpty(master.Get<TextMasterData>()!);
        Assert.True(m_Env.Log.Contains(LogSeverity.Error, "\"Data/EveryoneStageMaster\" is missing"));
    }

    [Fact]
    public void An_unreadable_table_is_reported_and_loads_empty()
    {
        // The JSON ends right after a colon, where a value is due, so the parser fails in the
        // middle of a row.
        m_Env.UseTables(new Dictionary<string, string?> { ["StageObjectMaster"] = "{\"Items\":[{\"m_Id\":" });
        var master = m_Env.Boot().Master!;

        Assert.Empty(master.Get<StageObjectMasterData>()!);
        Assert.True(m_Env.Log.Contains(LogSeverity.Error, "\"Data/StageObjectMaster\" could not be read"));
    }

    [Fact]
    public void Two_rows_with_one_id_stop_the_load_and_fail_the_store()
    {
        // The two rows share id 1 but differ in m_BgId, so neither could be dropped as a plain
        // copy of the other.
        m_Env.UseTables(new Dictionary<string, string?>
        {
            ["StageMaster"] = DataTestEnvironment.Table(new { m_Id = 1, m_BgId = 1 }, new { m_Id = 1, m_BgId = 2 }),
        });

        var action = m_Env.StartStore();

        // Duplicate ids fail the whole start, unlike a missing or unreadable table, which is only
        // logged. The exception is read from the action's Error rather than caught.
        Assert.IsType<InvalidDataException>(action.Error);
        Assert.Contains("two rows with id 1", action.Error!.Message, StringComparison.Ordinal);
        // The load stopped at the broken table: the tables after it were never read.
        Assert.Null(m_Env.Store!.Master!.Get<TextMasterData>());
    }

    [Fact]
    public void A_published_stage_whose_layout_does_not_parse_is_skipped_with_a_warning()
    {
        // A layout that parses, used by rows 1 and 3. Its 1001 is read back below as the id of the
        // first required object.
        const string stage = "{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":0,\"a\":0}],\"lo\":[],\"io\":[]}";
        // Only row 2 is bad: one entry holds "x" where its neighbours hold numbers, followed by a
        // nested array and object. Row 3 stands behind it, so the reader must get past the whole
        // broken layout and still find the next row.
        m_Env.UseTables(new Dictionary<string, string?>
        {
            ["EveryoneStageMaster"] =
                "{\"Items\":[" +
                "{\"m_Id\":1,\"m_GroupId\":1,\"m_UserName\":\"Ann\",\"m_UserId\":\"u1\",\"m_Title\":\"Ok\",\"m_StageData\":" + stage + "}," +
                "{\"m_Id\":2,\"m_GroupId\":2,\"m_UserName\":\"Bo\",\"m_UserId\":\"u2\",\"m_Title\":\"Bad\",\"m_StageData\":{\"i\":2,\"ro\":[],\"io\":[{\"i\":1},{\"i\":\"x\",\"t\":[1,{\"a\":2}]},{\"i\":3}],\"lo\":[]}}," +
                "{\"m_Id\":3,\"m_GroupId\":3,\"m_UserName\":\"Cy\",\"m_UserId\":\"u3\",\"m_Title\":\"Ok too\",\"m_StageData\":" + stage + "}]}",
        });
        var master = m_Env.Boot().Master!;

        var rows = master.Get<EveryoneStageMasterData>()!;

        Assert.Equal([1, 3], rows.Select(r => r.Id));
        Assert.Equal(1001, rows[0].StageData!.RequiredObjectList[0].Id);
        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "EveryoneStage row 2 skipped"));
    }

    /// <summary>
    /// Ids are padded with zeros to four digits, so 7 becomes 0007 and 12 becomes 0012, while 1001
    /// already fills the width.
    /// </summary>
    [Theory]
    [InlineData(12, "InGame/StageObject/obj_0012")]
    [InlineData(1001, "InGame/StageObject/obj_1001")]
    [InlineData(7, "InGame/StageObject/obj_0007")]
    public void Object_kinds_load_from_a_four_digit_path(int id, string path)
    {
        Assert.Equal(path, StageObjectMasterData.GetResourcePath(id));
    }

    /// <summary>
    /// Each tuple reads start, goal, required. Being either the start or the goal makes a kind
    /// required; kind 1 is neither, so all its flags are false.
    /// </summary>
    [Fact]
    public void Object_kind_flags_follow_the_start_and_goal_ids()
    {
        var master = m_Env.Boot().Master!;
        var start = master.Find<StageObjectMasterData>(StageObjectMasterData.StartId)!;
        var goal = master.Find<StageObjectMasterData>(StageObjectMasterData.GoalId)!;
        var plank = master.Find<StageObjectMasterData>(1)!;

        Assert.Equal((true, false, true), (start.IsStartPoint, start.IsGoal, start.IsRequired));
        Assert.Equal((false, true, true), (goal.IsStartPoint, goal.IsGoal, goal.IsRequired));
        Assert.Equal((false, false, false), (plank.IsStartPoint, plank.IsGoal, plank.IsRequired));
        Assert.Equal("InGame/StageObject/obj_1001", start.ResourcePath);
    }

    [Theory]
    [InlineData(1, "#FA6E59", "#E77361")]
    [InlineData(3, "#FFDB5C", "#F1D267")]
    [InlineData(5, "#4897D8", "#4B91CA")]
    public void Group_colours_follow_the_palette(int group, string fill, string outline)
    {
        // ToHtml appends the alpha, so an opaque "#FA6E59" comes back as "#FA6E59FF".
        Assert.Equal(fill + "FF", StageListMasterData.GetGroupColor(group).ToHtml());
        Assert.Equal(outline + "FF", StageListMasterData.GetGroupOutlineColor(group).ToHtml());
        // A palette text that failed to parse would leave a warning, so the log has to stay empty.
        Assert.Empty(m_Env.Log.Lines);
    }

    /// <summary>
    /// 0 and 6 lie just outside the groups 1 to 5. The test checks the warning alone and makes no
    /// claim about the colour returned.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_group_outside_the_palette_warns(int group)
    {
        StageListMasterData.GetGroupColor(group);

        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "Unknown color code... "));
    }

    /// <summary>
    /// The leading # is optional, and G is not a hex digit, so "#81BG8F" must warn.
    /// </summary>
    [Theory]
    [InlineData("#81BF8F", true)]
    [InlineData("81BF8F", true)]
    [InlineData("#81BG8F", false)]
    [InlineData("", false)]
    public void ToColor_parses_html_colours_and_warns_with_the_text_otherwise(string text, bool valid)
    {
        var color = text.ToColor();

        Assert.Equal(valid, !m_Env.Log.Contains(LogSeverity.Warning, "Unknown color code... " + text));
        if (valid)
        {
            Assert.Equal("#81BF8FFF", color.ToHtml());
        }
    }
}
