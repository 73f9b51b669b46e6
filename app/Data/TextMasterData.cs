using System.Text.Json;
using Engine;

namespace App.Data;

/// <summary>One interface text in the five languages, found by its key.</summary>
public sealed class TextMasterData : IMasterDataBase, IJsonRow
{
    // Once per running game, so each start (and each game beside it) reports its own missing keys.
    private static readonly RuntimeLocal<HashSet<string>> s_ReportedMissingKeys = new(static () => new HashSet<string>(StringComparer.Ordinal));

    private int m_Id;

    private string? m_Key;

    private string? m_Japanese;

    private string? m_English;

    private string? m_Chinese;

    private string? m_Russian;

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

    bool IJsonRow.ReadMember(ref Utf8JsonReader reader)
    {
        if (reader.ValueTextEquals("m_Id"u8))
        {
            m_Id = JsonCells.ReadInt(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_Key"u8))
        {
            m_Key = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_Japanese"u8))
        {
            m_Japanese = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_English"u8))
        {
            m_English = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_Chinese"u8))
        {
            m_Chinese = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_Russian"u8))
        {
            m_Russian = JsonCells.ReadString(ref reader);
            return true;
        }

        if (reader.ValueTextEquals("m_German"u8))
        {
            m_German = JsonCells.ReadString(ref reader);
            return true;
        }

        return false;
    }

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
        var reported = s_ReportedMissingKeys.Value;
        lock (reported)
        {
            if (!reported.Add(key))
            {
                return;
            }
        }

        Debug.LogWarning("[TextMaster] No text for key \"" + key + "\"; showing the key instead.");
    }
}
