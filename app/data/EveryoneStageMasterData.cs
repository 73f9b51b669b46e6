/*
 * Carries one player stage as a table row, filled from JSON through the marked private fields or
 * from sheet cells by UpdateData, and read through getters.
 */
using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>One published player stage: its difficulty group, author, title and layout.</summary>
public sealed class EveryoneStageMasterData : IMasterDataBase
{
    [JsonInclude]
    private int m_Id;

    [JsonInclude]
    private int m_GroupId;

    [JsonInclude]
    private string? m_UserName;

    [JsonInclude]
    private string? m_UserId;

    [JsonInclude]
    private string? m_Title;

    [JsonInclude]
    private StageData? m_StageData;

    public int Id => m_Id;

    /// <summary>1 Easy, 2 Normal, 3 Hard.</summary>
    public int GroupId => m_GroupId;

    public string? UserName => m_UserName;

    public string? UserId => m_UserId;

    public string? Title => m_Title;

    public StageData? StageData => m_StageData;

    /// <summary>
    /// Borrows the official list's palette, so group 2 gives #F8A055 here as well.
    /// </summary>
    public Color GetGroupColor() => StageListMasterData.GetGroupColor(m_GroupId);

    public void UpdateData(Dictionary<string, string> data)
    {
        m_Id = data.Get<int>("Id");
        m_GroupId = data.Get<int>("GroupId");
        m_UserName = data.Get<string>("UserName");
        m_UserId = data.Get<string>("UserId");
        m_Title = data.Get<string>("Title");
        // The layout cell is itself JSON text, parsed here so that the row holds a StageData
        // object and not the text.
        m_StageData = StageData.FromJson(data.Get<string>("StageData"));
    }
}
