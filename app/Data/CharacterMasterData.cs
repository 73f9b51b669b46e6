using System.Text.Json;

namespace App.Data;

/// <summary>One collectable character: its name in every language and its portrait. Id 1 is owned from the start.</summary>
public sealed class CharacterMasterData : IMasterDataBase, IJsonRow
{
    public const string SpritePath = "Assets/Art-resource/Character/chr_{0:D4}.png";

    private int m_Id;

    private string? m_JapaneseName;

    private string? m_EnglishName;

    private string? m_ChineseName;

    private string? m_RussianName;

    private string? m_GermanName;

    /// <summary>
    /// Resource path of the portrait; set by the authoring tool. The same path names the look description the
    /// portrait is drawn from (see <see cref="CharacterLook"/>).
    /// </summary>
    private string? m_Icon;

    public int Id => m_Id;

    /// <summary>The name in the current player's language.</summary>
    public string? Name => GetName();

    public string? Icon => m_Icon;

    public string? GetName() => GetName(DataAccess.CurrentLanguage);

    public string? GetName(LanguageType language) => language switch
    {
        LanguageType.Japanese => m_JapaneseName,
        LanguageType.Chinese => m_ChineseName,
        LanguageType.Russian => m_RussianName,
        LanguageType.German => m_GermanName,
        _ => m_EnglishName,
    };

    bool IJsonRow.ReadMember(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("m_Id"u8))
        {
            m_Id = JsonCells.ReadInt(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_JapaneseName"u8))
        {
            m_JapaneseName = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_EnglishName"u8))
        {
            m_EnglishName = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_ChineseName"u8))
        {
            m_ChineseName = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_RussianName"u8))
        {
            m_RussianName = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_GermanName"u8))
        {
            m_GermanName = JsonCells.ReadString(ref reader);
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
        m_JapaneseName = data.Get<string>("JapaneseName");
        m_EnglishName = data.Get<string>("EnglishName");
        m_ChineseName = data.Get<string>("ChineseName");
        m_RussianName = data.Get<string>("RussianName");
        m_GermanName = data.Get<string>("GermanName");
    }
}
