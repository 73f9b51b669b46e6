/*
 * Follows a play from Init to Stage and Result by broadcasting events on the channel of a
 * FlowWorld and stepping frames until the expected state is current. The first class covers moving
 * between stages, hints and paid skips with three stage rows. The second uses twenty rows to check
 * what a clear records, what the result offers and when the review counts as asked. Start must
 * come before any broadcast, because it creates the play and attaches it to the channel.
 */
using Engine;
using Tessel.ServInject;

namespace App.Tests.Play.Flow;

public sealed class InGameFlowTests : IDisposable
{
    private readonly FlowWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private App.Play.Flow.InGame Play => m_World.Play!;

    [Fact]
    public void Init_builds_the_board_announces_it_fills_the_inventory_and_hands_over_to_play()
    {
        m_World.Start(App.Play.Flow.InGame.StageType.Play, row: 2);
        m_World.StepUntilState<InGameStateStage>();

        Assert.Equal(902, m_World.Board?.Master?.Id);
        Assert.Same(Play, ServInjector.Resolve<IInGame>());
        // The exact list fixes both the order and the number of keys heard during Init.
        // ChangeStage carries the list row, 2, while the board built for that row has id 902.
        Assert.Equal(["ChangeStage 2", "Prepare", "Reset"], m_World.Heard);
        Assert.True(m_World.Data.Log.Contains(LogSeverity.Info, "InGameState : Init"));
        Assert.True(m_World.Data.Log.Contains(LogSeverity.Info, "InGameState : Stage"));
    }

    [Fact]
    public void A_clear_records_the_stage_and_next_builds_the_following_one()
    {
        m_World.Start(App.Play.Flow.InGame.StageType.Play, row: 1);
        m_World.StepUntilState<InGameStateStage>();

        // Broadcasting Clear by hand brings on the result state without having to solve the board
        // in physics.
        m_World.Channel.Broadcast(Stage.Event.Clear);
        m_World.StepUntilState<InGameStateResult>();
        Assert.Equal(1, m_World.Data.User.ClearStageIndex);

        m_World.Channel.Broadcast(UIInGameResult.Event.NextStage);
        m_World.StepUntilState<InGameStateStage>();
        Assert.Equal(2, Play.CurrentStageMaster?.Id);
        Assert.Equal(902, m_World.Board?.Master?.Id);
    }

    [Fact]
    public void A_new_board_starts_with_no_hints_and_stop_brings_the_paid_ones_back()
    {
        var hints = new List<int>();
        // Subscribed before Start so that a count sent while the board is being built is caught as
        // well. The whole run must yield 0, then 1, then 1 again.
        m_World.Channel.Subscribe<int>(App.Play.Flow.InGame.Event.Hint, hints.Add);
        m_World.Start(App.Play.Flow.InGame.StageType.StagSelect, row: 1);
        m_World.StepUntilState<InGameStateStage>();

        m_World.Channel.Broadcast(UIInGame.Event.Hint);
        m_World.Channel.Broadcast(App.Play.Flow.InGame.Event.Play);
        // Play hides the hint that was just paid for but doesn't forget it: Stop shows one hint
        // again. Only a newly built board, here through Retry, takes HintCount back to 0.
        Assert.Equal(0, m_World.Board!.HintObjects.Count(h => h.ActiveSelf));
        m_World.Channel.Broadcast(App.Play.Flow.InGame.Event.Stop);
        Assert.Equal(1, m_World.Board!.HintObjects.Count(h => h.ActiveSelf));
        Assert.Equal([0, 1, 1], hints);

        m_World.Channel.Broadcast(Stage.Event.Clear);
        m_World.StepUntilState<InGameStateResult>();
        m_World.Channel.Broadcast(UIInGameResult.Event.Retry);
        m_World.StepUntilState<InGameStateStage>();
        Assert.Equal(0, Play.HintCount);
        Assert.Equal(0, m_World.Board!.HintObjects.Count(h => h.ActiveSelf));
    }

    /// <summary>
    /// The world lists three rows, so skipping row 1 leads to row 2, while row 3 has no successor.
    /// The -1 marks that case, in which the play must ask to leave instead.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, -1)]
    public void A_paid_skip_records_the_stage_as_cleared_and_skipped_and_moves_on_or_leaves_after_the_last(int row, int next)
    {
        m_World.Start(App.Play.Flow.InGame.StageType.Play, row);
        m_World.StepUntilState<InGameStateStage>();
        // Drops the keys heard during start-up, so the GoToOutGame checks below see only what the
        // skip caused.
        m_World.Heard.Clear();

        m_World.Channel.Broadcast(UIInGame.Event.Skip);
        m_World.Data.Host.Step(3);

        Assert.Equal(row, m_World.Data.User.ClearStageIndex);
        Assert.True(m_World.Data.User.IsSkipStage(row));
        if (next > 0)
        {
            m_World.StepUntilState<InGameStateStage>();
            Assert.Equal(next, Play.CurrentStageMaster?.Id);
            Assert.DoesNotContain("GoToOutGame", m_World.Heard);
        }
        else
        {
            Assert.Contains("GoToOutGame", m_World.Heard);
        }
    }
}

public sealed class InGameResultTableTests : IDisposable
{
    /// <summary>
    /// Twenty rows are needed because the cases go up to row 20, which is then the last one and has
    /// no next stage.
    /// </summary>
    private readonly FlowWorld m_World = new(rows: 20);

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// In a Play run, row 4 offers next without the lottery, row 5 offers both, and row 20 offers
    /// the lottery but no next. The same rows 5 and 20 opened from the list give no lottery, so the
    /// type matters as well as the row.
    /// </summary>
    [Theory]
    [InlineData(App.Play.Flow.InGame.StageType.Play, 4, true, false)]
    [InlineData(App.Play.Flow.InGame.StageType.Play, 5, true, true)]
    [InlineData(App.Play.Flow.InGame.StageType.Play, 20, false, true)]
    [InlineData(App.Play.Flow.InGame.StageType.StagSelect, 5, true, false)]
    [InlineData(App.Play.Flow.InGame.StageType.StagSelect, 20, false, false)]
    public void The_result_of_an_official_stage_records_it_and_offers_next_and_the_lottery_by_the_rules(App.Play.Flow.InGame.StageType type, int row, bool canNext, bool lottery)
    {
        var play = m_World.Start(type, row);

        // Record is called directly, without stepping to the result state, so the table checks the
        // rules apart from the flow.
        var param = InGameStateResult.Record(play);

        Assert.Equal((row, canNext, lottery, false), (param.StageIndex, param.CanNextStage, param.IsGetNewCharacter, param.IsEveryoneStage));
        Assert.Equal(row, m_World.Data.User.ClearStageIndex);
    }

    [Fact]
    public void Clearing_stage_20_in_order_asks_for_a_review_once_and_a_replay_from_the_list_never_does()
    {
        m_World.Start(App.Play.Flow.InGame.StageType.StagSelect, 20);
        m_World.StepUntilState<InGameStateStage>();
        m_World.Channel.Broadcast(Stage.Event.Clear);
        m_World.StepUntilState<InGameStateResult>();
        Assert.False(m_World.Data.User.IsReviewed);

        var urls = new List<string>();
        // The opener is static state shared by the process. This one only notes the address and
        // reports success, and the finally block must reset it or later tests would still write to
        // this list.
        Platform.SetUrlOpener(u =>
        {
            urls.Add(u);
            return true;
        });
        try
        {
            // Two Open calls and one OpenUrl together pass on exactly one address, and the
            // reviewed flag is already set before OpenUrl runs.
            ReviewUtility.Open();
            ReviewUtility.Open();
            Assert.True(m_World.Data.User.IsReviewed);
            ReviewUtility.OpenUrl();
            Assert.Equal([MenuUtility.StorePageUrl], urls);
            Assert.StartsWith("https://", urls[0], StringComparison.Ordinal);
        }
        finally
        {
            Platform.SetUrlOpener(null);
        }
    }

    [Fact]
    public void Clearing_stage_20_in_order_marks_the_review_as_asked()
    {
        // Differs from the replay case above only in the stage type, which is what decides whether
        // the clear sets the flag.
        m_World.Start(App.Play.Flow.InGame.StageType.Play, 20);
        m_World.StepUntilState<InGameStateStage>();
        m_World.Channel.Broadcast(Stage.Event.Clear);
        m_World.StepUntilState<InGameStateResult>();

        Assert.True(m_World.Data.User.IsReviewed);
    }
}
