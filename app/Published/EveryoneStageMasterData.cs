/*
 * Holds one published stage, filled in one of three ways: Create takes values that are already
 * checked, ReadMember takes JSON members one at a time, and UpdateData takes a table of text
 * cells. Outside code can only read the values. The layout may be null after reading, and
 * EveryoneStageMaster.OnLoaded drops such rows.
 */
using System.Text.Json;
using Engine;

namespace App.Published;

/// <summary>One published player stage: its difficulty group, author, title and layout.</summary>
public sealed class EveryoneStageMasterData : IMasterDataBase, IJsonRow
{
    private int m_Id;

    private int m_GroupId;

    private string? m_UserName;

    private string? m_UserId;

    private string? m_Title;

    private StageData? m_StageData;

    public int Id => m_Id;

    /// <summary>1 Easy, 2 Normal, 3 Hard.</summary>
    public int GroupId => m_GroupId;

    public string? UserName => m_UserName;

    public string? UserId => m_UserId;

    public string? Title => m_Title;

    public StageData? StageData => m_StageData;

    /// <summary>
    /// The colour comes from the stage list's own lookup, so a group looks the same in both lists.
    /// </summary>
    public Color GetGroupColor() => StageListMasterData.GetGroupColor(m_GroupId);

    /// <summary>A row made from a published-list entry that has passed its checks.</summary>
    internal static EveryoneStageMasterData Create(int id, int groupId, string userName, string userId, string title, StageData stage) => new()
    {
        m_Id = id,
        m_GroupId = groupId,
        m_UserName = userName,
        m_UserId = userId,
        m_Title = title,
        m_StageData = stage,
    };

    /// <summary>
    /// Expects the reader on a member's name. True means the name was known and its value was
    /// handled; false leaves the reader on the name, so the caller must deal with the value.
    /// </summary>
    bool IJsonRow.ReadMember(ref Utf8JsonReader reader)
    {
        // The JSON names carry the "m_" prefix, while UpdateData looks up the same values without
        // it, as "Id".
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

        if (reader.ValueTextEquals("m_UserName"u8))
        {
            m_UserName = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_UserId"u8))
        {
            m_UserId = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_Title"u8))
        {
            m_Title = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_StageData"u8))
        {
            // StageData.Read is given the reader on the value, so it must first step past the
            // name; the JsonCells calls above get it still on the name.
            reader.Read();
            m_StageData = StageData.Read(ref reader, out var reason);
            if (m_StageData is null)
            {
                // An unreadable layout is only logged and the member still counts as handled, so
                // the row keeps its other values with a null StageData.
                Debug.LogWarning("[StageData] Not a stage: " + reason + ".");
            }

            return true;
        }

        return false;
    }

    public void UpdateData(Dictionary<string, string> data)
    {
        m_Id = data.Get<int>("Id");
        m_GroupId = data.Get<int>("GroupId");
        m_UserName = data.Get<string>("UserName");
        m_UserId = data.Get<string>("UserId");
        m_Title = data.Get<string>("Title");
        // Here the layout arrives as JSON text inside a single cell, not as a nested value.
        m_StageData = StageData.FromJson(data.Get<string>("StageData"));
    }
}
