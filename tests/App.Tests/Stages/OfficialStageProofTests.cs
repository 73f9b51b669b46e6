/*
 * Replays each row of the official stage list in a headless game, one theory case per row id. The
 * pieces are put at the poses stored in the board file, played to the clear, then taken back for
 * an empty run and for runs with one piece held back. One StageProof serves the whole case, so
 * StopAndReset has to come before each new layout.
 */
using System.Text.Json;

namespace App.Tests.Stages;

/// <summary>Every official stage is a real puzzle: its author's solution clears it; an empty board, or one missing any single piece, does not.</summary>
public sealed class OfficialStageProofTests
{
    public static TheoryData<int> Rows()
    {
        var data = new TheoryData<int>();
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "StageListMaster.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            data.Add(row.GetProperty("m_Id").GetInt32());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_hint_solution_clears_the_stage_and_neither_an_empty_board_nor_one_a_piece_short_does(int rowId)
    {
        // Built before the row lookup, because its constructor boots the data tables.
        using var proof = new StageProof();
        var row = DataAccess.Master!.Find<StageListMasterData>(rowId)!;
        proof.Open(row);
        var board = StageBoardData.Load(Stage.GetAssetPath(row.StageId));
        // The loops below use an index into the board file as an index into the live inventory, so
        // both must hold the same number of pieces.
        Assert.Equal(board.InventoryObjects.Count, proof.Board.HintObjects.Count);

        for (var n = 0; n < board.InventoryObjects.Count; n++)
        {
            var piece = board.InventoryObjects[n];
            Assert.True(proof.Place(n, piece.Position, piece.Angle), "stage " + rowId + ": object " + n + " (kind " + piece.Id + ") was refused at its hint pose " + piece.Position + " " + piece.Angle);
        }

        // PlayUntilClear gives the frame of the clear, counted from 1, or -1, so the sign alone
        // tells the outcome.
        Assert.True(proof.PlayUntilClear() > 0, "stage " + rowId + ": the hint solution does not clear within 30 seconds");

        proof.StopAndReset();
        Assert.True(proof.PlayUntilClear() < 0, "stage " + rowId + ": the empty board clears by itself");

        // Every piece is part of the solution: with any one of them left in the inventory the stage is not cleared.
        if (board.InventoryObjects.Count > 1)
        {
            // A one-piece board skips this loop, since leaving its piece out is the empty board
            // just played.
            for (var missing = 0; missing < board.InventoryObjects.Count; missing++)
            {
                proof.StopAndReset();
                for (var n = 0; n < board.InventoryObjects.Count; n++)
                {
                    if (n != missing)
                    {
                        var piece = board.InventoryObjects[n];
                        proof.Place(n, piece.Position, piece.Angle);
                    }
                }

                Assert.True(proof.PlayUntilClear() < 0, "stage " + rowId + " clears without object " + missing + " (kind " + board.InventoryObjects[missing].Id + ")");
            }
        }
    }
}
