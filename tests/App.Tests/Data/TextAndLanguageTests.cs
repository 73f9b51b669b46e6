/*
 * These tests pin down how the player's language picks texts and character names, how the device
 * language maps to an interface language, and which callback ActionByLanguage runs. Tests that
 * look up texts go through BootWithTexts, which swaps in small master tables and then boots; the
 * saved user language then steers the lookups. The device-language test needs no boot, because it
 * only sets a static platform value and asks Localization for the result.
 */
using Engine;

namespace App.Tests.Data;

public sealed class TextAndLanguageTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    private void BootWithTexts()
    {
        // The tables are set before Boot so that the master data is loaded from them. Rows 1 and 2
        // share GREETING, so a lookup where the later row won would return "Second" instead of
        // "Hello"; row 3 differs from them only in case.
        m_Env.UseTables(new Dictionary<string, string?>
        {
            ["TextMaster"] = DataTestEnvironment.Table(
                new { m_Id = 1, m_Key = "GREETING", m_Japanese = "こんにちは", m_English = "Hello", m_Chinese = "你好", m_Russian = "Привет", m_German = "Hallo" },
                new { m_Id = 2, m_Key = "GREETING", m_Japanese = "二番目", m_English = "Second", m_Chinese = "第二", m_Russian = "Второй", m_German = "Zweite" },
                new { m_Id = 3, m_Key = "greeting", m_Japanese = "小文字", m_English = "lower", m_Chinese = "小写", m_Russian = "строчные", m_German = "klein" }),
            ["CharacterMaster"] = DataTestEnvironment.Table(
                new { m_Id = 1, m_JapaneseName = "ポム", m_EnglishName = "Pom", m_ChineseName = "波姆", m_RussianName = "Пом", m_GermanName = "Pommi", m_Icon = "Character/chara_0001" }),
        });
        m_Env.Boot();
    }

    /// <summary>
    /// The last two cases cast numbers outside the named languages, 7 and -1, and expect the
    /// English columns, so an unknown language value falls back instead of failing.
    /// </summary>
    [Theory]
    [InlineData(LanguageType.Japanese, "こんにちは", "ポム")]
    [InlineData(LanguageType.English, "Hello", "Pom")]
    [InlineData(LanguageType.Chinese, "你好", "波姆")]
    [InlineData(LanguageType.Russian, "Привет", "Пом")]
    [InlineData(LanguageType.German, "Hallo", "Pommi")]
    [InlineData((LanguageType)7, "Hello", "Pom")]
    [InlineData((LanguageType)(-1), "Hello", "Pom")]
    public void Texts_and_names_follow_the_players_language(LanguageType language, string text, string name)
    {
        BootWithTexts();
        m_Env.User.SaveLanguage(language);
        var character = m_Env.Store!.Master!.Find<CharacterMasterData>(1)!;

        // This overload takes no language, so it must follow the one just saved; the call further
        // down passes the same language explicitly and must agree.
        Assert.Equal(text, TextMasterData.Get("GREETING"));
        Assert.Equal(name, character.Name);
        Assert.Equal(text, TextMasterData.Get("GREETING", language));
    }

    [Fact]
    public void The_first_row_with_a_key_wins_and_keys_are_case_sensitive()
    {
        BootWithTexts();

        Assert.Equal("Hello", TextMasterData.Get("GREETING", LanguageType.English));
        Assert.Equal("lower", TextMasterData.Get("greeting", LanguageType.English));
    }

    [Fact]
    public void A_key_without_a_row_shows_the_key_and_is_reported_once()
    {
        BootWithTexts();
        const string key = "NO_SUCH_KEY_FOR_THIS_TEST";

        Assert.Equal(key, TextMasterData.Get(key));
        Assert.Equal(key, TextMasterData.Get(key, LanguageType.German));

        // Two lookups missed, one in the player's language and one in German, yet a single warning
        // is expected: reporting is per key, not per call or language.
        Assert.Single(m_Env.Log.Lines, l => l.Severity == LogSeverity.Warning && l.Message.Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The three Chinese variants fold into one interface language. French, Ukrainian and Unknown
    /// have no counterpart here and end at English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Japanese, LanguageType.Japanese)]
    [InlineData(SystemLanguage.English, LanguageType.English)]
    [InlineData(SystemLanguage.Chinese, LanguageType.Chinese)]
    [InlineData(SystemLanguage.ChineseSimplified, LanguageType.Chinese)]
    [InlineData(SystemLanguage.ChineseTraditional, LanguageType.Chinese)]
    [InlineData(SystemLanguage.Russian, LanguageType.Russian)]
    [InlineData(SystemLanguage.German, LanguageType.German)]
    [InlineData(SystemLanguage.French, LanguageType.English)]
    [InlineData(SystemLanguage.Ukrainian, LanguageType.English)]
    [InlineData(SystemLanguage.Unknown, LanguageType.English)]
    public void The_device_language_maps_to_an_interface_language(SystemLanguage system, LanguageType expected)
    {
        Platform.SystemLanguage = system;

        Assert.Equal(expected, Localization.GetLanguageType());
    }

    [Theory]
    [InlineData(LanguageType.Japanese, "jp")]
    [InlineData(LanguageType.English, "en")]
    [InlineData(LanguageType.German, "en")]
    [InlineData(LanguageType.Chinese, "en")]
    [InlineData((LanguageType)9, "en")]
    public void ActionByLanguage_gives_the_japanese_action_only_to_japanese(LanguageType language, string expected)
    {
        m_Env.Boot();
        m_Env.User.SaveLanguage(language);
        var called = new List<string>();

        m_Env.User.ActionByLanguage(() => called.Add("jp"), () => called.Add("en"));
        // Null callbacks must be accepted without throwing, and the call adds nothing, so the list
        // still holds one entry.
        m_Env.User.ActionByLanguage(null, null);

        Assert.Equal([expected], called);
    }
}
