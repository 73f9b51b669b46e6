using System.Text.Json.Serialization;

namespace App;

/// <summary>One collectable character: its name in every language and its portrait. Id 1 is owned from the start.</summary>
public sealed class CharacterMasterData : IMasterDataBase
{
    public const string SpritePath = "Assets/Art-resource/Character/chr_{0:D4}.png";

    [JsonInclude]
    private int m_Id;

    [JsonInclude]
    private string? m_JapaneseName;

    [JsonInclude]
    private string? m_EnglishName;

    [JsonInclude]
    private string? m_ChineseName;

    [JsonInclude]
    private string? m_RussianName;

    [JsonInclude]
    private string? m_GermanName;

    /// <summary>
    /// Resource path of the portrait; set by the authoring tool. The same path names the look description the
    /// portrait is drawn from (see <see cref="CharacterLook"/>).
    /// </summary>
    [JsonInclude]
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
