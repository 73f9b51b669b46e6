/*
 * Runs the inventory strip in its two editor types, with a factory that notes each item's id and
 * unlocked flag in m_Made and returns a bare UI object. Tests call StartEditor first, then
 * broadcast an event and compare m_Made, or the board, with what the event should have caused.
 */
using Engine;

namespace App.Tests.Play.Screens;

/// <summary>The strip's stage-editor lists, through the seam the editor fills with its own items.</summary>
public sealed class EditorStripTests : IDisposable
{
    private readonly ScreensWorld m_World = new();
    private readonly List<(int Id, bool Unlocked)> m_Made = [];

    public void Dispose() => m_World.Dispose();

    private UIInventory StartEditor(UIInventory.Type type)
    {
        m_World.Start();
        var strip = m_World.Strip;
        // Set before Initialize, so that items the strip makes from then on pass through the
        // recorder.
        strip.EditItemFactory = (parent, row, unlocked) =>
        {
            m_Made.Add((row.Id, unlocked));
            return GameObject.CreateUI("EditItem " + row.Id, parent).Transform;
        };
        strip.Initialize(type);
        return strip;
    }

    [Theory]
    [InlineData(UIInventory.Type.EditNew, true)]
    [InlineData(UIInventory.Type.Edit, false)]
    public void The_editor_lists_every_kind_in_master_order_with_start_and_goal_only_for_a_new_stage(UIInventory.Type type, bool withRequired)
    {
        m_World.Data.User.SaveClearStage(3);
        StartEditor(type);

        m_World.Channel.Broadcast(App.Play.Flow.InGame.Event.Prepare);

        // With stage 3 cleared, a row with UnlockStage 3 counts as unlocked and one with 4 does
        // not. Comparing whole sequences also fails if the list is built twice.
        var rows = DataAccess.Master!.Get<StageObjectMasterData>()!.Where(r => withRequired || !r.IsRequired).ToList();
        Assert.Equal(rows.Select(r => r.Id), m_Made.Select(m => m.Id));
        Assert.Equal(rows.Select(r => r.UnlockStage <= 3), m_Made.Select(m => m.Unlocked));
        // Without a locked row the comparison above could not tell a working unlock rule from one
        // that unlocks everything.
        Assert.Contains(m_Made, m => !m.Unlocked);
    }

    [Fact]
    public void The_editors_reset_empties_the_board_and_starts_a_new_stage()
    {
        var strip = StartEditor(UIInventory.Type.Edit);
        // Copied because the reset empties the board's list, while the objects themselves are
        // still needed for the destroyed check.
        var placed = m_World.Board.InventoryObjects.ToArray();
        foreach (var o in placed)
        {
            m_World.Board.AddEditObject(o);
        }

        m_World.Channel.Broadcast(App.Play.Flow.InGame.Event.Reset);
        m_World.Host.Step();

        Assert.Equal(UIInventory.Type.EditNew, strip.CurrentType);
        Assert.Empty(m_World.Board.InventoryObjects);
        Assert.All(placed, o => Assert.True(o.IsDestroyed));
        Assert.Contains(m_Made, m => m.Id == StageObjectMasterData.StartId);
    }

    [Fact]
    public void An_object_sent_back_in_the_editor_leaves_the_board_for_good()
    {
        StartEditor(UIInventory.Type.Edit);
        var o = m_World.Board.InventoryObjects[0];
        m_World.Board.AddEditObject(o);
        // Drops what the start recorded, so the final check shows that sending the object back
        // made no new strip item.
        m_Made.Clear();

        m_World.Channel.Broadcast(StageObjectControler.Event.Inventory, o);
        m_World.Host.Step();

        Assert.True(o.IsDestroyed);
        Assert.DoesNotContain(o, m_World.Board.InventoryObjects);
        Assert.Empty(m_Made);
    }
}
