using System.Globalization;
using System.Text.Json;

namespace App.Data;

/// <summary>One kind of stage object: its name, the stage that unlocks it in the editor, and its icon.</summary>
public sealed class StageObjectMasterData : IMasterDataBase, IJsonRow
{
    public const int StartId = 1001;
    public const int GoalId = 1002;
    public const string SpritePath = "Assets/Art-resource/StageObject/Icon/obj_{0:D4}.png";
    public const string ObjectPathFormat = "InGame/StageObject/obj_{0:D4}";
    public const string HintObjectPathFormat = "InGame/HintObject/hint_{0:D4}";

    private int m_Id;

    private string? m_Name;

    private int m_UnlockStage;

    /// <summary>Resource path of the inventory icon; set by the authoring tool, never by the import.</summary>
    private string? m_Icon;

    public int Id => m_Id;

    public bool IsStartPoint => m_Id == StartId;

    public bool IsGoal => m_Id == GoalId;

    /// <summary>Start and goal: every stage needs both.</summary>
    public bool IsRequired => m_Id is StartId or GoalId;

    public string ResourcePath => GetResourcePath(m_Id);

    public string? Name => m_Name;

    public int UnlockStage => m_UnlockStage;

    public string? Icon => m_Icon;

    public static string GetResourcePath(int id) => string.Format(CultureInfo.InvariantCulture, ObjectPathFormat, id);

    public static string GetHintResourcePath(int id) => string.Format(CultureInfo.InvariantCulture, HintObjectPathFormat, id);

    bool IJsonRow.ReadMember(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("m_Id"u8))
        {
            m_Id = JsonCells.ReadInt(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_Name"u8))
        {
            m_Name = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_UnlockStage"u8))
        {
            m_UnlockStage = JsonCells.ReadInt(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_Icon"u8))
        {
            m_Icon = JsonCells.ReadString(ref reader);
            return true;
        }

        return false;
    }

    /// <summary>The authoring tool's way to set the icon; the sheet import never touches it.</summary>
    public void SetIcon(string? path) => m_Icon = path;

    public void UpdateData(Dictionary<string, string> data)
    {
        m_Id = data.Get<int>("Id");
        m_Name = data.Get<string>("Name");
        m_UnlockStage = data.Get<int>("UnlockStage");
    }
}
