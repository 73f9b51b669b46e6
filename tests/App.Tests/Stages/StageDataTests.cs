/*
 * Checks how a stage is captured from placed scene objects and how it is written to and read from
 * compact JSON. Place puts marked objects under m_Root, StageData collects the children of that
 * root, and StageObjectData turns each pose into whole numbers. The environment is booted first
 * for every test, because Place looks kinds up in its master table and the refusal tests read its
 * log.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Stages;

public sealed class StageDataTests : IDisposable
{
    private const string Example =
        "{\"i\":2,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-150,\"y\":425,\"a\":0},{\"i\":1002,\"t\":0,\"x\":180,\"y\":-390,\"a\":0}]," +
        "\"lo\":[],\"io\":[{\"i\":3,\"t\":1,\"x\":25,\"y\":0,\"a\":90}]}";

    private readonly DataTestEnvironment m_Env = new();
    private Transform m_Root = null!;

    public StageDataTests()
    {
        m_Env.Boot();
        m_Root = new GameObject("EditRoot").Transform;
    }

    public void Dispose() => m_Env.Dispose();

    private EditStageObject Place(int id, EditStageObject.Type type, float x, float y, float angle = 0f)
    {
        var go = new GameObject("obj_" + id, m_Root);
        var edit = go.AddComponent<EditStageObject>();
        edit.Initialize(m_Env.Store!.Master!.Find<StageObjectMasterData>(id), type);
        // Set after parenting and in world space, so the object stands at x, y wherever the root
        // is.
        go.Transform.Position = new Vector3(x, y, 0f);
        go.Transform.EulerZ = angle;
        return edit;
    }

    [Fact]
    public void A_captured_stage_writes_the_compact_text_exactly()
    {
        // The root is moved so that only world placement can give the expected numbers.
        m_Root.Position = new Vector3(0.5f, -1f, 0f);
        // World x of -1.5 is written as -150. With the root at x 0.5 the local x is -2, which
        // would come out as -200.
        Place(1001, EditStageObject.Type.Layout, -1.5f, 4.25f);
        Place(3, EditStageObject.Type.Inventory, 0.25f, 0f, 90f);
        Place(1002, EditStageObject.Type.Layout, 1.8f, -3.9f);

        var stage = new StageData(2, m_Root);

        Assert.Equal(Example, stage.ToJson());
    }

    [Fact]
    public void Capture_sorts_objects_by_kind_and_edit_type_and_skips_unmarked_children()
    {
        // A goal marked as inventory still belongs to the required list, because start and goal
        // are sorted by kind before the edit type counts; the edit type itself is kept.
        Place(1002, EditStageObject.Type.Inventory, 0f, 0f);
        Place(1, EditStageObject.Type.Layout, 1f, 0f);
        _ = new GameObject("decoration", m_Root);
        Place(2, EditStageObject.Type.Inventory, 2f, 0f);
        Place(4, EditStageObject.Type.Layout, 3f, 0f);
        Place(1001, EditStageObject.Type.Layout, 4f, 0f);

        var stage = new StageData(7, m_Root);

        Assert.Equal(7, stage.Index);
        // The order is that of placement, not of id, so 1002 stays ahead of 1001.
        Assert.Equal([1002, 1001], stage.RequiredObjectList.Select(o => o.Id));
        Assert.Equal(EditStageObject.Type.Inventory, stage.RequiredObjectList[0].EditType);
        Assert.Equal([1, 4], stage.LayoutObjectList.Select(o => o.Id));
        Assert.Equal([2], stage.InventoryObjectList.Select(o => o.Id));
        Assert.Equal(EditStageObject.Type.Inventory, stage.InventoryObjectList[0].EditType);
    }

    [Fact]
    public void A_board_with_only_start_and_goal_writes_empty_lists()
    {
        Place(1001, EditStageObject.Type.Layout, 0f, 0f);
        Place(1002, EditStageObject.Type.Layout, 1f, 1f);

        var text = new StageData(1, m_Root).ToJson();

        Assert.Equal("{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":0,\"a\":0},{\"i\":1002,\"t\":0,\"x\":100,\"y\":100,\"a\":0}],\"lo\":[],\"io\":[]}", text);
    }

    /// <summary>
    /// Values are multiplied by 100 and cut, not rounded: 0.256 gives 25.6 and so 25. The float
    /// nearest 4.2 lies just below it, so scaling gives about 419.99998 and the result is 419.
    /// </summary>
    [Theory]
    [InlineData(-0.256f, -25)]
    [InlineData(0.256f, 25)]
    [InlineData(4.2f, 419)]
    [InlineData(1.8f, 180)]
    [InlineData(-3.2f, -320)]
    [InlineData(0.009f, 0)]
    [InlineData(-0.009f, 0)]
    public void Positions_are_truncated_toward_zero_after_scaling(float value, int expected)
    {
        // Uses the negated value for y, so each row tests both signs.
        var edit = Place(1, EditStageObject.Type.Layout, value, -value);

        var data = new StageObjectData(edit);

        Assert.Equal((expected, -expected), (data.X, data.Y));
        Assert.Equal(new Vector2(expected / 100f, -expected / 100f), data.Position);
    }

    /// <summary>
    /// The nearest multiple wins: 357 is 71.4 steps and goes to 355, while 358 is 71.6 steps and
    /// goes to 360. The halfway value 2.5 goes down to 0, and 360 is stored as it is, not wrapped
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2f, 0)]
    [InlineData(2.5f, 0)]
    [InlineData(3f, 5)]
    [InlineData(92.4f, 90)]
    [InlineData(181f, 180)]
    [InlineData(357f, 355)]
    [InlineData(358f, 360)]
    [InlineData(359.9f, 360)]
    public void Angles_snap_to_multiples_of_five(float degrees, int expected)
    {
        var edit = Place(1, EditStageObject.Type.Layout, 0f, 0f, degrees);

        var data = new StageObjectData(edit);

        Assert.Equal(expected, data.Angle);
        // A rotation of 360 degrees may read back as 0, so both sides are reduced to one turn;
        // rounding takes out the float error.
        Assert.Equal(expected % 360, (int)MathF.Round(Mathf.EulerZ(data.Rotation)) % 360);
    }

    /// <summary>
    /// The second row carries the smallest and largest int as coordinates. Reading a stage does not
    /// apply the board limits; decoding a stage code does.
    /// </summary>
    [Theory]
    [InlineData(Example)]
    [InlineData("{\"i\":10,\"ro\":[],\"lo\":[{\"i\":15,\"t\":0,\"x\":-2147483648,\"y\":2147483647,\"a\":360}],\"io\":[]}")]
    public void Write_read_write_gives_the_same_text(string text)
    {
        var once = StageData.FromJson(text)!.ToJson();

        Assert.Equal(text, once);
        Assert.Equal(once, StageData.FromJson(once)!.ToJson());
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_fills_missing_lists_empty()
    {
        // A missing index becomes 0 and missing lists become empty, and none of this is worth a
        // log line.
        var stage = StageData.FromJson("{\"v\":3,\"io\":[{\"i\":4,\"t\":1,\"x\":1,\"y\":2,\"a\":5,\"s\":true}],\"extra\":[{}]}")!;

        Assert.Equal("{\"i\":0,\"ro\":[],\"lo\":[],\"io\":[{\"i\":4,\"t\":1,\"x\":1,\"y\":2,\"a\":5}]}", stage.ToJson());
        Assert.Empty(m_Env.Log.Lines);
    }

    /// <summary>
    /// A list may be absent but not null. Numbers must be whole and fit an int, which rules out
    /// 2.5, 1e40 and 99999999999, and a number in quotes is refused too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"i\":2,\"ro\":[{\"i\":1001,\"t\":0,")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("{\"i\":\"2\",\"ro\":[],\"lo\":[],\"io\":[]}")]
    [InlineData("{\"i\":2.5,\"ro\":[],\"lo\":[],\"io\":[]}")]
    [InlineData("{\"i\":2,\"ro\":{},\"lo\":[],\"io\":[]}")]
    [InlineData("{\"i\":2,\"ro\":null,\"lo\":[],\"io\":[]}")]
    [InlineData("{\"i\":2,\"ro\":[],\"lo\":[3],\"io\":[]}")]
    [InlineData("{\"i\":2,\"ro\":[],\"lo\":[],\"io\":[{\"i\":3,\"x\":1e40}]}")]
    [InlineData("{\"i\":99999999999,\"ro\":[],\"lo\":[],\"io\":[]}")]
    [InlineData("{\"i\":2,\"ro\":[],\"lo\":[],\"io\":[{\"i\":3,\"a\":true}]}")]
    public void Text_that_is_not_a_stage_gives_none_and_says_why(string text)
    {
        Assert.Null(StageData.FromJson(text));

        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, "[StageData] Not a stage"));
    }

    [Fact]
    public void A_deeply_nested_text_is_refused_without_crashing()
    {
        // A reader that recursed without a depth limit could overflow the stack here, and in .NET
        // that ends the whole test process instead of failing one case.
        var text = "{\"io\":" + new string('[', 5000) + new string(']', 5000) + "}";

        Assert.Null(StageData.FromJson(text));
    }
}
