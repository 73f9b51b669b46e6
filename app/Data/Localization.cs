/*
 * Reads the platform's language anew on each call and keeps no state.
 */
using Engine;

namespace App.Data;

/// <summary>Maps the device's language to an interface language.</summary>
public static class Localization
{
    /// <summary>
    /// Simplified and traditional Chinese share one result, and a language without an arm becomes
    /// English instead of throwing.
    /// </summary>
    public static LanguageType GetLanguageType() => Platform.SystemLanguage switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => LanguageType.Chinese,
        SystemLanguage.German => LanguageType.German,
        SystemLanguage.Japanese => LanguageType.Japanese,
        SystemLanguage.Russian => LanguageType.Russian,
        _ => LanguageType.English,
    };
}
