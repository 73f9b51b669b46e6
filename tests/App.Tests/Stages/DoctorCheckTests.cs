/*
 * Checks the shortcut search, the nudge tolerance, the repeatability of jobs, the puzzle
 * signatures and the trial statistics against fixed expectations. Boards come from JSON files
 * beside the test assembly, or are built in memory from them, and are played as jobs on a
 * LocalRunner, either directly or through a Doctor that wraps it. A mask names the inventory
 * pieces laid on the board, bit n standing for piece n. Each asynchronous test creates and
 * disposes its own runner, so no played world passes from one test to another. The mirrored-copy,
 * interval and subset tests compute on data alone and need no runner.
 */
using System.Numerics;
using Plinkora.Tools.StageDoctor;

namespace App.Tests.Stages;

/// <summary>
/// The doctor's checks on small boards whose answers are known: a plank alone clears one of them (a shortcut), the
/// other needs both its planks; one solution forgives every nudge, another only a few; a mirrored and shifted copy
/// of a board is the same puzzle. Played in this process one job after another, seeded as the full runs are.
/// </summary>
public sealed class DoctorCheckTests
{
    /// <summary>
    /// Shared by the tests that build a Doctor. Expected trial counts are written as multiples of
    /// ShortcutTrials, so they follow a change here; the tolerance test asserts an exact nudge
    /// count and therefore sets its own.
    /// </summary>
    private static readonly DoctorOptions s_Few = new() { ShortcutTrials = 100, Nudges = 40, Window = 1, Chunk = 25 };

    [Fact]
    public async Task A_plank_that_clears_alone_is_found_and_its_layout_clears_again_in_a_fresh_game()
    {
        var board = Fixture("one-plank-shortcut");
        using var runner = new LocalRunner();
        var doctor = new Doctor(runner, s_Few);

        // Mask 0b01 lays piece 0 and leaves piece 1 out, so a clear must come with a one-entry
        // layout naming piece 0. The search may stop at its first clear, hence a range from 1 up
        // to the 200 trials a fruitless search would play.
        var plank = await doctor.SearchSubset(board, mask: 0b01, s_Few.ShortcutTrials);

        var clear = Assert.IsType<Shortcut>(plank.Clear);
        Assert.True(clear.Reproduced, "the layout found did not clear again");
        Assert.Equal(0, Assert.Single(clear.Layout).Piece);
        Assert.InRange(plank.Trials, 1, 2 * s_Few.ShortcutTrials);
        // Replays the layout as a job of its own, so the clear does not rest on the search's own
        // Reproduced flag.
        var replay = await runner.Run(new Job(JobKind.Replay, board.Key, Layout: clear.Layout));
        Assert.Equal(1, replay.Clears);
        var problems = Quality.Problems(Checkup(board, [plank]));
        Assert.Contains(problems, p => p.StartsWith("clears with 1 of its 2 pieces", StringComparison.Ordinal));
    }

    [Fact]
    public async Task No_shortcut_is_found_on_a_board_that_needs_both_its_planks_and_every_trial_is_played()
    {
        var board = Fixture("every-piece-needed");
        using var runner = new LocalRunner();
        var doctor = new Doctor(runner, s_Few);

        // Its two planks are alike, so the one subset of a plank stands for both and gets the trials of both.
        var subsets = Doctor.DistinctSubsets(board);
        // Masks 0b01 and 0b10 fold into the lower one with a count of 2; 0b11 is the whole
        // solution and no shortcut, so it is absent.
        Assert.Equal(new[] { (0b01, 2) }, subsets);
        var search = await doctor.SearchSubset(board, subsets[0].Mask, s_Few.ShortcutTrials * subsets[0].Alike);

        Assert.Null(search.Clear);
        // The budget passed in is 100 * 2 = 200, and a search without a clear plays twice its
        // budget: 400 trials.
        Assert.Equal(2 * 2 * s_Few.ShortcutTrials, search.Trials);
        // Finding no shortcut means little on a board that cannot be cleared, so the stored
        // solution must still clear, and the board without its pieces must not.
        var hint = await runner.Run(new Job(JobKind.Hint, board.Key));
        Assert.True(hint.HintPlaced && hint.HintFrames > 0, "the fixture's own solution no longer clears");
        Assert.False(hint.EmptyClears);
    }

    [Fact]
    public async Task A_solution_on_the_edge_of_a_narrow_band_forgives_few_nudges_and_a_generous_one_all()
    {
        using var runner = new LocalRunner();
        // Copies the shared options with more nudges, leaving s_Few itself unchanged; with 100
        // nudges one nudge moves the share by 0.01.
        var doctor = new Doctor(runner, s_Few with { Nudges = 100 });

        var narrow = (await doctor.MeasureTolerance(Fixture("hairs-width")))!;
        var generous = (await doctor.MeasureTolerance(Fixture("one-plank-shortcut")))!;

        Assert.InRange(narrow.Share, 0.05, 0.65);
        Assert.Contains(narrow.Bands, b => b.Axis == Axis.X && Quality.OnEdge(b) && b.Width <= 0.25f);
        Assert.Contains(narrow.Bands, b => b.Axis == Axis.Angle && b.Width <= 15f);
        Assert.True(generous.Share >= 0.95, "the generous solution survives only " + generous.Share);
        Assert.Equal(100, narrow.Nudges);
        // Bands come piece by piece, three axes each, so the two pieces of this board give six in
        // this order.
        Assert.Equal(new[] { Axis.X, Axis.Y, Axis.Angle, Axis.X, Axis.Y, Axis.Angle }, generous.Bands.Select(b => b.Axis));
    }

    [Fact]
    public async Task A_job_played_again_finds_the_same_first_clear_and_its_layout_clears_in_a_fresh_game()
    {
        // A world's results depend on what it played before, so a trial is repeatable as part of its job (the jobs
        // are the same however many workers share them) and a clear is judged again on its own.
        var board = Fixture("one-plank-shortcut");
        using var runner = new LocalRunner();
        // Covers trials 3 to 14 (3 + 12 - 1). FirstClear is numbered on that same scale, not from
        // the start of the job, which is why the range below is 3 to 14.
        var job = new Job(JobKind.Trials, board.Key, TrialMode.Player, Mask: 0b11, First: 3, Count: 12, Seed: 9, StopOnClear: true);

        var a = await runner.Run(job);
        var again = await runner.Run(job);
        var replay = await runner.Run(new Job(JobKind.Replay, board.Key, Layout: a.Layout));

        Assert.InRange(a.FirstClear, 3, 14);
        Assert.Equal((a.Run, a.FirstClear), (again.Run, again.FirstClear));
        Assert.Equal(a.Layout, again.Layout);
        Assert.Equal(1, replay.Clears);
    }

    [Fact]
    public async Task A_working_copy_of_a_shipped_board_draws_the_same_trials_as_the_board_itself()
    {
        var shipped = Boards.Find("5");
        var dir = Directory.CreateTempSubdirectory("doctor-copy");
        try
        {
            // The copy keeps the shipped file's name and changes just its directory; the two
            // boards must end up with the same SeedName, or their trials would be drawn
            // differently.
            var path = Path.Combine(dir.FullName, Path.GetFileName(shipped.Data.Path) + ".json");
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Resources", shipped.Data.Path + ".json"), path);
            var copy = Boards.FromFile(path);
            using var runner = new LocalRunner();
            Job Trials(DoctorBoard b) => new(JobKind.Trials, b.Key, TrialMode.Player, Mask: 1, First: 0, Count: 20, Seed: 1);

            var a = await runner.Run(Trials(shipped));
            var b = await runner.Run(Trials(copy));

            Assert.Equal(shipped.SeedName, copy.SeedName);
            Assert.Equal((a.Clears, a.FirstClear), (b.Clears, b.FirstClear));
            // Without a clear among the twenty, the comparison above would hold for two runs that
            // found nothing and prove little.
            Assert.True(a.Clears > 0, "stage 5's block should clear a few of twenty player-like trials");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_mirrored_and_shifted_copy_is_the_same_puzzle_and_a_rebuilt_board_is_not()
    {
        var board = Fixture("every-piece-needed").Data;
        // Mirrors across the vertical axis, then shifts: (1, 2) becomes (-0.75, 1.5) and an angle
        // of 15 becomes 345. The remainder keeps 0 at 0 instead of 360.
        var copy = Moved(board, p => new Vector2(-p.X + 0.25f, p.Y - 0.5f), a => (360 - a) % 360);
        Vector2[] moves = [new(2.5f, -1.5f), new(1.0f, 1.0f), new(-0.5f, 2.0f)];
        // Moves and turns at most the first three fixed pieces and keeps the start, the other
        // fixed pieces and the inventory, so the result still resembles the board but must score
        // below the SamePuzzle threshold.
        var rebuilt = new StageBoardData("rebuilt", 1, board.Start, [.. board.FixedObjects.Select((p, n) => n < moves.Length ? p with { Position = p.Position + moves[n], Angle = 45 } : p)], board.InventoryObjects);

        var a = Signature.Of("board", board);
        var b = Signature.Of("copy", copy);
        var c = Signature.Of("rebuilt", rebuilt);

        Assert.Equal(a.Text, b.Text);
        Assert.Equal(1.0, a.Similarity(b), 6);
        Assert.True(a.Alike(b));
        Assert.NotEqual(a.Text, c.Text);
        Assert.InRange(a.Similarity(c), 0.3, Signature.SamePuzzle - 0.01);
        Assert.False(a.Alike(c));
    }

    [Theory]
    [InlineData("family-80", "family-93", true)]
    [InlineData("family-83", "family-84", true)]
    [InlineData("family-36", "family-37", true)]
    [InlineData("family-80", "family-83", false)]
    [InlineData("family-37", "family-84", false)]
    [InlineData("family-36", "every-piece-needed", false)]
    public async Task Copies_of_boards_found_alike_once_mirrored_shifted_or_playing_the_same_idea_are_told_from_others(string a, string b, bool alike)
    {
        // Frozen copies of official boards as they stood when these families were found: a board and its mirror
        // image, one goal pocket shifted sideways, and one slide of a mover into the waiting character.
        using var runner = new LocalRunner();
        var doctor = new Doctor(runner, s_Few);
        var signatures = await doctor.Signatures([Fixture(a), Fixture(b)]);

        Assert.Equal(alike, signatures[0].Alike(signatures[1]));
        // Similarity must not depend on which board is asked, or the verdict would change with the
        // order of the pair.
        Assert.Equal(signatures[0].Similarity(signatures[1]), signatures[1].Similarity(signatures[0]), 6);
    }

    [Theory]
    [InlineData(0, 100, 0.0, 0.037)]
    [InlineData(50, 100, 0.4038, 0.5962)]
    [InlineData(1, 1000, 0.0002, 0.0056)]
    public void The_interval_is_the_wilson_score_interval(int clears, int trials, double low, double high)
    {
        // Measure takes the trials first, the reverse of the test data. For 0 clears in 100 the
        // upper bound is 3.84 / (100 + 3.84) = 0.037, with 3.84 being 1.96 squared, so a board
        // without clears still has an interval above zero.
        var (l, h) = new Measure(trials, clears).Interval;
        Assert.Equal(low, l, 4);
        Assert.Equal(high, h, 4);
    }

    /// <summary>
    /// Narrow is not a plain limit on width: 10 of 1000 spans about 0.013 and is refused, while 500
    /// of 1000 spans about 0.062 and passes. Rare clears need more trials, and zero clears pass at
    /// 2500 but not at 800.
    /// </summary>
    [Theory]
    [InlineData(0, 100, false)]
    [InlineData(0, 800, false)]
    [InlineData(0, 2500, true)]
    [InlineData(100, 200, false)]
    [InlineData(500, 1000, true)]
    [InlineData(10, 1000, false)]
    public void Trials_go_on_until_the_interval_is_narrow(int clears, int trials, bool narrow) =>
        Assert.Equal(narrow, new Measure(trials, clears).Narrow);

    [Fact]
    public void Subsets_of_alike_pieces_are_searched_once_with_the_trials_of_all_of_them()
    {
        var board = Fixture("every-piece-needed");
        // Changing the Id alone makes the third piece unlike the two planks, even though it shares
        // the first one's pose.
        var three = board with { Data = new StageBoardData("three", 1, board.Data.Start, board.Data.FixedObjects, [.. board.Pieces, board.Pieces[0] with { Id = 3 }]) };

        // The counts add up to 2 + 1 + 1 + 2 = 6, the 2^3 - 2 subsets left without the empty and
        // the full one. By the same rule five pieces give 30 and a single piece gives none.
        Assert.Equal(new[] { (0b001, 2), (0b100, 1), (0b011, 1), (0b101, 2) }, Doctor.DistinctSubsets(three));
        Assert.Equal(30, Doctor.ProperSubsets(5).Count);
        Assert.Empty(Doctor.ProperSubsets(1));
    }

    private static DoctorBoard Fixture(string name) =>
        Boards.FromFile(Path.Combine(AppContext.BaseDirectory, "Stages", "DoctorFixtures", name + ".json"));

    /// <summary>
    /// Fills in a solution that clears and an empty board that does not, so the subsets passed in
    /// are what a test varies.
    /// </summary>
    private static Checkup Checkup(DoctorBoard board, IReadOnlyList<SubsetSearch> subsets) =>
        new(board, HintPlaced: true, HintFrames: 60, EmptyClears: false, subsets, Tolerance: null, Player: default, Random: default, Steps: 0);

    /// <summary>
    /// Applies one move to the start and all pieces, which keeps their relative layout; a mirroring
    /// move needs a turn that mirrors the angles too, or the copy would be a different puzzle.
    /// </summary>
    private static StageBoardData Moved(StageBoardData board, Func<Vector2, Vector2> move, Func<int, int> turn) => new(
        "moved",
        board.BgId,
        move(board.Start),
        [.. board.FixedObjects.Select(p => p with { Position = move(p.Position), Angle = turn(p.Angle) })],
        [.. board.InventoryObjects.Select(p => p with { Position = move(p.Position), Angle = turn(p.Angle) })]);
}
