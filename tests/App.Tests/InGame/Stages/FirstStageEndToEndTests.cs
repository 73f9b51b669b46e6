/*
 * Boots the whole app, opens stage 1 and plays it through the same input a player has, up to the
 * start of stage 2. The plank is dragged from the inventory in screen coordinates, turned by key
 * presses in TurnBy, and play is started with a tap on its button. Between these steps the host
 * runs frames until the game state or the UI stack is ready. Each step relies on the state the one
 * before it left, so their order matters.
 */
using System.Numerics;
using App.Tests.UI;
using Engine;
using Engine.UI;
using Tessel.Contents;

namespace App.Tests.InGame.Stages;

/// <summary>A new player's first minute: stage 1 played with the mouse as the finger, then on to stage 2.</summary>
public sealed class FirstStageEndToEndTests : IDisposable
{
    private readonly AppUIWorld m_World = new(sound: true);

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_new_player_drags_the_plank_to_its_hint_plays_sees_the_result_and_goes_on_to_stage_2()
    {
        m_World.BootData(LanguageType.English);
        var host = m_World.Host;
        var controller = new GameObject("Contents").AddComponent<ContentsController>();
        host.Await(controller.Boot(new BootParam()));
        var row = DataAccess.Master!.Find<StageListMasterData>(1)!;
        var scene = (InGameScene)host.Await(controller.Root!.Append<InGameScene>(new InGameScene.PreparedStageParam(row, isStageSelect: false)));
        Assert.True(host.RunUntil(() => scene.InGame?.CurrentState is InGameStateStage, 60));
        var ui = (InGameUI)scene.InGame!.UI!;
        // Lets the UI stack finish its running process, so the screens are in place before they
        // are looked up.
        host.RunUntil(() => !ui.Stack.HasProcess, 120);
        var main = ui.Stack.GetActive<UIInGame>().Single();
        Assert.Single(ui.Stack.GetActive<UISpeechBubble>());

        var hint = StageBoardData.Load(Stage.GetAssetPath(1)).InventoryObjects[0];
        var item = main.Inventory!.Items.Single();
        var camera = scene.InGame.Camera!.Camera;
        // A dragged object is held at an offset of DiffDragingY from the finger, so the offset is
        // taken off the target. The extra 0.02 on both axes makes the drop slightly inexact, yet
        // the plank must land exactly on the hint.
        var finger = camera.WorldToScreenPoint(new Vector3(hint.Position + new Vector2(0.02f, 0.02f - StageObject.DiffDragingY), 0f));
        host.Drag(Centre(item), new Vector2(finger.X, finger.Y), steps: 20);
        var plank = scene.InGame.StageController!.Current!.InventoryObjects[0];
        Assert.Equal(StageObject.Status.Layout, plank.CurrentStatus);
        Assert.Equal(hint.Position, plank.Position);
        Assert.Empty(main.Inventory.Items);

        var ring = ui.StageObjectControler.UISelectedStageObject!;
        TurnBy(host, camera, ring, plank, hint.Angle);
        Assert.Equal(hint.Angle, StageObject.SnapDegrees(Mathf.EulerZ(plank.Transform.Rotation)));

        host.Tap(Centre(main.PlayButton!));
        Assert.True(host.RunUntil(() => scene.InGame.CurrentState is InGameStateResult, StageProof.MaxFrames), "stage 1 was not cleared");
        host.RunUntil(() => !ui.Stack.HasProcess, 120);
        var result = ui.Stack.GetActive<UIInGameResult>().Single();
        Assert.Equal(1, DataAccess.User!.ClearStageIndex);

        host.Tap(Centre(result.NextStageButton!));
        // Stage 1 was played in the same state type, so the state alone wouldn't show that stage 2
        // has been opened. The id has to match as well.
        Assert.True(host.RunUntil(() => scene.InGame.CurrentState is InGameStateStage && scene.InGame.CurrentStageMaster?.Id == 2, 120));
        Assert.Equal(2, scene.InGame.StageController!.Current!.Master?.Id);
        Assert.False(m_World.Log.Contains(LogSeverity.Error, string.Empty));
    }

    private static Vector2 Centre(Component c) => c.GameObject.RectTransform!.WorldRect.Center;

    // Turns with the desktop's keys, the same operation as a drag around the ring: Q is 5 degrees counter-clockwise,
    // E 5 degrees clockwise.
    private static void TurnBy(Engine.Headless.HeadlessHost host, Camera camera, UISelectedStageObject ring, StageObject obj, int angle)
    {
        // Expects an angle from 0 up to 360 in multiples of 5, as the division drops any
        // remainder. Over 36 steps, which is 180 degrees, the other direction is shorter: 345
        // gives 69 steps and so 72 - 69 = 3 presses of E, while 90 gives 18 presses of Q.
        var steps = angle / 5;
        var key = steps > 36 ? Key.E : Key.Q;
        var count = steps > 36 ? 72 - steps : steps;
        for (var n = 0; n < count; n++)
        {
            host.PressKey(key);
        }
    }
}
