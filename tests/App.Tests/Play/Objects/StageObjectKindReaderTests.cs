/*
 * Holds StageObjectKindReader against System.Text.Json: the shipped kind, player and background
 * files go through both, and the results must match. Two further theories feed ReadKind small
 * inline texts, one set in loose but accepted spelling and one set that must be refused.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App.Tests.Play.Objects;

/// <summary>
/// The hand-written reader of the board's content files reads every shipped file exactly as a general serializer
/// with the same rules does, and refuses a value of the wrong kind (null too, where the game needs a value).
/// </summary>
public sealed class StageObjectKindReaderTests
{
    // The rules the files were written for: names in any case, comments, trailing commas, enumerations by name.
    private static readonly JsonSerializerOptions s_General = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>
    /// Gives one test case per file. Paths are relative to the content root, so case names do not
    /// depend on the machine's folders, and the ordinal sort fixes their order.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        var root = Resources.ContentRoot;
        foreach (var dir in new[] { "InGame/StageObject", "InGame/Player", "InGame/Bg" })
        {
            foreach (var file in Directory.GetFiles(Path.Combine(root, dir), "*.json").Order(StringComparer.Ordinal))
            {
                data.Add(Path.GetRelativePath(root, file));
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void Every_shipped_file_reads_as_the_general_serializer_reads_it(string file)
    {
        var json = File.ReadAllText(Path.Combine(Resources.ContentRoot, file));
        // The folder in the relative path picks the reader and the matching type; what is neither
        // StageObject nor Player is read as a background. The casts to object give the three pairs
        // a common type.
        var (mine, general) = file.Contains("StageObject", StringComparison.Ordinal)
            ? ((object)StageObjectKindReader.ReadKind(json), (object)JsonSerializer.Deserialize<StageObjectKind>(json, s_General)!)
            : file.Contains("Player", StringComparison.Ordinal)
                ? (StageObjectKindReader.ReadPlayer(json), JsonSerializer.Deserialize<PlayerSpec>(json, s_General)!)
                : (StageObjectKindReader.ReadBackground(json), JsonSerializer.Deserialize<BgSpec>(json, s_General)!);
        // Writing both objects back with the same options compares them property by property,
        // nested ones included, without needing an Equals on the types.
        Assert.Equal(JsonSerializer.Serialize(general, s_General), JsonSerializer.Serialize(mine, s_General));
    }

    [Theory]
    [InlineData("{\"ID\":4,\"Rotate\":\"rotationhalf\",\"M_ISKINEMATIC\":true,}")]
    [InlineData("{ /* authored by hand */ \"id\":4, \"rotate\":2, \"m_IsKinematic\":true }")]
    public void Names_in_any_case_comments_trailing_commas_and_enumerations_by_number_are_read(string json)
    {
        var kind = StageObjectKindReader.ReadKind(json);
        Assert.Equal(4, kind.Id);
        // Both spellings lead here: the name "rotationhalf" in lower case and the number 2.
        Assert.Equal(StageObject.RotateType.RotationHalf, kind.Rotate);
        Assert.True(kind.IsKinematic);
    }

    /// <summary>
    /// The cases cover a wrong root, a fraction or a quoted number for an integer, an enumeration
    /// given as a quoted digit or an undefined number, nulls, and faults deep inside look, part and
    /// keys. The last, 1e39, is valid JSON but exceeds the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"id\":1.5}")]
    [InlineData("{\"id\":\"1\"}")]
    [InlineData("{\"rotate\":\"1\"}")]
    [InlineData("{\"rotate\":77}")]
    [InlineData("{\"look\":[{\"size\":\"big\"}]}")]
    [InlineData("{\"look\":[{\"points\":[1,2]}]}")]
    [InlineData("{\"look\":[3]}")]
    [InlineData("{\"body\":null}")]
    [InlineData("{\"colliders\":null}")]
    [InlineData("{\"gimmick\":{\"type\":\"Balloon\",\"part\":{\"look\":{}}}}")]
    [InlineData("{\"gimmick\":{\"idle\":{\"tracks\":[{\"keys\":[[0,\"x\"]]}]}}}")]
    [InlineData("{\"look\":[{\"radius\":1e39}]}")]
    public void A_value_of_the_wrong_kind_is_refused_with_a_json_fault(string json) =>
        Assert.ThrowsAny<JsonException>(() => StageObjectKindReader.ReadKind(json));
}
