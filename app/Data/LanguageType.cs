namespace App.Data;

/// <summary>The interface languages. Every per-language choice treats a value outside these as English.</summary>
public enum LanguageType
{
    Japanese = 0,
    English = 1,
    Chinese = 2,
    Russian = 3,
    German = 4,
}
