using System.Numerics;
using Engine;

namespace App.Tests.Stages;

/// <summary>
/// Physics runs on the fixed step only, so the same placements end in the same poses at any frame rate; the
/// golden fingerprint catches any change to the simulation itself.
/// </summary>
public sealed class DeterminismTests
{
    /// <summary>The fingerprint of the poses after 8 simulated seconds of the board below; change it only on purpose.</summary>
    private const ulong Golden = 1734712893801496437UL;

    private const int BoardId = 990;

    private const int FixedSteps = 8 * 60;

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_same_placements_end_in_the_same_poses_at_any_frame_rate(float frameTime)
    {
        using var proof = new StageProof();
        var path = Stage.GetAssetPath(BoardId);
        Resources.RegisterAsset(path, new StageBoardData(
            path,
            1,
            new Vector2(-1.0f, 4.0f),
            [new StageBoardData.Piece(2, new Vector2(-0.5f, 1.5f), 345), new StageBoardData.Piece(StageObjectMasterData.GoalId, new Vector2(3.4f, -5.4f), 0)],
            [
                new StageBoardData.Piece(7, new Vector2(0.8f, 3.0f), 0),
                new StageBoardData.Piece(3, new Vector2(-1.0f, 2.5f), 15),
                new StageBoardData.Piece(8, new Vector2(1.5f, -1.0f), 20),
                new StageBoardData.Piece(6, new Vector2(-2.0f, -2.0f), 0),
            ]));
        var row = new StageListMasterData();
        row.UpdateData(new Dictionary<string, string> { ["Id"] = "1", ["GroupId"] = "1", ["StageId"] = BoardId.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        proof.Open(row);
        var board = StageBoardData.Load(path);
        for (var n = 0; n < board.InventoryObjects.Count; n++)
        {
            var piece = board.InventoryObjects[n];
            Assert.True(proof.Place(n, piece.Position, piece.Angle));
        }

        var counter = proof.Board.GameObject.AddComponent<FixedStepCounter>();
        proof.Host.Delta = frameTime;
        proof.PlayUntilClear(maxFrames: 0);
        Assert.True(proof.Host.RunUntil(() => counter.Steps >= FixedSteps, 2000));
        Assert.Equal(FixedSteps, counter.Steps);

        Assert.True(Vector2.Distance(proof.Board.InventoryObjects[0].Position, board.InventoryObjects[0].Position) > 1f, "the ball never moved");
        var hash = StageRehearsal.PoseHash(proof.Play!.Transform);
        Assert.Equal(Golden, hash);
    }

    private sealed class FixedStepCounter : Behaviour
    {
        public int Steps { get; private set; }

        protected override void FixedUpdate() => Steps++;
    }
}
