using Plinkora.Tools.StageDoctor;

namespace App.Tests.Stages;

/// <summary>
/// Ordering a group by measured difficulty: lessons hold their rows, the other rows take the easiest board left, and
/// no board moves ahead of the row that unlocks a kind it uses.
/// </summary>
public sealed class CurveTests
{
    // Kind 2 unlocks at row 3: row 3 is a lesson, and boards using kind 2 may not stand at row 2.
    private static readonly Dictionary<int, int> s_Unlocks = new() { [1] = 0, [2] = 3 };

    private static Curve.Entry E(int row, double player, params int[] kinds) =>
        new(row, row <= 6 ? 1 : 2, 100 + row, kinds, player, player / 2, Step: 0.5, PlayerLow: player / 2);

    [Fact]
    public void Each_row_that_is_not_a_lesson_takes_the_easiest_board_whose_kinds_are_unlocked()
    {
        var sequence = new[]
        {
            E(1, 0.05, 1), // the first stage: a lesson whatever it measures
            E(2, 0.10, 1),
            E(3, 0.01, 2), // kind 2's lesson
            E(4, 0.30, 1),
            E(5, 0.90, 2), // the easiest, but it needs kind 2, so it cannot take row 2
            E(6, 0.20, 1, 2),
            E(7, 0.01, 1), // another group, ordered on its own
            E(8, 0.50, 1),
        };

        var plan = Curve.Plan(sequence, s_Unlocks);

        Assert.Equal([101, 104, 103, 105, 106, 102, 108, 107], plan.Select(e => e.StageId));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], plan.Select(e => e.Row));
        Assert.All(plan, e => Assert.True(Curve.Needs(e, s_Unlocks) <= e.Row, e.StageId + " stands before its kind unlocks"));
        Assert.Contains("| 1 | [5] 30 [1] 90 20 10 | yes |", Curve.Markdown(plan, s_Unlocks), StringComparison.Ordinal);
        Assert.Contains("| 1 | [5] 10 [1] 30 90 20 | **no** |", Curve.Markdown(sequence, s_Unlocks), StringComparison.Ordinal);
    }

    [Fact]
    public void Boards_the_search_cannot_tell_from_zero_rank_by_their_steps_after_every_board_it_can()
    {
        Curve.Entry Late(int row, double player, double low, double step) => new(row, 3, 100 + row, [1], player, 0, step, low);
        var sequence = new[] { Late(41, 0.001, 0, 0.05), Late(42, 0.0005, 0, 0.30), Late(43, 0.004, 0.002, 0.01), Late(44, 0.0008, 0.0002, 0.10) };

        var plan = Curve.Plan(sequence, s_Unlocks);

        Assert.Equal([143, 142, 144, 141], plan.Select(e => e.StageId));
        Assert.Contains("| 3 | 0.4 0.1/30 0.1/10 0.1/5 | yes |", Curve.Markdown(plan, s_Unlocks), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { 0.5, 0.4, 0.3, 0.1 }, 1.0)]
    [InlineData(new[] { 0.1, 0.3, 0.4, 0.5 }, -1.0)]
    [InlineData(new[] { 0.3, 0.3, 0.3, 0.3 }, 0.0)]
    public void The_rank_correlation_is_one_when_every_row_is_harder_than_the_last(double[] rates, double expected)
    {
        var entries = rates.Select((r, i) => E(i + 7, r, 1)).ToList();

        Assert.Equal(expected, Curve.Spearman(entries), 6);
    }
}
