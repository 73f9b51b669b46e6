using System.Numerics;
using Engine;
using Plinkora.Tools.StageDoctor;

namespace App.Tests.Tools;

public sealed class StageDoctorTests
{
    [Fact]
    public void The_estimate_is_all_on_a_board_any_placement_clears_and_none_on_one_no_placement_can()
    {
        Register(991, start: new Vector2(3.7f, 6.3f), goal: new Vector2(3.7f, 5.4f));
        Register(992, start: new Vector2(-3.7f, 6.0f), goal: new Vector2(3.7f, 6.4f));
        using var examiner = new Examiner();

        var always = examiner.Examine(991, trials: 12, seed: 3);
        var never = examiner.Examine(992, trials: 12, seed: 3);

        Assert.Equal((1, 12, 12), (always.Pieces, always.Trials, always.RandomClears));
        Assert.True(always.EmptyClears);
        Assert.Equal(1.0, always.Estimate);
        Assert.Equal(0, never.RandomClears);
        Assert.Equal(0.0, never.Estimate);
        Assert.False(never.EmptyClears);
    }

    [Fact]
    public void Random_poses_lie_on_the_grid_inside_the_layout_area_at_angles_the_kind_allows()
    {
        var random = new System.Random(7);
        for (var n = 0; n < 500; n++)
        {
            var (p, a) = Examiner.RandomPose(random, StageObject.RotateType.RotationHalf);
            Assert.InRange(p.X, StageObject.MinLayoutArea.X, StageObject.MaxLayoutArea.X);
            Assert.InRange(p.Y, StageObject.MinLayoutArea.Y, StageObject.MaxLayoutArea.Y);
            Assert.Equal(p.X, MathF.Round(p.X * 20f) / 20f, 4);
            Assert.True(a % 5 == 0 && (a <= 90 || a >= 270), "angle " + a);
            Assert.Equal(0, Examiner.RandomPose(random, StageObject.RotateType.Mirror).Angle);
        }
    }

    [Theory]
    [InlineData(1, 52, 0, 1025478082)]
    [InlineData(1, 52, 1, 1008701013)]
    [InlineData(2, 52, 0, 1592883803)]
    public void A_trials_seed_is_the_same_in_every_process(int seed, int stage, int trial, int expected) =>
        Assert.Equal(expected, Examiner.TrialSeed(seed, stage, trial));

    [Fact]
    public void Trials_cut_into_chunks_in_fresh_games_give_the_same_count_as_one_run()
    {
        // The goal lies under the start, so a trial clears unless the plank lands across the fall: a board whose
        // estimate is neither all nor nothing, and that stays so whatever the designers do to the official boards.
        Register(993, start: new Vector2(0f, 4f), goal: new Vector2(0f, -4.5f), kind: 2);
        int Clears(int first, int count)
        {
            using var examiner = new Examiner();
            return examiner.Examine(993, count, seed: 5, firstTrial: first, hintAndEmpty: false).RandomClears;
        }

        var whole = Clears(0, 40);
        Assert.InRange(whole, 1, 39);
        Assert.Equal(whole, Clears(0, 20) + Clears(20, 20));
    }

    // One object to place (a square block unless told), a start and a goal; the object's hint lies out of the way.
    private static void Register(int id, Vector2 start, Vector2 goal, int kind = 3)
    {
        var path = Stage.GetAssetPath(id);
        Resources.RegisterAsset(path, new StageBoardData(
            path,
            1,
            start,
            [new StageBoardData.Piece(StageObjectMasterData.GoalId, goal, 0)],
            [new StageBoardData.Piece(kind, new Vector2(-3f, -4.5f), 0)]));
    }
}
