/*
 * Ties a place in the official stage order to a board id and a colour group. MasterDataJson fills
 * a row by calling ReadMember at each property name, while UpdateData fills it from sheet cells.
 * The static colour methods need no row, so player stages share them.
 */
using System.Text.Json;
using Engine;

namespace App;

/// <summary>One position of the official stage sequence (ids run 1 to N without gaps) and the board played there.</summary>
public sealed class StageListMasterData : IMasterDataBase, IJsonRow
{
    private static readonly string[] s_GroupColors = ["#FA6E59", "#F8A055", "#FFDB5C", "#81BF8F", "#4897D8"];
    private static readonly string[] s_GroupOutlineColors = ["#E77361", "#E99955", "#F1D267", "#7DB088", "#4B91CA"];

    private int m_Id;

    private int m_GroupId;

    private int m_StageId;

    public int Id => m_Id;

    public int GroupId => m_GroupId;

    public int StageId => m_StageId;

    public static Color GetGroupColor(int groupId) => GroupText(s_GroupColors, groupId).ToColor();

    public static Color GetGroupOutlineColor(int groupId) => GroupText(s_GroupOutlineColors, groupId).ToColor();

    public Color GetGroupColor() => GetGroupColor(m_GroupId);

    public Color GetGroupOutlineColor() => GetGroupOutlineColor(m_GroupId);

    /// <summary>
    /// Expects the reader on a property name. False leaves it there, so the caller can still skip
    /// the member.
    /// </summary>
    bool IJsonRow.ReadMember(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("m_Id"u8))
        {
            m_Id = JsonCells.ReadInt(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_GroupId"u8))
        {
            m_GroupId = JsonCells.ReadInt(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_StageId"u8))
        {
            m_StageId = JsonCells.ReadInt(ref reader);
            return true;
        }

        return false;
    }

    public void UpdateData(Dictionary<string, string> data)
    {
        m_Id = data.Get<int>("Id");
        m_GroupId = data.Get<int>("GroupId");
        m_StageId = data.Get<int>("StageId");
    }

    /// <summary>
    /// Group ids start at 1 and array indexes at 0: group 5 reads index 4, while 0 or 6 gives an
    /// empty string instead of an exception here.
    /// </summary>
    private static string GroupText(string[] colors, int groupId) =>
        groupId >= 1 && groupId <= colors.Length ? colors[groupId - 1] : string.Empty;
}
