/*
 * Builds boards with Stage.Create from registered board files and from StageData records, and
 * checks the start point, the parked inventory, the hints and the errors for boards that can't be
 * built. The FlowWorld is needed even where a test doesn't touch it, since its constructor boots
 * the data and registers the plank kind and boards 901 to 920. The camera's fit to the screen
 * shape is checked here too.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Play.Flow;

public sealed class StageBoardTests : IDisposable
{
    private readonly FlowWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Each row pairs a faulty text with a fragment that the message must contain, so a board
    /// refused for some other reason fails the test.
    /// </summary>
    [Theory]
    [InlineData("not json", "board file")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"fixed\":[{\"id\":4242,\"x\":0,\"y\":0}]}", "4242")]
    [InlineData("{\"inventory\":[{\"id\":9001,\"x\":0,\"y\":0}]}", "no hint pose")]
    [InlineData("{\"fixed\":[{\"id\":9001,\"x\":0,\"y\":0,\"a\":7}]}", "multiples of 5")]
    [InlineData("{\"fixed\":[{\"id\":9001,\"x\":1e30,\"y\":0}]}", "outside the world")]
    [InlineData("{\"fixed\":[{\"id\":1001,\"x\":0,\"y\":0}]}", "start marker")]
    public void A_board_that_cannot_be_built_names_its_file_and_leaves_nothing_behind(string text, string reason)
    {
        var parent = new GameObject("Parent").Transform;
        // Must be the path that Stage derives from id 950, padded to four digits. The id lies
        // outside 901 to 920, so it replaces none of the shared test boards.
        var path = "InGame/Stage/Stage_0950";
        // Parsing and building sit in one delegate because some texts may fail in the first and
        // others only in the second. In both cases the path must be named and the parent left
        // without children.
        var ex = Assert.ThrowsAny<Exception>(() =>
        {
            var board = StageBoardData.Parse(text, path);
            Resources.RegisterAsset(path, board);
            Stage.Create(parent, 950);
        });

        Assert.Contains(path, ex.Message, StringComparison.Ordinal);
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void A_missing_board_file_is_refused_with_its_path()
    {
        var ex = Assert.Throws<ResourceException>(() => Stage.Create(new GameObject("Parent").Transform, 977));
        Assert.Contains("InGame/Stage/Stage_0977", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_official_board_parks_what_the_player_places_and_shows_only_the_paid_hints()
    {
        var stage = Stage.Create(new GameObject("Parent").Transform, 901);
        m_World.Data.Host.Await(stage.Initialize());

        Assert.Equal(901, stage.Master?.Id);
        Assert.Equal(new Vector3(-2f, 4f, 0f), stage.StartPoint.Position);
        Assert.Equal(2, stage.InventoryObjects.Count);
        Assert.All(stage.InventoryObjects, o =>
        {
            Assert.Equal(StageObject.Status.Inventory, o.CurrentStatus);
            Assert.Equal(StageObject.InventoryPosition, o.Transform.Position);
        });
        var fixedPlank = stage.LayoutObjectsRoot.GetChild(0).GetComponent<StageObject>()!;
        Assert.Equal(StageObject.Type.Stage, fixedPlank.ObjectType);
        Assert.Equal(new Vector3(0f, -2f, 0f), fixedPlank.InitialPosition);

        int Shown() => stage.HintObjects.Count(h => h.ActiveSelf);
        Assert.Equal(0, Shown());
        // The argument is the total number of hints to show, not an index or an increment. With
        // two hints on the board, 1 shows the first, 5 is limited to both, and 0 shows none.
        stage.OnHint(1);
        Assert.True(stage.HintObjects[0].ActiveSelf);
        Assert.Equal(1, Shown());
        stage.OnHint(5);
        Assert.Equal(2, Shown());
        stage.OnPlay();
        Assert.Equal(0, Shown());
        stage.OnHint(0);
        Assert.Equal(0, Shown());
    }

    [Fact]
    public void A_record_board_moves_the_start_only_when_the_record_has_one()
    {
        var parent = new GameObject("Parent").Transform;
        var without = Stage.Create(parent, StageData.FromJson("{\"i\":1,\"ro\":[],\"lo\":[],\"io\":[]}")!);
        var empty = StageBoardData.Load(Stage.GetAssetPath(Stage.EmptyStageId));
        // A record without a start piece takes its start from the empty stage's board file, and
        // having no official row it has no Master.
        Assert.Equal(new Vector3(empty.Start, 0f), without.StartPoint.Position);
        Assert.Null(without.Master);

        // Piece 1001 is the start marker, and record positions are hundredths of a unit: x -150
        // and y 425 become -1.5 and 4.25.
        var with = Stage.Create(parent, StageData.FromJson("{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":-150,\"y\":425,\"a\":0}],\"lo\":[],\"io\":[]}")!);
        Assert.Equal(new Vector3(-1.5f, 4.25f, 0f), with.StartPoint.Position);
    }

    /// <summary>
    /// The arguments are height, then width. 960 by 540 is exactly 16 to 9 and keeps 6.62, as does
    /// the wide 720 by 1280. At 1170 by 540 the ratio is about 2.17, and the size grows roughly in
    /// proportion to 8.066.
    /// </summary>
    [Theory]
    [InlineData(960, 540, 6.62f)]
    [InlineData(1170, 540, 8.066f)]
    [InlineData(720, 1280, 6.62f)]
    public void The_camera_widens_its_view_only_on_screens_taller_than_16_to_9(int height, int width, float size)
    {
        Assert.Equal(size, InGameCamera.FitSize((float)height / width, InGameCamera.AuthoredSize), 3);
    }
}
