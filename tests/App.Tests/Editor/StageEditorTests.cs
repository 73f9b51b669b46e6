/*
 * Drives the stage editor the way a player would, through EditorWorld: it opens a New or Edit
 * slot, places objects from the inventory strip, presses buttons and steps the host. A test that
 * needs a stored stage calls StoreSlots before Open, since Open is what brings the stage onto the
 * board. A button press is followed by Step or Settle before its effect is read. Results come from
 * the strip's item counts, the board's InventoryObjects, the slots in memory and the text of the
 * edit file, while LeftCount shows whether the editor was left.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Editor;

public sealed class StageEditorTests : IDisposable
{
    private static readonly Vector2 s_Start = new(0f, 2f);
    private static readonly Vector2 s_Goal = new(0f, -1f);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so slots, progress and board
    /// state do not carry over from one case to the next; Dispose ends this world after the case.
    /// </summary>
    private readonly EditorWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Drops the newline at the end of the file, so that the text can be compared or searched as
    /// bare JSON.
    /// </summary>
    private string StoredText() => File.ReadAllText(m_World.Data.EditFile).TrimEnd('\n');

    /// <summary>
    /// Compares by distance with a tolerance of 0.001 world units, because a position that went
    /// through screen coordinates or a drag need not match to the last bit.
    /// </summary>
    private static void AssertAt(Vector2 expected, StageObject o) =>
        Assert.True(Vector2.Distance(expected, o.Position) < 1e-3f, "expected " + expected + ", found " + o.Position);

    [Fact]
    public void A_new_slot_offers_start_and_goal_once_and_a_returned_one_comes_back()
    {
        m_World.Open(StageEditScene.EditType.New, 1);
        // The strip holds exactly one start and one goal to give out; the counts below drop to 0
        // once they are placed.
        Assert.Equal((1, 1), (m_World.ItemCount(StageObjectMasterData.StartId), m_World.ItemCount(StageObjectMasterData.GoalId)));

        var start = m_World.Place(StageObjectMasterData.StartId, s_Start)!;
        m_World.Place(StageObjectMasterData.GoalId, s_Goal);
        var plank1 = m_World.Place(EditorWorld.PlankId, new Vector2(-2f, -3f));
        var plank2 = m_World.Place(EditorWorld.PlankId, new Vector2(2f, -3f));

        // Start and goal are used up by placing them, but the plank still counts 1 after two were
        // taken: its item does not run out.
        Assert.Equal((0, 0, 1), (m_World.ItemCount(StageObjectMasterData.StartId), m_World.ItemCount(StageObjectMasterData.GoalId), m_World.ItemCount(EditorWorld.PlankId)));
        Assert.Equal(4, m_World.Placed.Count);
        Assert.NotSame(plank1, plank2);
        // Sequence equality: the board must list the same objects in the same order as they were
        // placed, not merely the same number.
        Assert.Equal(m_World.Placed, m_World.Board.InventoryObjects);
        AssertAt(s_Start, start);

        // Dragging the start back reverses its placing in three ways checked below: the strip
        // offers it again, the object is destroyed, and the board forgets it, leaving the goal and
        // two planks.
        m_World.DragBack(start);

        Assert.Equal(1, m_World.ItemCount(StageObjectMasterData.StartId));
        Assert.True(start.IsDestroyed);
        Assert.DoesNotContain(start, m_World.Board.InventoryObjects);
        Assert.Equal(3, m_World.Placed.Count);
    }

    [Fact]
    public void A_start_dropped_on_another_object_comes_back_as_one_item()
    {
        m_World.Open(StageEditScene.EditType.New, 1);
        m_World.Place(EditorWorld.PlankId, new Vector2(0f, 0f));

        // The plank already stands at this point, so the drop is refused: Place gives null, the
        // start's count is 1 again rather than 0 or 2, and only the plank remains.
        var start = m_World.Place(StageObjectMasterData.StartId, new Vector2(0f, 0f));

        Assert.Null(start);
        Assert.Equal(1, m_World.ItemCount(StageObjectMasterData.StartId));
        Assert.Single(m_World.Placed);
    }

    [Fact]
    public void A_kind_not_unlocked_shows_the_lock_and_cannot_be_dragged_out()
    {
        // Progress is set before the editor opens. With stage 2 cleared, a kind with UnlockStage 2
        // is open and one with a higher number is locked, so the two rows picked below lie on
        // either side of the limit.
        m_World.Data.User.SaveClearStage(2);
        m_World.Open(StageEditScene.EditType.New, 1);
        var locked = DataAccess.Master!.Get<StageObjectMasterData>()!.First(r => r.UnlockStage > 2);
        var open = DataAccess.Master!.Get<StageObjectMasterData>()!.First(r => r.UnlockStage == 2);

        Assert.True(m_World.Item(locked.Id).LockIconObject!.ActiveSelf);
        Assert.False(m_World.Item(open.Id).LockIconObject!.ActiveSelf);
        Assert.Null(m_World.Place(locked.Id, new Vector2(1f, 1f)));
        Assert.Empty(m_World.Board.InventoryObjects);
        // The same spot accepts an unlocked kind, which shows that the refusal above came from the
        // lock and not from the position.
        Assert.NotNull(m_World.Place(open.Id, new Vector2(1f, 1f)));
    }

    [Theory]
    [InlineData(StageEditScene.EditType.New)]
    [InlineData(StageEditScene.EditType.Edit)]
    public void Reset_empties_the_board_and_offers_start_and_goal_again(StageEditScene.EditType type)
    {
        m_World.StoreSlots("{\"m_StageDataList\":[" + EditorWorld.ClearableStage(1) + "],\"m_ReleasedStageDataIndexList\":[1,2]}");
        m_World.Open(type, 1);
        // An Edit slot opens with its stored objects already on the board, whereas a New one opens
        // empty even though slot 1 has a stored stage, so only New needs objects placed by hand.
        if (type == StageEditScene.EditType.New)
        {
            m_World.Place(StageObjectMasterData.StartId, s_Start);
            m_World.Place(StageObjectMasterData.GoalId, s_Goal);
            m_World.Place(EditorWorld.PlankId, new Vector2(2f, -3f));
        }

        // Both cases must reach this point with the start used up and something on the board;
        // otherwise the checks after the reset would prove nothing.
        Assert.Equal(0, m_World.ItemCount(StageObjectMasterData.StartId));
        var placed = m_World.Placed;
        Assert.NotEmpty(placed);

        m_World.Press(m_World.Screen.ResetButton!);
        m_World.Host.Step(2);

        Assert.Empty(m_World.Placed);
        Assert.Empty(m_World.Board.InventoryObjects);
        // Clearing the lists is not enough: the objects that stood on the board must be destroyed
        // as well.
        Assert.All(placed, o => Assert.True(o.IsDestroyed));
        Assert.Equal((1, 1), (m_World.ItemCount(StageObjectMasterData.StartId), m_World.ItemCount(StageObjectMasterData.GoalId)));
        // After a reset the strip is of the type for a new stage, also when the slot was opened
        // with Edit, since start and goal have to be offered again.
        Assert.Equal(UIInventory.Type.EditNew, m_World.Strip.CurrentType);
        Assert.NotNull(m_World.Place(StageObjectMasterData.StartId, s_Start));
    }

    [Fact]
    public void A_restored_slot_comes_back_in_order_with_its_types_and_can_be_moved_again()
    {
        m_World.StoreSlots("{\"m_StageDataList\":[" + EditorWorld.ClearableStage(2) + "],\"m_ReleasedStageDataIndexList\":[1,2]}");
        m_World.Open(StageEditScene.EditType.Edit, 2);

        var placed = m_World.Placed;
        // The order follows the stored lists: start 1001 and goal 1002 from "ro", then the fixed
        // plank from "lo", then the plank to place from "io". Later index access such as placed[3]
        // relies on it.
        Assert.Equal([1001, 1002, 1, 1], placed.Select(o => o.Id));
        // Start and goal count as Layout although they show no badge, so the type alone does not
        // tell them from a fixed plank.
        Assert.Equal(
            [EditStageObject.Type.Layout, EditStageObject.Type.Layout, EditStageObject.Type.Layout, EditStageObject.Type.Inventory],
            placed.Select(o => o.GetComponent<EditStageObject>()!.EditType));
        Assert.All(placed, o => Assert.True(o.CanTouch));
        // Restored objects are registered with the board just as hand-placed ones are, which lets
        // them be picked up and moved.
        Assert.Equal(placed, m_World.Board.InventoryObjects);
        AssertAt(new Vector2(-2f, -3f), placed[2]);
        Assert.Equal(30f, placed[2].Transform.EulerZ, 2);
        Assert.Equal(0, m_World.ItemCount(StageObjectMasterData.StartId));

        // Start and goal carry no badge; the fixed plank a blue one, the plank to place an orange one.
        Assert.Equal(
            new EditStageObject.Type?[] { null, null, EditStageObject.Type.Layout, EditStageObject.Type.Inventory },
            placed.Select(o => o.GetComponent<EditStageObject>()!.Badge!.Shown));

        // Picked up at its centre, the plank stays under the finger.
        m_World.Host.Drag(m_World.ScreenOf(placed[3].Position), m_World.ScreenOf(new Vector2(2.5f, 1f)));
        m_World.Host.Step(2);
        AssertAt(new Vector2(2.5f, 1f), placed[3]);
    }

    [Fact]
    public void The_switch_offers_the_other_type_and_changes_only_the_selected_object()
    {
        m_World.Open(StageEditScene.EditType.New, 1);
        var start = m_World.Place(StageObjectMasterData.StartId, s_Start)!;
        var a = m_World.Place(EditorWorld.PlankId, new Vector2(-2f, -3f))!;
        var b = m_World.Place(EditorWorld.PlankId, new Vector2(2f, -3f))!;
        var sw = m_World.Switch;

        m_World.Select(a);
        // A freshly placed plank is of type Layout, so the switch shows only the button for the
        // other type, Inventory.
        Assert.Equal((true, false), (sw.SetInventoryButton!.GameObject.ActiveSelf, sw.SetLayoutButton!.GameObject.ActiveSelf));

        m_World.Press(sw.SetInventoryButton!);
        m_World.Host.Step();

        Assert.Equal(EditStageObject.Type.Inventory, a.GetComponent<EditStageObject>()!.EditType);
        // The second plank is of the same kind and was not selected; it must keep its type, so the
        // type belongs to the placed object and not to the kind.
        Assert.Equal(EditStageObject.Type.Layout, b.GetComponent<EditStageObject>()!.EditType);
        Assert.Equal(EditStageObject.Type.Inventory, a.GetComponent<EditStageObject>()!.Badge!.Shown);
        Assert.Equal((false, true), (sw.SetInventoryButton!.GameObject.ActiveSelf, sw.SetLayoutButton!.GameObject.ActiveSelf));

        m_World.Select(start);
        // With the start selected neither button is shown: its type cannot be switched.
        Assert.Equal((false, false), (sw.SetInventoryButton!.GameObject.ActiveSelf, sw.SetLayoutButton!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Saving_after_a_clear_writes_the_layout_poses_and_goes_back_to_the_list()
    {
        m_World.Open(StageEditScene.EditType.New, 2);
        var start = m_World.Place(StageObjectMasterData.StartId, s_Start)!;
        m_World.Place(StageObjectMasterData.GoalId, s_Goal);
        m_World.Place(EditorWorld.PlankId, new Vector2(2f, -3f));
        // Makes sure the slot is empty beforehand, so the stage found in it later can only come
        // from this save.
        Assert.False(m_World.Slots.IsExistEditStage(2));

        var result = m_World.PlayToClear();

        Assert.True(m_World.Screen.CanPlay);
        // Playing may move objects, but by the time the clear dialog is up the start is back at
        // its layout pose, and that is the pose the save has to write.
        AssertAt(s_Start, start);
        m_World.Press(result.SaveButton!);
        m_World.Host.Step(2);

        Assert.Equal(1, m_World.LeftCount);
        var saved = m_World.Slots.GetStageData(2)!;
        // Stored coordinates are hundredths of a world unit: the start at (0, 2) becomes x 0, y
        // 200, and the plank at (2, -3) becomes 200, -300. Start and goal go to "ro", the Layout
        // plank to "lo", and "io" is empty because no plank was switched to Inventory.
        Assert.Equal(
            "{\"i\":2,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":200,\"a\":0},{\"i\":1002,\"t\":0,\"x\":0,\"y\":-100,\"a\":0}],\"lo\":[{\"i\":1,\"t\":0,\"x\":200,\"y\":-300,\"a\":0}],\"io\":[]}",
            saved.ToJson());
        Assert.Contains(saved.ToJson(), StoredText(), StringComparison.Ordinal);
    }

    [Fact]
    public void Back_in_the_clear_dialog_goes_on_editing_and_saves_nothing()
    {
        m_World.Open(StageEditScene.EditType.New, 1);
        m_World.Place(StageObjectMasterData.StartId, s_Start);
        m_World.Place(StageObjectMasterData.GoalId, s_Goal);

        var result = m_World.PlayToClear();
        // Back closes only the dialog. The slot stays empty, the editor is not left, and a further
        // plank can be placed, which shows that the board accepts editing again.
        m_World.Press(result.BackButton!);
        m_World.Settle();

        Assert.Empty(m_World.Interface.Stack.GetActive<UIStageEditResult>());
        Assert.False(m_World.Slots.IsExistEditStage(1));
        Assert.Equal(0, m_World.LeftCount);
        Assert.NotNull(m_World.Place(EditorWorld.PlankId, new Vector2(2f, -3f)));
    }

    [Fact]
    public void Leaving_with_back_keeps_the_stored_stage_unchanged()
    {
        m_World.StoreSlots("{\"m_StageDataList\":[" + EditorWorld.ClearableStage(1) + "],\"m_ReleasedStageDataIndexList\":[1,2]}");
        // Taken after the slots are stored and before the editor opens, so that anything written
        // during the session would show as a difference.
        var before = StoredText();
        m_World.Open(StageEditScene.EditType.Edit, 1);

        m_World.Press(m_World.Screen.ResetButton!);
        m_World.Host.Step(2);
        m_World.Place(EditorWorld.PlankId, new Vector2(1f, 1f));
        m_World.Press(m_World.Screen.BackButton!);
        m_World.Settle();
        // The board changed, so back asks first; the player leaves anyway.
        m_World.Press(LeaveQuestion().YesButton!);
        m_World.Host.Step(2);

        Assert.Equal(1, m_World.LeftCount);
        Assert.Equal(before, StoredText());
        // The file and the slots in memory are checked separately, since an edit could leak into
        // the stored stage object without reaching the file.
        Assert.Equal(EditorWorld.ClearableStage(1), m_World.Slots.GetStageData(1)!.ToJson());
    }

    /// <summary>
    /// Fails unless exactly one dialog is up. The question lives on the system stack, while the
    /// clear dialog is looked up on the interface stack.
    /// </summary>
    private UIDialog LeaveQuestion() => Assert.Single(m_World.Screens.System.Stack.GetActive<UIDialog>());

    // Back leaves at once while nothing would be lost; once the board differs from what the editor opened with, it
    // asks, the safe answer keeps the editor as it is, and leaving then saves nothing.
    [Theory]
    [InlineData(StageEditScene.EditType.New, false)]
    [InlineData(StageEditScene.EditType.New, true)]
    [InlineData(StageEditScene.EditType.Edit, false)]
    [InlineData(StageEditScene.EditType.Edit, true)]
    public void Back_with_unsaved_changes_asks_before_leaving(StageEditScene.EditType type, bool changed)
    {
        m_World.StoreSlots("{\"m_StageDataList\":[" + EditorWorld.ClearableStage(1) + "],\"m_ReleasedStageDataIndexList\":[1,2]}");
        var before = StoredText();
        // Slot 1 holds the stored stage, so Edit opens that one and New takes the empty slot 2.
        m_World.Open(type, type == StageEditScene.EditType.Edit ? 1 : 2);
        // A play and stop moves nothing that would be stored.
        m_World.Press(m_World.Screen.PlayButton!);
        m_World.Host.Step(10);
        // The same button starts and stops the play; ten steps in between give the objects time to
        // move before they are put back.
        m_World.Press(m_World.Screen.PlayButton!);
        m_World.Host.Step(2);
        if (changed)
        {
            // The plank must really land on the board, because a refused drop would leave nothing
            // unsaved and no question to ask.
            Assert.NotNull(m_World.Place(EditorWorld.PlankId, new Vector2(2f, 3.5f)));
        }

        m_World.Press(m_World.Screen.BackButton!);
        m_World.Settle();
        if (!changed)
        {
            Assert.Equal(1, m_World.LeftCount);
            Assert.Empty(m_World.Screens.System.Stack.GetActive<UIDialog>());
            return;
        }

        Assert.Equal(0, m_World.LeftCount);
        Assert.Equal("Leave the editor", LeaveQuestion().TitleText!.Value);
        m_World.Press(LeaveQuestion().NoButton!);
        m_World.Settle();
        // No keeps the editor open, removes the question and leaves the change marked as unsaved,
        // so a second attempt has to ask again.
        Assert.Equal(0, m_World.LeftCount);
        Assert.Empty(m_World.Screens.System.Stack.GetActive<UIDialog>());
        Assert.True(m_World.Scene!.HasUnsavedChanges);

        // Esc is the same back: it asks again.
        m_World.Host.PressKey(Key.Escape);
        m_World.Settle();
        m_World.Press(LeaveQuestion().YesButton!);
        m_World.Host.Step(2);
        Assert.Equal(1, m_World.LeftCount);
        Assert.Equal(before, StoredText());
    }

    [Fact]
    public void A_restored_slot_saved_again_keeps_its_index_and_its_place_in_the_list()
    {
        // Stage 3 is stored ahead of stage 1 on purpose: with the list out of index order, a save
        // that sorted or appended would be noticed.
        m_World.StoreSlots("{\"m_StageDataList\":[" + EditorWorld.ClearableStage(3) + "," + EditorWorld.ClearableStage(1) + "],\"m_ReleasedStageDataIndexList\":[1,2,3]}");
        m_World.Open(StageEditScene.EditType.Edit, 3);
        var plank = m_World.Placed[3];
        m_World.Host.Drag(m_World.ScreenOf(plank.Position), m_World.FingerFor(new Vector2(2.5f, 1f)));
        m_World.Host.Step(2);

        // PlayToClear runs first, as the argument of Press, and returns the dialog whose save
        // button is then pressed.
        m_World.Press(m_World.PlayToClear().SaveButton!);
        m_World.Host.Step(2);

        Assert.Equal([3, 1], m_World.Slots.StageDataList.Select(s => s.Index));
        var saved = m_World.Slots.GetStageData(3)!;
        // The drop at x 2.5 is stored as 250; the "io" list still holds just this one plank, so it
        // was moved and not duplicated.
        Assert.Equal(250, saved.InventoryObjectList.Single().X);
        Assert.Equal(EditorWorld.ClearableStage(1), m_World.Slots.StageDataList[1].ToJson());
    }

    [Fact]
    public void Keys_play_and_go_back_and_are_ignored_while_the_clear_dialog_is_up()
    {
        m_World.Open(StageEditScene.EditType.New, 1);
        m_World.Place(StageObjectMasterData.StartId, s_Start);
        m_World.Place(StageObjectMasterData.GoalId, s_Goal);

        m_World.Host.PressKey(Key.Space);
        Assert.False(m_World.Screen.CanPlay);
        // The start stands straight above the goal, so no other object is needed. The limit of 600
        // steps turns a play that never clears into a failure instead of an endless loop.
        Assert.True(m_World.Host.RunUntil(() => m_World.Interface.Stack.GetActive<UIStageEditResult>().Any(), 600));
        m_World.Settle();
        m_World.Host.PressKey(Key.Escape);
        // Escape would normally go back; with the dialog up the editor must not be left.
        Assert.Equal(0, m_World.LeftCount);
    }

    [Fact]
    public void The_strip_keeps_its_items_large_and_scrolls_sideways_to_the_last_kind()
    {
        // Progress is set high enough for the last kind to be unlocked, as it is placed at the end
        // of the test.
        m_World.Data.User.SaveClearStage(40);
        m_World.Open(StageEditScene.EditType.New, 1);
        var items = m_World.Items;
        var last = items[^1];
        var strip = (RectTransform)m_World.Strip.UIInventoryRoot;
        Assert.All(items, i => Assert.Equal(UIStageEdit.EditItemSize, i.GameObject.RectTransform!.SizeDelta.X, 3));
        Assert.True(Hand.Centre(last).X > strip.WorldRect.XMax, "the last kind should start out of view");

        // A sideways drag along the strip scrolls it and brings nothing out.
        // A sideways drag along the strip, from an item or from between them, scrolls it and brings nothing out.
        for (var n = 0; n < 30 && Hand.Centre(last).X > strip.WorldRect.XMax; n++)
        {
            // Even rounds start on an item, odd rounds near the strip's right edge, 30 below its
            // centre line. The item must lie more than 120 inside the left edge, so a drag of 100
            // to the left still ends within the strip.
            var from = n % 2 == 0 ? Hand.Centre(m_World.Items.First(i => Hand.Centre(i).X > strip.WorldRect.XMin + 120f)) : new Vector2(strip.WorldRect.XMax - 4f, strip.WorldRect.Center.Y - 30f);
            m_World.Host.Drag(from, from - new Vector2(100f, 0f));
            m_World.Host.Step(2);
        }

        // A drag that started on an item could have pulled it out; the message then names the
        // objects and where they landed.
        Assert.True(m_World.Placed.Count == 0, string.Join(",", m_World.Placed.Select(o => o.Id + "@" + o.Position)) + " strip " + strip.WorldRect);
        Assert.InRange(Hand.Centre(last).X, strip.WorldRect.XMin, strip.WorldRect.XMax);
        Assert.NotNull(m_World.Place(last.Master!.Id, new Vector2(0f, 0f)));
    }

    [Fact]
    public void A_fixed_part_of_a_played_edit_stage_stays_at_its_recorded_pose_on_reset()
    {
        var stage = StageData.FromJson(EditorWorld.ClearableStage(1))!;
        // Builds the stage directly from its data, without opening the editor, because the subject
        // here is the played stage.
        var board = Stage.Create(new GameObject("Parent").Transform, stage);
        var plank = board.LayoutObjectsRoot.GetChild(0).GameObject.GetComponent<StageObject>()!;

        // Nothing has moved the plank before, so a reset that fell back to a default pose instead
        // of the recorded (-2, -3) at 30 degrees would show at once.
        plank.OnReset();

        AssertAt(new Vector2(-2f, -3f), plank);
        Assert.Equal(30f, plank.Transform.EulerZ, 2);
    }
}
