/*
 * Boots the game through StageProof for each test and reads the published rows from its master
 * data, then either plays a stage or compares stages as boards. Row reads Game.Data, so a
 * StageProof has to exist before it is called. For comparison, Board turns a stage into a
 * StageBoardData, the type the official files are parsed into, and SamePuzzle matches two of those
 * by start, fixed parts and inventory.
 */
using System.Numerics;
using System.Text.Json;

namespace App.Tests.Published;

/// <summary>
/// Every published stage is played through the in-game flow as a published stage: the author's recorded poses clear
/// it within the time limit, an empty board does not, and no two of them, nor one of them and an official board, are
/// the same puzzle.
/// </summary>
public sealed class PublishedStageTests
{
    /// <summary>Two objects of one kind closer than this stand in the same place.</summary>
    private const float SamePlace = 0.35f;

    /// <summary>
    /// Ids reads this copy beside the test binaries directly, because xUnit collects theory data
    /// before a test body has booted a game.
    /// </summary>
    private static readonly string s_TablePath = Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "EveryoneStageMaster.json");

    /// <summary>
    /// Yields one test case per row of the table, so a stage added there is played without a change
    /// here.
    /// </summary>
    public static TheoryData<int> Ids()
    {
        var data = new TheoryData<int>();
        using var doc = JsonDocument.Parse(File.ReadAllText(s_TablePath));
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            data.Add(row.GetProperty("m_Id").GetInt32());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void The_authors_solution_clears_and_an_empty_board_does_not(int id)
    {
        // The first half replays the recorded poses. Place takes the index of the piece in the
        // inventory list, so pieces and poses have to be read from the same row in the same order.
        using (var proof = new StageProof())
        {
            var row = Row(id);
            proof.Open(row);
            var pieces = row.StageData!.InventoryObjectList;
            Assert.NotEmpty(pieces);
            for (var i = 0; i < pieces.Count; i++)
            {
                Assert.True(proof.Place(i, pieces[i].Position, pieces[i].Angle), "stage " + id + ": the game refused piece " + i + " at its recorded pose");
            }

            Assert.True(proof.PlayUntilClear() > 0, "stage " + id + " does not clear with its author's solution");
        }

        // A second proof starts the stage afresh, with none of the pieces placed above.
        // PlayUntilClear answers -1 when the stage does not clear, and a positive number when it
        // does.
        using (var proof = new StageProof())
        {
            proof.Open(Row(id));
            Assert.Equal(-1, proof.PlayUntilClear());
        }
    }

    [Fact]
    public void Twenty_stages_spread_over_the_three_groups_with_titles_and_authors_in_several_languages()
    {
        using var proof = new StageProof();
        var rows = Game.Data!.Master!.Get<EveryoneStageMasterData>()!;

        Assert.Equal(20, rows.Length);
        // Comparing the sorted ids with 1 to 20 rules out both gaps and duplicates, which the row
        // count alone would not.
        Assert.Equal(Enumerable.Range(1, 20), rows.Select(r => r.Id).Order());
        foreach (var group in new[] { 1, 2, 3 })
        {
            Assert.True(rows.Count(r => r.GroupId == group) >= 5, "group " + group + " has fewer than five stages");
        }

        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.Title) || string.IsNullOrWhiteSpace(r.UserName) || string.IsNullOrEmpty(r.UserId)));
        // Characters without a script, such as digits and spaces, give null and are dropped before
        // the distinct scripts are counted.
        var scripts = rows.SelectMany(r => r.Title + r.UserName).Select(Script).Where(s => s is not null).Distinct().Count();
        Assert.True(scripts >= 3, "titles and names come in " + scripts + " scripts");
    }

    [Fact]
    public void No_two_published_stages_nor_one_and_an_official_board_are_the_same_puzzle()
    {
        using var proof = new StageProof();
        var published = Game.Data!.Master!.Get<EveryoneStageMasterData>()!.Select(r => Board("published " + r.Id, r.StageData!)).ToList();
        var official = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Resources", "InGame", "Stage"), "Stage_*.json")
            .Select(f => StageBoardData.Parse(File.ReadAllText(f), Path.GetFileNameWithoutExtension(f)))
            .ToList();

        var same = new List<string>();
        for (var a = 0; a < published.Count; a++)
        {
            // Skipping a + 1 compares each published pair once and no stage with itself: 20 stages
            // give 190 pairs. Official boards are compared with published ones but not with one
            // another.
            same.AddRange(published.Skip(a + 1).Concat(official).Where(b => SamePuzzle(published[a], b)).Select(b => published[a].Path + " ~ " + b.Path));
        }

        // Pairs are collected rather than asserted one by one, so a failure names all the matches
        // together.
        Assert.Empty(same);
    }

    [Fact]
    public void The_comparison_tells_a_moved_copy_from_another_puzzle()
    {
        using var proof = new StageProof();
        var stage = Row(1).StageData!;
        // An x of -240 in the JSON becomes -230 in the copy. The first assertion below holds only
        // while such a shift stays under SamePlace once it is read as a position.
        var copy = StageData.FromJson(stage.ToJson().Replace("\"x\":-240", "\"x\":-230", StringComparison.Ordinal))!;
        var other = Row(2).StageData!;

        Assert.True(SamePuzzle(Board("a", stage), Board("b", copy)));
        Assert.False(SamePuzzle(Board("a", stage), Board("c", other)));
    }

    private static EveryoneStageMasterData Row(int id) =>
        Game.Data?.Master?.Find<EveryoneStageMasterData>(id) ?? throw new InvalidOperationException("no published stage " + id);

    // A published stage seen as a board: the goal and the fixed parts stand fixed, the pieces to place at their poses.
    private static StageBoardData Board(string name, StageData stage)
    {
        static StageBoardData.Piece Piece(StageObjectData o) => new(o.Id, o.Position, o.Angle);
        var start = stage.RequiredObjectList.First(o => o.Id == StageObjectMasterData.StartId).Position;
        // From the required objects only the goal joins the fixed parts; the start is passed
        // separately. First throws if a stage has no start.
        var fixedParts = stage.RequiredObjectList.Where(o => o.Id == StageObjectMasterData.GoalId).Concat(stage.LayoutObjectList).Select(Piece).ToList();
        return new StageBoardData(name, 1, start, fixedParts, stage.InventoryObjectList.Select(Piece).ToList());
    }

    /// <summary>
    /// Angles are not compared, so boards whose objects stand in the same places but are turned
    /// differently count as the same puzzle.
    /// </summary>
    private static bool SamePuzzle(StageBoardData a, StageBoardData b) =>
        Vector2.Distance(a.Start, b.Start) < SamePlace
        && SamePlaces(a.FixedObjects, b.FixedObjects)
        && SamePlaces(a.InventoryObjects, b.InventoryObjects);

    /// <summary>
    /// Matches regardless of list order. With equal counts, and each object of a using up one of b,
    /// nothing in b can be left over; two empty lists match.
    /// </summary>
    private static bool SamePlaces(IReadOnlyList<StageBoardData.Piece> a, IReadOnlyList<StageBoardData.Piece> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        var free = b.ToList();
        foreach (var p in a)
        {
            var match = free.FindIndex(q => q.Id == p.Id && Vector2.Distance(q.Position, p.Position) < SamePlace);
            if (match < 0)
            {
                return false;
            }

            // A matched object is taken out so it cannot answer twice: two objects of a on one
            // spot do not both match a single object of b there. The list is a copy, so the board
            // keeps its pieces.
            free.RemoveAt(match);
        }

        return true;
    }

    /// <summary>
    /// The Latin range runs from 'A' to 'z' by code point, so it takes in the few signs between 'Z'
    /// and 'a' but not accented letters such as 'é', which give null.
    /// </summary>
    private static string? Script(char c) => c switch
    {
        >= 'A' and <= 'z' => "Latin",
        >= '\u0400' and <= '\u04FF' => "Cyrillic",
        >= '\u3040' and <= '\u30FF' => "Kana",
        >= '\u4E00' and <= '\u9FFF' => "Han",
        _ => null,
    };
}
