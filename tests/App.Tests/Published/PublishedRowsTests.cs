/*
 * Feeds hand-made JSON to PublishedRows.ReadAnswer without a running game and checks what it
 * keeps, what it refuses and the reason it gives. There are two levels: a bad row is dropped and
 * counted in Refused while the answer stands, but a bad envelope, or one over the size or item
 * limit, gives null and a reason through the out parameter. Answer and Row write good JSON, and a
 * case spoils one field through the change callback.
 */
using static App.Tests.Published.PublishedWire;

namespace App.Tests.Published;

/// <summary>
/// The published list as the game reads it from a server it does not trust: a hostile row is left out with its reason
/// while the rows around it are kept, and an answer that is not a list is refused whole.
/// </summary>
public sealed class PublishedRowsTests
{
    private const string LoneSurrogate = "@lone-surrogate@";

    /// <summary>
    /// Each entry gives a name, the change that spoils a good row and a piece of the expected
    /// reason. Several pairs separate a coarse limit from an exact one: a title of 100,000
    /// characters is "far too long", one of 65 breaks "at most 64"; ten thousand objects fail on 64
    /// KB, while LayoutOf(200) fails on the count. The id 3,000,000,000 is a whole number but
    /// exceeds the 32-bit maximum of 2,147,483,647. A field set to null is reported as missing.
    /// </summary>
    public static TheoryData<string, Action<Dictionary<string, object?>>, string> HostileRows() => new()
    {
        { "unknown kind", r => r["stage"] = LayoutWith("{\"i\":9999,\"t\":1,\"x\":0,\"y\":0,\"a\":0}"), "kind 9999 is not known" },
        { "pose off the board", r => r["stage"] = LayoutWith("{\"i\":1,\"t\":1,\"x\":90000,\"y\":0,\"a\":0}"), "outside the board" },
        { "angle off the steps", r => r["stage"] = LayoutWith("{\"i\":1,\"t\":1,\"x\":0,\"y\":0,\"a\":7}"), "steps of 5" },
        { "ten thousand objects", r => r["stage"] = LayoutOf(10_000), "larger than 64 KB" },
        { "two hundred and one objects", r => r["stage"] = LayoutOf(200), "at most 200" },
        { "huge title", r => r["title"] = new string('W', 100_000), "far too long" },
        { "long title", r => r["title"] = new string('W', PublishedRows.MaxTitleLength + 1), "at most 64" },
        { "title with a line break", r => r["title"] = "two\nlines", "control character" },
        { "title that is no text", r => r["title"] = LoneSurrogate, "not valid text" },
        { "blank title", r => r["title"] = "   ", "is empty" },
        { "no title", r => r["title"] = null, "\"title\" is missing" },
        { "long author", r => r["userName"] = new string('a', PublishedRows.MaxUserNameLength + 1), "at most 32" },
        { "author id with a slash", r => r["userId"] = "../../etc", "author id" },
        { "group 4", r => r["group"] = 4, "group 4" },
        { "id 0", r => r["id"] = 0, "id is outside" },
        { "id past 32 bits", r => r["id"] = 3_000_000_000L, "id is outside" },
        { "id as text", r => r["id"] = "7", "not a whole number" },
        { "fractional id", r => r["id"] = 7.5, "not a whole number" },
        { "no version", r => r["version"] = null, "\"version\" is missing" },
        { "negative clears", r => r["clears"] = -1, "negative" },
        { "stage not an object", r => r["stage"] = 12, "does not read" },
        { "stage an array", r => r["stage"] = new object[] { new[] { 1 }, new { i = 2 } }, "does not read" },
        { "title an object", r => r["title"] = new { text = new[] { "a" } }, "not a text" },
        { "stage text not a stage", r => r["stage"] = "{\"i\":\"x\"}", "does not read" },
        { "no stage", r => r["stage"] = null, "\"stage\" is missing" },
        { "two starts", r => r["stage"] = System.Text.Json.JsonDocument.Parse("{\"i\":1,\"ro\":[{\"i\":1001,\"t\":0,\"x\":0,\"y\":0,\"a\":0},{\"i\":1001,\"t\":0,\"x\":0,\"y\":0,\"a\":0},{\"i\":1002,\"t\":0,\"x\":0,\"y\":0,\"a\":0}],\"lo\":[],\"io\":[]}").RootElement, "exactly one start" },
    };

    [Theory]
    [MemberData(nameof(HostileRows))]
    public void A_hostile_row_is_left_out_with_its_reason_and_its_neighbours_are_kept(string what, Action<Dictionary<string, object?>> spoil, string reason)
    {
        // The spoiled row stands between two good ones, so a reader that stops at the first bad
        // row loses row 3 and one that refuses everything loses row 1 as well. The replacement
        // changes nothing in cases without the marker.
        var json = Answer(9, Row(1, version: 3), Row(2, version: 4, change: spoil), Row(3, version: 5)).Replace(LoneSurrogate, "\\uD800", StringComparison.Ordinal);

        var answer = PublishedRows.ReadAnswer(json, IsKnownKind, out var refusal);

        Assert.True(answer is not null, what + ": " + refusal);
        Assert.Equal([1, 3], answer.Rows.Select(r => r.Row.Id));
        Assert.Equal(1, answer.Refused);
        Assert.Contains(reason, answer.FirstRefusal, StringComparison.Ordinal);
        // The number is the row's place counted from 1, not its id: the case with id 0 must also
        // be reported as item 2.
        Assert.StartsWith("item 2", answer.FirstRefusal, StringComparison.Ordinal);
        // Taken from the rows, where row 3 has the highest version, and not from the answer's own
        // version of 9.
        Assert.Equal(5, answer.NewestItemVersion);
    }

    /// <summary>
    /// Text that is not one complete JSON value, such as HTML, a cut-off list, a trailing comma or
    /// anything after the closing brace, gets the general reason. JSON that parses but has the
    /// wrong shape gets a reason naming what is wrong: a missing field, a version that is negative
    /// or a text, stages that are no array, or a "more" that is no flag.
    /// </summary>
    [Theory]
    [InlineData("", "empty")]
    [InlineData("<html>502 Bad Gateway</html>", "not a published list")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"version\":3}", "lacks \"stages\"")]
    [InlineData("{\"stages\":[]}", "lacks \"version\"")]
    [InlineData("{\"version\":-1,\"stages\":[]}", "not a version number")]
    [InlineData("{\"version\":\"3\",\"stages\":[]}", "not a version number")]
    [InlineData("{\"version\":3,\"stages\":{}}", "not an array")]
    [InlineData("{\"version\":3,\"stages\":[]} trailing", "not a published list")]
    [InlineData("{\"version\":3,\"stages\":[]}{}", "not a published list")]
    [InlineData("{\"version\":3,\"stages\":[{\"id\":1,", "not a published list")]
    [InlineData("{\"version\":3,\"stages\":[],}", "not a published list")]
    [InlineData("{\"version\":3,\"more\":1,\"stages\":[]}", "not a flag")]
    [InlineData("{\"\\uD800\":1,\"version\":3,\"stages\":[]}", "not a published list")]
    public void An_answer_that_is_not_a_list_is_refused_whole(string json, string reason)
    {
        // Both halves matter: the result is null, and the out parameter says why, so a refusal for
        // the wrong reason fails too.
        Assert.Null(PublishedRows.ReadAnswer(json, IsKnownKind, out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }

    [Fact]
    public void Answers_past_the_size_or_item_limits_are_refused_before_their_rows_are_read()
    {
        // The padding alone is as long as the limit, so the whole text is over it. Apart from its
        // length the JSON is a valid empty list, which leaves size as the only ground for refusal.
        var huge = "{\"version\":1,\"stages\":[],\"pad\":\"" + new string(' ', PublishedRows.MaxAnswerChars) + "\"}";
        Assert.Null(PublishedRows.ReadAnswer(huge, IsKnownKind, out var why));
        Assert.Contains("characters long", why, StringComparison.Ordinal);

        // One row over the limit, 2001 in all, each of them good. Together they must stay below
        // the character limit, or the answer would be refused for its length and the reason below
        // would not match.
        var many = Answer(1, [.. Enumerable.Range(1, PublishedRows.MaxItems + 1).Select(i => (object)Row(i))]);
        Assert.Null(PublishedRows.ReadAnswer(many, IsKnownKind, out why));
        Assert.Contains("more than 2000 items", why, StringComparison.Ordinal);
    }

    [Fact]
    public void A_good_answer_gives_each_id_once_at_its_newest_version_with_its_clears_and_takes_the_stage_as_an_object_too()
    {
        // Id 5 comes twice, at versions 2 and 7, and the later one must win with its own title and
        // its 9 clears. Row 6 carries its stage as a JSON object, and row 7 has a field the reader
        // does not know, which must not cost it its place.
        var json = Answer(
            12,
            Row(5, version: 2, clears: 3, title: "old"),
            Row(5, version: 7, clears: 9, title: "new"),
            Row(6, version: 4, change: r => r["stage"] = System.Text.Json.JsonDocument.Parse(Layout).RootElement),
            Row(7, version: 5, change: r => r["extra"] = new { nested = new[] { 1, 2 } }));

        var answer = PublishedRows.ReadAnswer(json, IsKnownKind, out var why);

        Assert.True(answer is not null, why);
        // The answer's own version is kept as sent, 12, although the newest row is only at 7.
        Assert.Equal(12, answer.Version);
        Assert.Equal(0, answer.Refused);
        Assert.Equal([5, 6, 7], answer.Rows.Select(r => r.Row.Id));
        var five = answer.Rows[0];
        Assert.Equal(("new", 7L, 9L), (five.Row.Title, five.Version, five.Clears));
        // Compared as text, so Layout must be written just as ToJson writes a stage, with the same
        // field order and no spaces.
        Assert.Equal(Layout, answer.Rows[1].Row.StageData!.ToJson());
        Assert.Equal("Author 7", answer.Rows[2].Row.UserName);
    }
}
