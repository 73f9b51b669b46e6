/*
 * Walks a new player through the shipped first stage and on to the second in one long test. Each
 * part relies on the state left by the one before: the drag supplies the plank to turn, the turn
 * makes the clear possible, and the clear opens the result screen whose button leads on.
 */
using System.Numerics;
using Engine;

namespace App.Tests.Play.Screens;

public sealed class FirstStageJourneyTests : IDisposable
{
    private readonly ScreensWorld m_World = ScreensWorld.Shipped();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_new_player_drags_the_plank_to_its_hint_turns_it_plays_sees_the_result_and_goes_on_to_stage_two()
    {
        var play = m_World.Start(App.Play.Flow.InGame.StageType.Play, row: 1);
        Assert.Equal("Stage 1", m_World.Main.HeaderText!.Value);
        var bubble = m_World.Interface.Stack.GetActive<UISpeechBubble>().Single();
        Assert.Equal(UISpeechBubble.Type.Drag, bubble.Current);

        var hint = m_World.Board.HintObjects[0].Transform;
        var target = new Vector2(hint.Position.X, hint.Position.Y);
        var plank = m_World.Place(0, target);
        Assert.Equal(target, plank.Position);
        Assert.Equal(UISpeechBubble.Type.Play, bubble.Current);

        // The turn goes through the desktop's keys, one 5-degree step a press.
        var degrees = Mathf.Repeat360(MathF.Round(hint.EulerZ));
        // Turns the angle into signed presses by the shorter way: 350 becomes -10 and so two
        // presses of E, 10 becomes two presses of Q.
        var turn = (int)MathF.Round((degrees > 180f ? degrees - 360f : degrees) / UISelectedStageObject.KeyTurnDegrees);
        for (var i = 0; i < Math.Abs(turn); i++)
        {
            m_World.Host.PressKey(turn > 0 ? Key.Q : Key.E);
        }

        Assert.Equal(degrees, Mathf.Repeat360(MathF.Round(plank.Transform.EulerZ)));

        m_World.Press(m_World.Main.PlayButton!);
        Assert.True(
            m_World.Host.RunUntil(() => m_World.Interface.Stack.GetActive<UIInGameResult>().Any(), 30 * 60),
            "the character never reached the goal");
        m_World.Settle();
        var result = m_World.Interface.Stack.GetActive<UIInGameResult>().Single();
        Assert.Equal("Stage 1", result.HeaderText!.Value);
        // The clear has ended the play, so the main button offers Play again although nobody
        // pressed Stop.
        Assert.True(m_World.Main.CanPlay);
        Assert.Equal(1, m_World.Data.User.ClearStageIndex);

        m_World.Press(result.NextStageButton!);

        // Waiting for the new id and for the result state to end comes first, so that the next
        // wait cannot be met by the stage just left.
        Assert.True(m_World.Host.RunUntil(() => play.CurrentStageMaster?.Id == 2 && play.CurrentState is not InGameStateResult, 120));
        Assert.True(m_World.Host.RunUntil(() => play.CurrentState is InGameStateStage, 120));
        m_World.Settle();
        Assert.Equal("Stage 2", m_World.Main.HeaderText.Value);
        Assert.Equal(2, play.StageController!.Current!.Master?.Id);
        // Nothing is laid out yet on the new stage, so the strip must show one item for each
        // object on its board.
        Assert.Equal(play.StageController!.Current!.InventoryObjects.Count, m_World.Strip.Items.Count);
    }
}
