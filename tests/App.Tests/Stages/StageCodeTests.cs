/*
 * Checks that a stage survives the trip into a shareable text code and back, and that bad codes
 * are refused with the right fault. A code is the prefix followed by base64url of a version byte,
 * the deflated stage JSON and a four-byte checksum. Forge and Seal rebuild that format by hand, so
 * a test can spoil one layer and leave the others valid. Decode supplies the object kinds from the
 * shipped table, which lets these tests run without booting the game data.
 */
using System.Buffers.Text;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace App.Tests.Stages;

public sealed class StageCodeTests : IDisposable
{
    private const string Start = "{\"i\":1001,\"t\":0,\"x\":-150,\"y\":425,\"a\":0}";
    private const string Goal = "{\"i\":1002,\"t\":0,\"x\":180,\"y\":-390,\"a\":0}";
    /// <summary>
    /// Coordinates are whole hundredths of a world unit and angles whole degrees; "ro" holds start
    /// and goal, "lo" the fixed parts and "io" the inventory.
    /// </summary>
    private const string Example = "{\"i\":2,\"ro\":[" + Start + "," + Goal + "],\"lo\":[],\"io\":[{\"i\":3,\"t\":1,\"x\":25,\"y\":0,\"a\":90}]}";

    /// <summary>
    /// Read once for the class and handed to the decoder as its test for a known kind.
    /// </summary>
    private static readonly HashSet<int> s_Kinds = ReadKinds();

    private readonly MemoryLogSink m_Log = new();

    /// <summary>
    /// The sink list is shared through Debug, so Dispose must remove this sink or each test would
    /// leave one behind.
    /// </summary>
    public StageCodeTests() => Debug.AddSink(m_Log);

    public void Dispose() => Debug.RemoveSink(m_Log);

    private static HashSet<int> ReadKinds()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Data", "StageObjectMaster.json")));
        return [.. doc.RootElement.GetProperty("Items").EnumerateArray().Select(row => row.GetProperty("m_Id").GetInt32())];
    }

    private static bool Decode(string? code, out StageData? stage, out string reason, out StageCodeFault fault) =>
        StageCode.TryDecode(code, s_Kinds.Contains, out stage, out reason, out fault);

    /// <summary>
    /// Throws on unreadable JSON, so a slip in the test data shows up here and not as a decoder
    /// failure.
    /// </summary>
    private static StageData Stage(string json) => StageData.FromJson(json) ?? throw new ArgumentException("not a stage: " + json);

    /// <summary>A code in the wire format with any version and any inner bytes, its checksum right.</summary>
    private static string Forge(byte version, byte[] text)
    {
        using var packed = new MemoryStream();
        packed.WriteByte(version);
        // The deflate stream writes its last bytes only when disposed, so this block has to end
        // before ToArray is called.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(text);
        }

        return Seal(packed.ToArray());
    }

    /// <summary>
    /// The checksum is the first four bytes of the SHA-256 over the version byte and the packed
    /// data, not over the JSON, so it can be right even when the content inside is nonsense.
    /// </summary>
    private static string Seal(byte[] body) => StageCode.Prefix + Base64Url.EncodeToString([.. body, .. SHA256.HashData(body)[..4]]);

    private static string Objects(params string[] entries) => string.Join(",", entries);

    public static TheoryData<string> Stages()
    {
        // The hand-written stages cover a normal board, one with empty lists, and one at the
        // edges: x of -320 and 320, y of -500 and 550, angles of 360 and 355, with the goal listed
        // before the start.
        var data = new TheoryData<string>
        {
            Example,
            "{\"i\":1,\"ro\":[" + Start + "," + Goal + "],\"lo\":[],\"io\":[]}",
            "{\"i\":10,\"ro\":[" + Goal + "," + Start + "],\"lo\":[{\"i\":1,\"t\":0,\"x\":-320,\"y\":-500,\"a\":360},{\"i\":2,\"t\":0,\"x\":320,\"y\":550,\"a\":0}]," +
                "\"io\":[{\"i\":4,\"t\":1,\"x\":-5,\"y\":-5,\"a\":355},{\"i\":5,\"t\":1,\"x\":0,\"y\":0,\"a\":5}]}",
        };

        // Every published stage shipped with the game travels as a code too.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Data", "EveryoneStageMaster.json")));
        foreach (var row in doc.RootElement.GetProperty("Items").EnumerateArray())
        {
            // The raw JSON of the nested stage is passed on, spacing included; the test compares
            // stages after rewriting them, so formatting does not matter.
            data.Add(row.GetProperty("m_StageData").GetRawText());
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_stage_comes_back_from_its_code_unchanged(string json)
    {
        var stage = Stage(json);

        var code = StageCode.Encode(stage);

        Assert.StartsWith("PLK1-", code, StringComparison.Ordinal);
        // Skips the five characters of the prefix and checks that the rest can stand in a URL
        // unescaped.
        Assert.All(code[5..], c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_', "not URL-safe: " + c));
        Assert.True(Decode(code, out var back, out var reason, out var fault), reason);
        Assert.Equal(StageCodeFault.None, fault);
        Assert.Equal(stage.ToJson(), back!.ToJson());
        // Encoding the decoded stage again must give the identical code, so the same stage does
        // not end up with two different codes.
        Assert.Equal(code, StageCode.Encode(back));
    }

    [Fact]
    public void A_code_wrapped_and_padded_by_a_chat_program_still_reads()
    {
        var code = StageCode.Encode(Stage(Example));
        // Breaks the code every 16 characters, so the decoder has to drop white space inside the
        // text as well as around it.
        var wrapped = "  " + string.Join("\r\n", code.Chunk(16).Select(c => new string(c))) + "\n\t";

        Assert.True(Decode(wrapped, out var back, out var reason, out _), reason);
        Assert.Equal(Stage(Example).ToJson(), back!.ToJson());
    }

    [Fact]
    public void A_busy_board_still_makes_a_short_code()
    {
        // Every part is legal, since the code must also decode: n = 0 gives kind 1 at (-300, -480)
        // with angle 0, and n = 39 gives kind 4 at (285, 495) with angle 195.
        var parts = Enumerable.Range(0, 40).Select(n => "{\"i\":" + (1 + (n % 9)) + ",\"t\":" + (n % 2) + ",\"x\":" + ((n * 15) - 300) + ",\"y\":" + ((n * 25) - 480) + ",\"a\":" + (n * 5 % 360) + "}");
        var stage = Stage("{\"i\":3,\"ro\":[" + Start + "," + Goal + "],\"lo\":[" + Objects([.. parts.Take(20)]) + "],\"io\":[" + Objects([.. parts.Skip(20)]) + "]}");

        var code = StageCode.Encode(stage);

        // Base64 makes the packed bytes a third longer, so the code is shorter than the JSON only
        // if deflate saves more than that.
        Assert.True(code.Length < stage.ToJson().Length, code.Length + " >= " + stage.ToJson().Length);
        Assert.True(Decode(code, out _, out var reason, out _), reason);
    }

    /// <summary>
    /// Each row is a label, a code and the fault it must give. Rows about content are sealed with a
    /// correct checksum, so that they are not refused as merely damaged.
    /// </summary>
    public static TheoryData<string, string, StageCodeFault> DamagedCodes()
    {
        var good = StageCode.Encode(Stage(Example));
        var middle = good.Length / 2;
        // Swaps the middle character for 'A', or for 'B' if it is 'A' already. The text therefore
        // always changes yet stays within the alphabet, which makes this a checksum failure and
        // not a foreign code.
        var flipped = good[..middle] + (good[middle] == 'A' ? 'B' : 'A') + good[(middle + 1)..];
        var inside = (string body) => Forge(1, Encoding.UTF8.GetBytes(body));
        // Takes the bodies of the three lists, so a row can break one rule while the rest of the
        // stage stays valid.
        var stage = (string ro, string lo, string io) => inside("{\"i\":1,\"ro\":[" + ro + "],\"lo\":[" + lo + "],\"io\":[" + io + "]}");
        var both = Start + "," + Goal;
        // The position rows lie one step past values that the round-trip stages use: 321 against
        // 320, 551 against 550, -501 against -500. Likewise 360 is a legal angle while 365 is not.
        // In the last row the parts alone number MaxObjects, and start and goal take the total two
        // over.
        return new TheoryData<string, string, StageCodeFault>
        {
            { "empty", "", StageCodeFault.Empty },
            { "blank", " \r\n ", StageCodeFault.Empty },
            { "100 KB", StageCode.Prefix + new string('A', 100 * 1024), StageCodeFault.TooLong },
            { "truncated", good[..^6], StageCodeFault.Damaged },
            { "prefix only", StageCode.Prefix, StageCodeFault.Damaged },
            { "one character changed", flipped, StageCodeFault.Damaged },
            { "foreign text", "https://example.com/stage?id=4", StageCodeFault.NotACode },
            { "bad alphabet", StageCode.Prefix + "abc+/def==", StageCodeFault.NotACode },
            { "newer version prefix", "PLK2-" + good[5..], StageCodeFault.UnknownVersion },
            { "newer version byte", Forge(2, Encoding.UTF8.GetBytes(Example)), StageCodeFault.UnknownVersion },
            { "not deflate", Seal([1, 0xFF, 0xFF, 0xFF, 0x00, 0x13]), StageCodeFault.Damaged },
            { "inflates past the limit", Forge(1, Encoding.UTF8.GetBytes(new string(' ', 1_000_000) + Example)), StageCodeFault.Damaged },
            { "not json", inside("stage!"), StageCodeFault.NotAStage },
            { "an array", inside("[1,2,3]"), StageCodeFault.NotAStage },
            { "text after the stage", inside(Example + "{}"), StageCodeFault.NotAStage },
            { "invalid utf-8", Forge(1, [.. Encoding.UTF8.GetBytes("{\"i\":1,\"ro\":[],\"x\":\""), 0xC3, 0x28, (byte)'"', (byte)'}']), StageCodeFault.NotAStage },
            { "unknown kind", stage(both, "{\"i\":999,\"t\":0,\"x\":0,\"y\":0,\"a\":0}", ""), StageCodeFault.NotAllowed },
            { "unknown kind in the inventory", stage(both, "", "{\"i\":-1,\"t\":1,\"x\":0,\"y\":0,\"a\":0}"), StageCodeFault.NotAllowed },
            { "right of the board", stage(both, "{\"i\":1,\"t\":0,\"x\":321,\"y\":0,\"a\":0}", ""), StageCodeFault.NotAllowed },
            { "above the board", stage(both, "", "{\"i\":1,\"t\":1,\"x\":0,\"y\":551,\"a\":0}"), StageCodeFault.NotAllowed },
            { "below the board", stage(both, "", "{\"i\":1,\"t\":1,\"x\":0,\"y\":-501,\"a\":0}"), StageCodeFault.NotAllowed },
            { "start off the board", stage("{\"i\":1001,\"t\":0,\"x\":-9000,\"y\":0,\"a\":0}," + Goal, "", ""), StageCodeFault.NotAllowed },
            { "angle off the step", stage(both, "{\"i\":1,\"t\":0,\"x\":0,\"y\":0,\"a\":7}", ""), StageCodeFault.NotAllowed },
            { "angle past a turn", stage(both, "{\"i\":1,\"t\":0,\"x\":0,\"y\":0,\"a\":365}", ""), StageCodeFault.NotAllowed },
            { "negative angle", stage(both, "{\"i\":1,\"t\":0,\"x\":0,\"y\":0,\"a\":-5}", ""), StageCodeFault.NotAllowed },
            { "unknown edit type", stage(both, "{\"i\":1,\"t\":4,\"x\":0,\"y\":0,\"a\":0}", ""), StageCodeFault.NotAllowed },
            { "no goal", stage(Start, "", ""), StageCodeFault.NotAllowed },
            { "two starts", stage(Start + "," + Start + "," + Goal, "", ""), StageCodeFault.NotAllowed },
            { "a plank among start and goal", stage(both + ",{\"i\":1,\"t\":0,\"x\":0,\"y\":0,\"a\":0}", "", ""), StageCodeFault.NotAllowed },
            { "a goal among the parts", stage(both, Goal, ""), StageCodeFault.NotAllowed },
            { "too many objects", stage(both, Objects([.. Enumerable.Repeat("{\"i\":1,\"t\":0,\"x\":0,\"y\":0,\"a\":0}", StageCode.MaxObjects)]), ""), StageCodeFault.NotAllowed },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedCodes))]
    public void A_damaged_or_foreign_code_is_refused_with_a_reason(string name, string code, StageCodeFault expected)
    {
        var ok = Decode(code, out var stage, out var reason, out var fault);

        Assert.False(ok, name);
        // A refused code must not hand out a half-read stage, even when the fault was found only
        // after the JSON had been parsed.
        Assert.Null(stage);
        Assert.Equal(expected, fault);
        Assert.False(string.IsNullOrWhiteSpace(reason), name);
        // Decoding the same code a second time must give the same refusal in the same words.
        Assert.True(StageCode.TryDecode(code, s_Kinds.Contains, out _, out var again, out _) == false && again == reason);
    }

    [Fact]
    public void Without_the_loaded_master_every_code_is_refused()
    {
        // This overload takes no kind test and depends on the loaded master. Nothing here boots
        // it, so even a valid code is refused, with a reason that says so.
        Assert.False(StageCode.TryDecode(StageCode.Encode(Stage(Example)), out var stage, out var reason));
        Assert.Null(stage);
        Assert.Contains("not loaded", reason, StringComparison.Ordinal);
    }
}
