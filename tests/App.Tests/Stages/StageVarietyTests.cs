/*
 * Compares the shipped board files with each other and checks them against the unlock table.
 * SamePuzzle decides whether two boards are alike by matching the start, the fixed objects and the
 * inventory objects by kind and distance, and its own test pins down that judgement. The unlock
 * test joins the stage list, the board files and the kinds table to see where each kind is placed.
 * Both board tests gather their findings before asserting, so one failure names every offender.
 */
using System.Numerics;
using System.Text.Json;

namespace App.Tests.Stages;

/// <summary>No two official boards are the same puzzle: the same kinds standing in nearly the same places.</summary>
public sealed class StageVarietyTests
{
    /// <summary>Two objects closer than this, of the same kind, count as standing in the same place.</summary>
    private const float SamePlace = 0.35f;

    [Fact]
    public void No_two_official_boards_share_the_same_objects_in_nearly_the_same_places()
    {
        // Takes the boards from the folder, not from the stage list, so a board file that no row
        // uses is compared too.
        var boards = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "InGame", "Stage"), "Stage_*.json")
            .Where(f => !f.EndsWith("Stage_0000.json", StringComparison.Ordinal))
            .Select(f => StageBoardData.Parse(File.ReadAllText(f), Path.GetFileNameWithoutExtension(f)))
            .ToList();
        var same = new List<string>();
        for (var a = 0; a < boards.Count; a++)
        {
            // Starting at a + 1 visits each pair once and keeps a board from being compared with
            // itself; four boards make six comparisons.
            for (var b = a + 1; b < boards.Count; b++)
            {
                if (SamePuzzle(boards[a], boards[b]))
                {
                    same.Add(boards[a].Path + " ~ " + boards[b].Path);
                }
            }
        }

        Assert.Empty(same);
    }

    /// <summary>
    /// A kind is taught on its unlock row, used nowhere before it, and comes back in every later group, so no group
    /// leaves out a gimmick the player already knows.
    /// </summary>
    [Fact]
    public void Every_kind_is_taught_on_its_unlock_row_and_placed_in_every_group_from_then_on()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "Resources", "Data");
        using var objects = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "StageObjectMaster.json")));
        // Pairs each kind with its unlock row; ids from StartId upward are left out of the check.
        var unlocks = objects.RootElement.GetProperty("Items").EnumerateArray()
            .Select(r => (Kind: r.GetProperty("m_Id").GetInt32(), Row: r.GetProperty("m_UnlockStage").GetInt32()))
            .Where(k => k.Kind < StageObjectMasterData.StartId)
            .ToList();
        using var list = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "StageListMaster.json")));
        var rows = list.RootElement.GetProperty("Items").EnumerateArray().Select(r =>
        {
            var stageId = r.GetProperty("m_StageId").GetInt32();
            // The id is padded to four digits, so stage 12 is read from Stage_0012.json.
            var board = StageBoardData.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "InGame", "Stage", FormattableString.Invariant($"Stage_{stageId:D4}.json"))), stageId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Only inventory pieces count as placing a kind; one that is merely fixed on the board
            // does not.
            return (Row: r.GetProperty("m_Id").GetInt32(), Group: r.GetProperty("m_GroupId").GetInt32(), Kinds: board.InventoryObjects.Select(p => p.Id).ToHashSet());
        }).ToList();
        var faults = new List<string>();
        foreach (var (kind, unlock) in unlocks)
        {
            // A kind that no row places gets 0 as its first row, which differs from every positive
            // unlock row and is therefore reported below.
            var first = rows.Where(r => r.Kinds.Contains(kind)).Select(r => r.Row).DefaultIfEmpty(0).Min();
            if (unlock > 0 && first != unlock)
            {
                faults.Add(FormattableString.Invariant($"kind {kind} unlocks on row {unlock} but is first placed on row {first}"));
            }
        }

        foreach (var group in rows.GroupBy(r => r.Group))
        {
            // A group owes every kind unlocked up to its highest row. If its rows are 11 to 20, a
            // kind unlocked on row 15 must appear in it and one unlocked on row 21 need not. An
            // unlock row of 0 makes a kind due in every group.
            var last = group.Max(r => r.Row);
            foreach (var (kind, _) in unlocks.Where(k => k.Row <= last).Where(k => !group.Any(r => r.Kinds.Contains(k.Kind))))
            {
                faults.Add(FormattableString.Invariant($"group {group.Key} places no kind {kind}"));
            }
        }

        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    [Fact]
    public void The_comparison_tells_a_moved_copy_from_a_new_puzzle()
    {
        // The shift dx moves the start and the goal while the other two pieces stay put. A shift
        // of 0.1 is within SamePlace and 1.5 is far beyond it; the last case changes only the kind
        // of the inventory piece.
        StageBoardData Board(float dx, int kind) => new(
            "b",
            1,
            new Vector2(-2f + dx, 4f),
            [new StageBoardData.Piece(1002, new Vector2(2f + dx, -3f), 0), new StageBoardData.Piece(2, new Vector2(0f, -1f), 350)],
            [new StageBoardData.Piece(kind, new Vector2(-1f, 1f), 20)]);

        Assert.True(SamePuzzle(Board(0f, 1), Board(0.1f, 1)));
        Assert.False(SamePuzzle(Board(0f, 1), Board(1.5f, 1)));
        Assert.False(SamePuzzle(Board(0f, 1), Board(0f, 3)));
    }

    /// <summary>
    /// Angles are not compared, so turning the pieces does not make a board a new puzzle.
    /// </summary>
    private static bool SamePuzzle(StageBoardData a, StageBoardData b) =>
        Vector2.Distance(a.Start, b.Start) < SamePlace
        && SamePlaces(a.FixedObjects, b.FixedObjects)
        && SamePlaces(a.InventoryObjects, b.InventoryObjects);

    // Every object of one board has a partner of its kind nearby on the other, one to one.
    private static bool SamePlaces(IReadOnlyList<StageBoardData.Piece> a, IReadOnlyList<StageBoardData.Piece> b)
    {
        // With equal counts, finding a partner for every piece of a also uses up all of b, so one
        // pass is enough.
        if (a.Count != b.Count)
        {
            return false;
        }

        // A copy, because matched pieces are removed from it and the board's own list must stay
        // whole.
        var free = b.ToList();
        foreach (var p in a)
        {
            // Takes the first free piece of the same kind that is strictly nearer than SamePlace.
            var match = free.FindIndex(q => q.Id == p.Id && Vector2.Distance(q.Position, p.Position) < SamePlace);
            if (match < 0)
            {
                return false;
            }

            // A partner can be used only once. Otherwise two planks side by side on one board
            // would both match a single plank on the other, whose second plank could stand
            // anywhere.
            free.RemoveAt(match);
        }

        return true;
    }
}
