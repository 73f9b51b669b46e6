using System.Numerics;
using System.Text.Json;

namespace Plinkora.Server.Stages;

/// <summary>
/// Whether two stages are the same puzzle although their texts differ: the start, the goal, the fixed parts and the
/// pieces to place stand, kind for kind, within a hair of the same places (a copy nudged a step or two, saved from
/// another slot, or with its objects listed in another order).
/// </summary>
public static class StageLikeness
{
    /// <summary>Two objects of one kind closer than this stand in the same place.</summary>
    public const float SamePlace = 0.35f;

    public static bool SamePuzzle(StageData a, StageData b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return SamePlaces(a.RequiredObjectList, b.RequiredObjectList)
            && SamePlaces(a.LayoutObjectList, b.LayoutObjectList)
            && SamePlaces(a.InventoryObjectList, b.InventoryObjectList, posesMatter: false);
    }

    /// <summary>The stages of a published-stage table, by row id, that read and keep the rules.</summary>
    public static List<(long Id, StageData Stage)> ReadTable(string path, StageRules rules)
    {
        ArgumentNullException.ThrowIfNull(rules);
        var rows = new List<(long, StageData)>();
        if (!File.Exists(path))
        {
            return rows;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var item in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            if (item.TryGetProperty("m_StageData", out var stage) && rules.Check(stage.GetRawText(), out _) is { } data)
            {
                rows.Add((item.GetProperty("m_Id").GetInt64(), data));
            }
        }

        return rows;
    }

    // The pieces to place are compared by kind and count only when poses do not matter: where the author recorded
    // them is the solution, not the puzzle, and another solution of the same board is the same puzzle.
    private static bool SamePlaces(IReadOnlyList<StageObjectData> a, IReadOnlyList<StageObjectData> b, bool posesMatter = true)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        var free = b.ToList();
        foreach (var p in a)
        {
            var match = free.FindIndex(q => q.Id == p.Id && (!posesMatter || Vector2.Distance(q.Position, p.Position) < SamePlace));
            if (match < 0)
            {
                return false;
            }

            free.RemoveAt(match);
        }

        return true;
    }
}
