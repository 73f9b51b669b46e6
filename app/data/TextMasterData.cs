using System.Text.Json.Serialization;
using Engine;

namespace App;

/// <summary>One interface text in the five languages, found by its key.</summary>
public sealed class TextMasterData : IMasterDataBase
{
    private static readonly HashSet<string> s_ReportedMissingKeys = new(StringComparer.Ordinal);

    [JsonInclude]
    private int m_Id;

    [JsonInclude]
    private string? m_Key;

    [JsonInclude]
    private string? m_Japanese;

    [JsonInclude]
    private string? m_English;

    [JsonInclude]
    private string? m_Chinese;

    [JsonInclude]
    private string? m_Russian;

    [JsonInclude]
    private string? m_German;

    public int Id => m_Id;

    public string? Key => m_Key;

    /// <summary>The text for the key in the current player's language.</summary>
    public static string Get(string key) => Get(key, DataAccess.CurrentLanguage);

    /// <summary>
    /// The text for the key in the given language; the first row with the key wins. A key without a row is an
    /// authoring fault: it is reported once and the key itself is shown, so the screen still says something.
    /// </summary>
    public static string Get(string key, LanguageType type)
    {
        var row = DataAccess.FindText(key);
        if (row is null)
        {
            ReportMissing(key);
            return key;
        }

        return row.GetText(type) ?? string.Empty;
    }

    public string? GetText(LanguageType type) => type switch
    {
        LanguageType.Japanese => m_Japanese,
        LanguageType.Chinese => m_Chinese,
        LanguageType.Russian => m_Russian,
        LanguageType.German => m_German,
        _ => m_English,
    };

    public void UpdateData(Dictionary<string, string> data)
    {
        m_Id = data.Get<int>("Id");
        m_Key = data.Get<string>("Key");
        m_Japanese = data.Get<string>("Japanese");
        m_English = data.Get<string>("English");
        m_Chinese = data.Get<string>("Chinese");
        m_Russian = data.Get<string>("Russian");
        m_German = data.Get<string>("German");
    }

    private static void ReportMissing(string key)
    {
        lock (s_ReportedMissingKeys)
        {
            if (!s_ReportedMissingKeys.Add(key))
            {
                return;
            }
        }

        Debug.LogWarning("[TextMaster] No text for key \"" + key + "\"; showing the key instead.");
    }
}
