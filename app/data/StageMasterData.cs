using System.Text.Json.Serialization;

namespace App;

/// <summary>One stage board: its id names the board resource, and the background it is built with.</summary>
public sealed class StageMasterData : IMasterDataBase
{
    [JsonInclude]
    private int m_Id;

    [JsonInclude]
    private int m_BgId;

    public int Id => m_Id;

    public int BgId => m_BgId;

    public void UpdateData(Dictionary<string, string> data)
    {
        m_Id = data.Get<int>("Id");
        m_BgId = data.Get<int>("BgId");
    }
}
