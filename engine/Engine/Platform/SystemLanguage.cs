namespace Engine;

/// <summary>The language the operating system is set to.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Japanese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Russian,
    German,
    French,
    Spanish,
    Italian,
    Portuguese,
    Korean,
    Dutch,
    Polish,
    Turkish,
    Ukrainian,
    Other,
}
