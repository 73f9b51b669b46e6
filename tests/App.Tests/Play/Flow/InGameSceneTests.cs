/*
 * Checks InGameScene from outside: first the rule for offering a skip, then a full run in which a
 * ContentsController boots, appends the scene, and shuts down. FlowWorld supplies the stage tables
 * and test boards, but the scene creates the play itself, which the test reaches through
 * Game.InGame.
 */
using Engine;
using Tessel.Contents;

namespace App.Tests.Play.Flow;

public sealed class InGameSceneTests : IDisposable
{
    private readonly FlowWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// A skip is offered while the row lies above the cleared index: row 2 with 1 cleared
    /// qualifies, row 1 with 1 cleared doesn't. An edited stage is refused even with nothing
    /// cleared.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 0, true)]
    [InlineData(true, 2, 1, true)]
    [InlineData(false, 1, 1, false)]
    [InlineData(true, 1, 3, false)]
    public void Skipping_is_offered_only_for_official_stages_not_cleared_yet(bool fromList, int row, int cleared, bool offered)
    {
        var master = DataAccess.Master!.Find<StageListMasterData>(row)!;
        Assert.Equal(offered, InGameScene.NeedSkip(new InGameScene.PreparedStageParam(master, fromList), cleared));
        var edit = new InGameScene.EditStageParam(StageData.FromJson("{\"i\":1,\"ro\":[],\"lo\":[],\"io\":[]}")!);
        Assert.False(InGameScene.NeedSkip(edit, 0));
    }

    [Fact]
    public void The_scene_starts_the_play_leaves_when_asked_and_takes_everything_down_on_shutdown()
    {
        var host = m_World.Data.Host;
        var controller = new GameObject("Contents").AddComponent<ContentsController>();
        host.Await(controller.Boot(new BootParam()));
        var master = DataAccess.Master!.Find<StageListMasterData>(2)!;
        var scene = (InGameScene)host.Await(controller.Root!.Append<InGameScene>(new InGameScene.PreparedStageParam(master, isStageSelect: true)));
        Assert.True(host.RunUntil(() => scene.InGame?.CurrentState is InGameStateStage, 30));
        Assert.Equal(App.Play.Flow.InGame.StageType.StagSelect, Game.InGame?.Type);
        Assert.Equal(902, Game.InGame?.StageController?.Current?.Master?.Id);

        var left = 0;
        void OnLeft(InGameScene s) => left++;
        InGameScene.Left += OnLeft;
        try
        {
            // Sent twice on purpose, since Left must be raised only once. Left is static, so the
            // handler is removed in finally to keep it out of other tests.
            Game.InGame!.EventCall.Broadcast(App.Play.Flow.InGame.Event.GoToOutGame);
            Game.InGame!.EventCall.Broadcast(App.Play.Flow.InGame.Event.GoToOutGame);
        }
        finally
        {
            InGameScene.Left -= OnLeft;
        }

        Assert.Equal(1, left);
        // Taken before the shutdown, because Game.InGame is null afterwards and the board could no
        // longer be reached.
        var board = Game.InGame!.StageController!.Current!;
        host.Await(controller.Shutdown());
        host.Step(2);
        Assert.Null(Game.InGame);
        Assert.True(board.IsDestroyed);
    }
}
