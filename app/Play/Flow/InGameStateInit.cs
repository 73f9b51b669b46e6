/*
 * Turns the stage held by the running play into a board and moves the state machine on to the
 * Stage state. Entering starts an asynchronous build, which takes its source from the stage type,
 * waits for the stage controller, then announces the new board on the in-game channel. A failed
 * build asks to leave for the out-game screens instead, and no transition follows.
 */
using Engine;
using Engine.Tasks;

namespace App.Play.Flow;

/// <summary>Builds the board for the stage being played, dresses the character, fills the inventory, then hands over to play.</summary>
public sealed partial class InGameStateInit
{
    protected override void OnEnter()
    {
        Debug.Log("InGameState : Init");
        // Not awaited, so the machine keeps updating while the board loads; Build therefore checks
        // the state again before it moves on.
        Build().Forget("InGameStateInit");
    }

    private async Task Build()
    {
        var inGame = (InGame)Owner!;
        var channel = inGame.EventCall;
        try
        {
            var controller = inGame.StageController ?? throw new InvalidOperationException("no stage controller");
            switch (inGame.Type)
            {
                case InGame.StageType.Play:
                case InGame.StageType.StagSelect:
                    // Two ids are in use: StageId picks the board to load, while the row's own Id
                    // is what listeners receive.
                    var row = inGame.CurrentStageMaster ?? throw new InvalidOperationException("no stage-list row to play");
                    await controller.Change(row.StageId);
                    channel.Broadcast(Event.ChangeStage, row.Id);
                    break;
                case InGame.StageType.Edit:
                    var data = inGame.CurrentStageData ?? throw new InvalidOperationException("no edit stage to play");
                    await controller.Create(data);
                    channel.Broadcast(Event.ChangeEditStage, data.Index);
                    break;
                case InGame.StageType.Everyone:
                    var everyone = inGame.CurrentEveryoneStageData ?? throw new InvalidOperationException("no published stage to play");
                    var stage = everyone.StageData ?? throw new InvalidOperationException("published stage " + everyone.Id + " has no stage text");
                    await controller.Create(stage);
                    channel.Broadcast(Event.ChangeEveryoneStage, everyone);
                    break;
            }
        }
        catch (Exception ex) when (ex is ResourceException or InvalidOperationException or InvalidDataException)
        {
            // A board that cannot be built is not played: the player goes back where they came from, nothing lost.
            Debug.LogError("[InGame] The stage could not be built: " + ex.Message);
            // The scene disposes the channel on shutdown, which can happen during the awaits
            // above.
            if (!channel.Disposed)
            {
                channel.Broadcast(InGame.Event.GoToOutGame);
            }

            return;
        }

        // A build that finishes after the scene closed or another state took over must not
        // announce itself or force a transition.
        if (channel.Disposed || !ReferenceEquals(Machine?.Current, this))
        {
            return;
        }

        channel.Broadcast(Event.ChangePlayer, DataAccess.User?.CharacterId ?? 1);
        // Prepare resets the hint and try counts to zero before the Stage state can accept a
        // clear.
        channel.Broadcast(InGame.Event.Prepare);
        channel.Broadcast(InGame.Event.Reset);
        Transition((int)InGameStateId.Stage, new InGameStateStage.Parameter());
    }
}
