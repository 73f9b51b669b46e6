/*
 * These tests cover the stage editor's slots: saving, deleting and releasing them, and turning
 * stored records back into scene objects. The constructor sets up a small object table and
 * templates, boots, and creates a root object; Place hangs editor objects under that root, and
 * SaveEditStage reads them from there into a slot. Results are checked both in memory and against
 * the stored file.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Editor;

public sealed class EditStageDataTests : IDisposable
{
    private const int TestKind = 9901;
    /// <summary>
    /// This kind has a table row but gets no template, so looking it up succeeds and creating its
    /// object fails.
    /// </summary>
    private const int KindWithoutTemplate = 9902;

    private readonly DataTestEnvironment m_Env = new();
    private readonly Transform m_Root;

    public EditStageDataTests()
    {
        m_Env.UseTables(new Dictionary<string, string?>
        {
            ["StageObjectMaster"] = DataTestEnvironment.Table(
                new { m_Id = 1001, m_Name = "Start", m_UnlockStage = 0 },
                new { m_Id = 1002, m_Name = "Goal", m_UnlockStage = 0 },
                new { m_Id = TestKind, m_Name = "Test plank", m_UnlockStage = 0 },
                new { m_Id = KindWithoutTemplate, m_Name = "No template", m_UnlockStage = 0 }),
        });
        // Templates are found by a path ending in the object id, with separate ones for the real
        // object and its hint. The different names let a test tell which was used.
        Resources.RegisterTemplate("InGame/StageObject/obj_9901", () => new GameObject("TestPlank"));
        Resources.RegisterTemplate("InGame/HintObject/hint_9901", () => new GameObject("TestPlankHint"));
        m_Env.Boot();
        m_Root = new GameObject("EditRoot").Transform;
    }

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Adds one object to the root. Objects stay there between saves, so a later save in the same
    /// test also contains the earlier ones.
    /// </summary>
    private void Place(int id, EditStageObject.Type type, float x)
    {
        var go = new GameObject("obj", m_Root);
        go.AddComponent<EditStageObject>().Initialize(m_Env.Store!.Master!.Find<StageObjectMasterData>(id), type);
        go.Transform.Position = new Vector3(x, 0f, 0f);
    }

    /// <summary>
    /// The file ends with a newline that ToJson does not produce, so it is trimmed before
    /// comparing.
    /// </summary>
    private string StoredText() => File.ReadAllText(m_Env.EditFile).TrimEnd('\n');

    [Fact]
    public void Saving_a_slot_again_replaces_it_in_its_first_position_and_stores()
    {
        var edit = m_Env.Edit;
        Place(1001, EditStageObject.Type.Layout, 0f);
        edit.SaveEditStage(3, m_Root);
        edit.SaveEditStage(1, m_Root);
        // Added after both first saves, so only the second save of slot 3 can contain it; that
        // tells the replacement from the old record.
        Place(TestKind, EditStageObject.Type.Inventory, 1f);

        var saved = edit.SaveEditStage(3, m_Root);

        // The order is that of first saving, not of slot number: slot 3 keeps its place ahead of
        // slot 1.
        Assert.Equal([3, 1], edit.StageDataList.Select(s => s.Index));
        Assert.Same(saved, edit.GetStageData(3));
        Assert.Equal([TestKind], saved.InventoryObjectList.Select(o => o.Id));
        Assert.Equal(edit.ToJson(), StoredText());
        Assert.StartsWith("{\"m_StageDataList\":[{\"i\":3,", StoredText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Slots_report_what_they_hold_and_deleting_empties_one()
    {
        var edit = m_Env.Edit;
        Place(1001, EditStageObject.Type.Layout, 0f);
        edit.SaveEditStage(2, m_Root);

        // Holding a stage and being released are separate: slot 1 is empty although released, and
        // slot 3 is not released.
        Assert.Equal((true, false, true, false), (edit.IsExistEditStage(2), edit.IsExistEditStage(1), edit.IsReleaseEditStage(2), edit.IsReleaseEditStage(3)));
        Assert.Null(edit.GetStageData(1));

        edit.DeleteEditStage(2);

        Assert.False(edit.IsExistEditStage(2));
        // Deleting removes the stage but leaves the slot released.
        Assert.Equal("{\"m_StageDataList\":[],\"m_ReleasedStageDataIndexList\":[1,2]}", StoredText());
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    public void The_list_shows_the_released_slots_and_one_more_up_to_ten(int released, int shown)
    {
        var edit = m_Env.Edit;
        // Slots 1 and 2 are released from the start, so the loop begins at 3 and does not run at
        // all for the first case. With 9 released the list shows 10, and with 10 it stays at 10.
        for (var index = 3; index <= released; index++)
        {
            edit.ExpandEditStage(index);
        }

        Assert.Equal(shown, edit.GetMaxEditListCount());
    }

    [Fact]
    public void Expanding_a_released_slot_changes_nothing_but_still_stores()
    {
        var edit = m_Env.Edit;
        // The file is removed so that its return proves a write, even though the released list did
        // not change.
        File.Delete(m_Env.EditFile);

        edit.ExpandEditStage(2);

        Assert.Equal([1, 2], edit.ReleasedStageDataIndexList);
        Assert.Equal("{\"m_StageDataList\":[],\"m_ReleasedStageDataIndexList\":[1,2]}", StoredText());
    }

    [Fact]
    public void Saved_stages_survive_a_restart_with_the_same_text()
    {
        Place(1001, EditStageObject.Type.Layout, -1f);
        Place(TestKind, EditStageObject.Type.Layout, 1.25f);
        Place(TestKind, EditStageObject.Type.Inventory, 2.5f);
        m_Env.Edit.SaveEditStage(4, m_Root);
        m_Env.Edit.ExpandEditStage(4);
        var before = m_Env.Edit.ToJson();

        m_Env.Shutdown();
        m_Env.Boot();

        Assert.Equal(before, m_Env.Edit.ToJson());
        // Positions are stored in hundredths, so 1.25 becomes 125. The start object is not in this
        // list although it was placed as Layout, and neither is the inventory plank.
        Assert.Equal([125], m_Env.Edit.GetStageData(4)!.LayoutObjectList.Select(o => o.X));
    }

    [Fact]
    public void A_record_becomes_an_object_at_its_pose_under_the_parent()
    {
        var parent = new GameObject("Board").Transform;
        // The parent is shifted and turned so that world and local poses differ. Taken as local,
        // the record would land at (3, 2.5) with an angle of 135 instead of (1.5, -2) and 45.
        parent.Position = new Vector3(1f, 1f, 0f);
        parent.EulerZ = 90f;
        var data = StageData.FromJson("{\"i\":1,\"ro\":[],\"lo\":[],\"io\":[{\"i\":9901,\"t\":1,\"x\":150,\"y\":-200,\"a\":45}]}")!.InventoryObjectList[0];

        var created = EditStageData.CreateStageObject(data, parent)!;
        var hint = EditStageData.CreateHintObject(data, parent)!;

        foreach (var go in new[] { created, hint })
        {
            Assert.Same(parent, go.Transform.Parent);
            Assert.True(Vector3.Distance(new Vector3(1.5f, -2f, 0f), go.Transform.Position) < 1e-5f);
            Assert.Equal(45f, go.Transform.EulerZ, 3);
        }

        Assert.Equal(("TestPlank", "TestPlankHint"), (created.Name, hint.Name));
    }

    /// <summary>
    /// Id 4242 fails at the table lookup, and the second kind fails later, when its template is
    /// requested. Both must give null and a warning, not an exception.
    /// </summary>
    [Theory]
    [InlineData(4242, "is not in the stage-object master")]
    [InlineData(KindWithoutTemplate, "No template at \"InGame/StageObject/obj_9902\"")]
    public void An_object_that_cannot_be_made_is_skipped_with_a_warning(int id, string warning)
    {
        var data = StageData.FromJson("{\"lo\":[{\"i\":" + id + ",\"t\":0,\"x\":0,\"y\":0,\"a\":0}]}")!.LayoutObjectList[0];

        Assert.Null(EditStageData.CreateStageObject(data, m_Root));
        Assert.True(m_Env.Log.Contains(LogSeverity.Warning, warning));
        // A failed creation must not leave an empty object under the parent.
        Assert.Equal(0, m_Root.ChildCount);
    }

    [Fact]
    public void The_layout_buttons_change_only_the_object_they_name()
    {
        var a = new GameObject("a").AddComponent<EditStageObject>();
        var b = new GameObject("b").AddComponent<EditStageObject>();

        a.OnInventory(a);
        // Both objects receive the call naming a, and b must ignore it, keeping Layout, the type a
        // new component starts with.
        b.OnInventory(a);

        Assert.Equal((EditStageObject.Type.Inventory, EditStageObject.Type.Layout), (a.EditType, b.EditType));

        a.OnLayout(b);
        a.OnLayout(a);

        Assert.Equal(EditStageObject.Type.Layout, a.EditType);
    }

    [Fact]
    public void GetObjectMasterData_finds_rows_by_id()
    {
        Assert.Equal("Test plank", EditStageData.GetObjectMasterData(TestKind)!.Name);
        Assert.Null(EditStageData.GetObjectMasterData(4242));
    }
}
