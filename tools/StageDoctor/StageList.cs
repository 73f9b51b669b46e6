/*
 * Reads the stage list from the content folder into a dictionary keyed by row id, giving the rest
 * of the tool its way from rows to boards.
 */
using System.Text.Json;
using Engine;

namespace Plinkora.Tools.StageDoctor;

/// <summary>The official stage sequence as shipped: each row's board and colour group.</summary>
internal static class StageList
{
    public static Dictionary<int, (int StageId, int Group)> Load()
    {
        var path = Path.Combine(Resources.ContentRoot, "Data", "StageListMaster.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var rows = new Dictionary<int, (int, int)>();
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            // A repeated id overwrites the earlier row, and a missing property throws.
            rows[row.GetProperty("m_Id").GetInt32()] = (row.GetProperty("m_StageId").GetInt32(), row.GetProperty("m_GroupId").GetInt32());
        }

        return rows;
    }
}
