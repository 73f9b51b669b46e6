/*
 * Boots a data store on the shipped tables and checks the rows it hands out. xUnit builds a new
 * instance for each test case, so each case has its own environment and boot, and a log cleared
 * just before that boot. The tests read rows through m_Master; PlaceholdersOf reduces a text to
 * its placeholder numbers so that languages can be compared, and AllTexts gathers the texts for
 * the font check.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using Engine.UI;

namespace App.Tests.Data;

/// <summary>Checks the shipped tables themselves: they load cleanly, hold what the code relies on, and can be drawn.</summary>
public sealed partial class GameTablesTests : IDisposable
{
    private readonly DataTestEnvironment m_Env = new();
    private readonly IMasterDataHandler m_Master;

    public GameTablesTests()
    {
        m_Master = m_Env.Boot().Master!;
    }

    public void Dispose() => m_Env.Dispose();

    /// <summary>
    /// Finds a format item and captures its number alone: {0}, {1,5} and {0:D4} give 0, 1 and 0.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// A set, because a translation may reorder or repeat the numbers: "{1} / {0} / {1}" gives 0
    /// and 1, the same as "{0} {1}".
    /// </summary>
    private static SortedSet<int> PlaceholdersOf(string text) =>
        [.. Placeholder().Matches(text).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture))];

    /// <summary>
    /// The text and name checks cover the languages listed here, so a further language is checked
    /// only once it is added.
    /// </summary>
    private static readonly LanguageType[] s_Languages =
        [LanguageType.Japanese, LanguageType.English, LanguageType.Chinese, LanguageType.Russian, LanguageType.German];

    [Fact]
    public void The_shipped_tables_load_without_a_complaint()
    {
        // The environment clears the log before the boot, so these lines come from the load
        // itself.
        Assert.DoesNotContain(m_Env.Log.Lines, l => l.Severity >= LogSeverity.Warning);
        Assert.NotEmpty(m_Master.Get<StageMasterData>()!);
        Assert.NotNull(m_Master.Get<EveryoneStageMasterData>());
    }

    /// <summary>
    /// The number is how many different placeholders the text must use, counted from {0}. The keys
    /// are listed by hand, so a key newly used in code needs its own entry here.
    /// </summary>
    [Theory]
    [InlineData("APP_NAME", 0)]
    [InlineData("BUTTON_YES", 0)]
    [InlineData("BUTTON_NO", 0)]
    [InlineData("AD_BUTTON_WATCH", 0)]
    [InlineData("AD_BUTTON_NO_WATCH", 0)]
    [InlineData("NO_AD_TITLE", 0)]
    [InlineData("NO_AD_MESSAGE", 0)]
    [InlineData("REVIEW_TITLE", 0)]
    [InlineData("REVIEW_MESSAGE", 0)]
    [InlineData("INGAME_TOP_STAGE_FORMAT", 1)]
    [InlineData("INGAME_TOP_EDIT_STAGE_FORMAT", 1)]
    [InlineData("INGAME_TOP_EVERYONE_STAGE_FORMAT", 2)]
    [InlineData("INGAME_HINT_TITLE", 0)]
    [InlineData("INGAME_HINT_MESSAGE", 0)]
    [InlineData("INGAME_HINT_BUTTON_YES", 0)]
    [InlineData("INGAME_SKIP_TITLE", 0)]
    [InlineData("INGAME_SKIP_MESSAGE_FORMAT", 1)]
    [InlineData("INGAME_SKIP_BUTTON_YES", 0)]
    [InlineData("INGAME_TUTORIAL_DRAG", 0)]
    [InlineData("INGAME_TUTORIAL_PLAY", 0)]
    [InlineData("INGAME_TUTORIAL_STOP", 0)]
    [InlineData("NEW_CHARACTER_GET_TITLE", 0)]
    [InlineData("NEW_CHARACTER_GET_MESSAGE", 0)]
    [InlineData("NEW_CHARACTER_GET_BUTTON_YES", 0)]
    [InlineData("NEW_CHARACTER_RESULT_MESSAGE_FORMAT", 1)]
    [InlineData("OUTGAME_EVERYONESTAGE_ITEM_AUTHOR_FORMAT", 1)]
    [InlineData("OUTGAME_EVERYONESTAGE_SORT_DESCENDING", 0)]
    [InlineData("OUTGAME_EVERYONESTAGE_SORT_ASCENDING", 0)]
    [InlineData("OUTGAME_EVERYONESTAGE_ALLCLEAR", 0)]
    [InlineData("OUTGAME_EVERYONESTAGE_MESSAGE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_NO_TITLE_TITLE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_NO_TITLE_MESSAGE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_CONFIRM_TITLE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_CONFIRM_FORMAT", 2)]
    [InlineData("OUTGAME_STAGEEDIT_EXTENSION_TITLE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_EXTENSION_MESSAGE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_EXTENSION_BUTTON_YES", 0)]
    [InlineData("OUTGAME_STAGEEDIT_DELETE_TITLE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_DELETE_MESSAGE", 0)]
    [InlineData("OUTGAME_CONTACT_CATEGORY_OPINION", 0)]
    [InlineData("OUTGAME_CONTACT_CATEGORY_ISSUE", 0)]
    [InlineData("OUTGAME_CONTACT_SEND_CONFIRM_TITLE", 0)]
    [InlineData("OUTGAME_CONTACT_SEND_CONFIRM_MESSAGE", 0)]
    [InlineData("OUTGAME_CONTACT_SUBJECT_FORMAT", 1)]
    [InlineData("OUTGAME_CONTACT_BODY_FORMAT", 5)]
    [InlineData("OUTGAME_STAGEEDIT_SEND_FAILED_TITLE", 0)]
    [InlineData("OUTGAME_STAGEEDIT_SEND_FAILED_MESSAGE", 0)]
    [InlineData("OUTGAME_USERNAME_UNSUPPORTED_TITLE", 0)]
    [InlineData("OUTGAME_USERNAME_UNSUPPORTED_MESSAGE", 0)]
    [InlineData("OUTGAME_USERNAME_BLANK_MESSAGE", 0)]
    [InlineData("LINK_OPEN_FAILED_TITLE", 0)]
    [InlineData("LINK_OPEN_FAILED_FORMAT", 1)]
    [InlineData("DESKTOP_ALREADY_RUNNING_FORMAT", 1)]
    [InlineData("DESKTOP_DATA_FOLDER_UNUSABLE_FORMAT", 2)]
    public void Every_key_the_code_asks_for_has_a_text_in_each_language_with_its_placeholders(string key, int placeholders)
    {
        var row = m_Master.Get<TextMasterData>()!.FirstOrDefault(r => r.Key == key);

        Assert.NotNull(row);
        // 2 gives the set 0, 1, so a text with {0} and {2} fails; 0 gives an empty set, so a stray
        // placeholder in a plain text fails as well.
        var expected = new SortedSet<int>(Enumerable.Range(0, placeholders));
        foreach (var language in s_Languages)
        {
            var text = row.GetText(language);
            Assert.False(string.IsNullOrWhiteSpace(text), key + " has no " + language + " text");
            Assert.Equal(expected, PlaceholdersOf(text));
        }
    }

    [Fact]
    public void Every_text_row_is_complete_unique_and_formats_in_every_language()
    {
        var rows = m_Master.Get<TextMasterData>()!;

        Assert.Equal(rows.Length, rows.Select(r => r.Key).Distinct(StringComparer.Ordinal).Count());
        foreach (var row in rows)
        {
            // At least two parts joined by single underscores, the first starting with a letter:
            // APP_NAME passes, APP and APP__NAME do not.
            Assert.Matches("^[A-Z][A-Z0-9]*(_[A-Z0-9]+)+$", row.Key);
            var english = PlaceholdersOf(row.GetText(LanguageType.English)!);
            // One argument per different number, so the numbers must run from 0 without a gap: {0}
            // and {2} would give two arguments, and string.Format throws on the 2.
            var args = Enumerable.Range(0, english.Count).Select(n => (object)("arg" + n)).ToArray();
            foreach (var language in s_Languages)
            {
                var text = row.GetText(language);
                Assert.False(string.IsNullOrWhiteSpace(text), row.Key + " has no " + language + " text");
                Assert.Equal(english, PlaceholdersOf(text));
                // Without arguments the text is not formatted, so a lone brace, on which
                // string.Format would throw, is allowed there.
                if (args.Length > 0)
                {
                    var formatted = string.Format(CultureInfo.InvariantCulture, text, args);
                    // Looking for each argument in the result catches an escaped item: {{0}}
                    // matches the pattern but is printed as {0}, and arg0 does not appear.
                    Assert.All(args, a => Assert.Contains((string)a, formatted, StringComparison.Ordinal));
                }
            }
        }
    }

    [Fact]
    public void The_characters_start_with_id_1_and_each_has_five_names_and_a_look()
    {
        var rows = m_Master.Get<CharacterMasterData>()!;

        Assert.True(rows.Length >= 12);
        Assert.Equal(1, rows[0].Id);
        foreach (var language in s_Languages)
        {
            var names = rows.Select(r => r.GetName(language)).ToArray();
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
            Assert.Equal(names.Length, names.Distinct(StringComparer.Ordinal).Count());
        }

        foreach (var row in rows)
        {
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, "Character/chara_{0:D4}", row.Id), row.Icon);
            Assert.NotNull(CharacterLook.Load(row.Icon));
            // The look is parsed again as plain JSON so that each member whose name ends in Color
            // is checked, a newly added one included.
            using var look = JsonDocument.Parse(Resources.Load<TextAsset>(row.Icon!)!.Text);
            foreach (var member in look.RootElement.EnumerateObject().Where(m => m.Name.EndsWith("Color", StringComparison.Ordinal)))
            {
                var text = member.Value.GetString();
                var optional = member.Name is "m_BellyColor" or "m_CheekColor";
                Assert.True((optional && text == "") || Color.TryParseHtml(text, out _), row.Icon + " " + member.Name + " = " + text);
            }
        }

        // Checked after the loop, so that a warning raised while loading a look counts as well as
        // one from the boot.
        Assert.DoesNotContain(m_Env.Log.Lines, l => l.Severity >= LogSeverity.Warning);
    }

    [Fact]
    public void The_object_kinds_are_start_goal_and_fifteen_kinds_unlocked_in_rising_order()
    {
        var rows = m_Master.Get<StageObjectMasterData>()!;

        // Order counts: start and goal come first with 1001 and 1002, then 1 to 15, seventeen rows
        // in all.
        Assert.Equal([1001, 1002, .. Enumerable.Range(1, 15)], rows.Select(r => r.Id));
        var unlocks = rows.Skip(2).Select(r => r.UnlockStage).ToArray();
        Assert.Equal(0, unlocks[0]);
        // Equal to its own sorted copy means the values do not fall; equal neighbours pass, as in
        // 0, 3, 3, 5.
        Assert.Equal(unlocks.Order(), unlocks);
        Assert.InRange(unlocks[^1], 35, 45);
        Assert.All(rows, r => Assert.False(string.IsNullOrWhiteSpace(r.Name)));
    }

    [Fact]
    public void The_stage_sequence_is_dense_and_names_known_boards()
    {
        var list = m_Master.Get<StageListMasterData>()!;

        // Row n must carry id n: ids 1, 2, 4 fail, and so do 2, 1, 3.
        Assert.Equal(Enumerable.Range(1, list.Length), list.Select(r => r.Id));
        Assert.All(list, r => Assert.True(m_Master.Has<StageMasterData>(r.StageId)));
        Assert.All(list, r => Assert.InRange(r.GroupId, 1, 5));
    }

    [Fact]
    public void Every_text_of_every_table_can_be_drawn_with_the_shipped_font()
    {
        var loaded = Fonts.ReadCodePoints(Path.Combine(Resources.ContentRoot, "Fonts", "codepoints.txt")).ToHashSet();
        // Collects the misses instead of stopping at the first, so one failure lists them
        // together; the set drops repeats of a character within the same text.
        var missing = new SortedSet<string>(StringComparer.Ordinal);

        foreach (var text in AllTexts())
        {
            // Runes, not chars: a character outside the basic plane is two chars but one code
            // point, and the font list is compared by code point.
            foreach (var rune in text.EnumerateRunes())
            {
                if (rune.Value >= 0x20 && !loaded.Contains(rune.Value))
                {
                    missing.Add(string.Format(CultureInfo.InvariantCulture, "U+{0:X4} '{1}' in \"{2}\"", rune.Value, rune, text));
                }
            }
        }

        Assert.Empty(missing);
    }

    // Every text field of every row of the six tables, found by reflection so a new column cannot be forgotten.
    private IEnumerable<string> AllTexts()
    {
        // Columns are found by reflection, tables are not: a new table has to be added to this
        // list.
        IEnumerable<object> rows =
        [
            .. m_Master.Get<StageMasterData>()!, .. m_Master.Get<StageListMasterData>()!, .. m_Master.Get<StageObjectMasterData>()!,
            .. m_Master.Get<CharacterMasterData>()!, .. m_Master.Get<TextMasterData>()!, .. m_Master.Get<EveryoneStageMasterData>()!,
        ];
        foreach (var row in rows)
        {
            // GetFields leaves out the private fields of a base class, so a text column moved into
            // one would drop out of the check.
            foreach (var field in row.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public))
            {
                // m_Icon holds a resource path, not text to draw; the type pattern also drops null
                // fields.
                if (field.FieldType == typeof(string) && field.Name != "m_Icon" && field.GetValue(row) is string text)
                {
                    yield return text;
                }
            }
        }
    }
}
