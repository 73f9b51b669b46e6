using System.Text.Json;

namespace App.Data;

/// <summary>One stage board: its id names the board resource, and the background it is built with.</summary>
public sealed class StageMasterData : IMasterDataBase, IJsonRow
{
    private int m_Id;

    private int m_BgId;

    public int Id => m_Id;

    public int BgId => m_BgId;

    bool IJsonRow.ReadMember(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("m_Id"u8))
        {
            m_Id = JsonCells.ReadInt(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_BgId"u8))
        {
            m_BgId = JsonCells.ReadInt(ref reader);
            return true;
        }

        return false;
    }

    public void UpdateData(Dictionary<string, string> data)
    {
        m_Id = data.Get<int>("Id");
        m_BgId = data.Get<int>("BgId");
    }
}
