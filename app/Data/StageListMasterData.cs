using System.Text.Json;
using Engine;

namespace App.Data;

/// <summary>One position of the official stage sequence (ids run 1 to N without gaps) and the board played there.</summary>
public sealed class StageListMasterData : IMasterDataBase, IJsonRow
{
    private int m_Id;

    private int m_GroupId;

    private int m_StageId;

    public int Id => m_Id;

    public int GroupId => m_GroupId;

    public int StageId => m_StageId;

    public static Color GetGroupColor(int groupId) => GroupColor(UIStyle.Palette, groupId);

    public static Color GetGroupOutlineColor(int groupId) => GroupColor(UIStyle.GroupOutlines, groupId);

    public Color GetGroupColor() => GetGroupColor(m_GroupId);

    public Color GetGroupOutlineColor() => GetGroupOutlineColor(m_GroupId);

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

    // A group the palette does not know reads as an empty colour code, which is logged and shows white.
    private static Color GroupColor(IReadOnlyList<Color> colors, int groupId) =>
        groupId >= 1 && groupId <= colors.Count ? colors[groupId - 1] : string.Empty.ToColor();
}
