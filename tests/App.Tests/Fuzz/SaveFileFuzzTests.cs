/*
 * Writes generated JSON texts straight to the path of a save key, loads them through the save
 * store and checks that whatever loads stays the same over another save and load. Each test pairs
 * a key and a record type with a generator of well-formed files. Run mixes in damaged copies and
 * counts the texts that read, while AssertRoundTrip does the file work for one text. The inputs of
 * a test share one environment and one file, so each input overwrites what the one before left
 * there.
 */
using System.Globalization;
using System.Text;
using CsCheck;

namespace App.Tests.Fuzz;

/// <summary>
/// The two save files' readers against generated files: well-formed ones with any values, and damaged copies. No
/// exception escapes a read, and what reads is written back to a file that reads to the same object.
/// </summary>
public sealed class SaveFileFuzzTests : IDisposable
{
    private const ulong Seed = 5301;

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    private readonly DataTestEnvironment m_Env = new();

    public void Dispose() => m_Env.Dispose();

    private static Gen<string> Text { get; } = Gen.String[0, 40];

    private static Gen<string> IntList { get; } = Gen.Int.Array[0, 6].Select(l => "[" + string.Join(",", l) + "]");

    /// <summary>
    /// The two volumes differ on purpose in range: the first takes any float, so Number must cope
    /// with non-finite ones, and the second stays between -1 and 2.
    /// </summary>
    private static Gen<string> UserFiles { get; } = Gen.Select(
        Gen.Select(Text, Text, Gen.Bool, Gen.Bool),
        Gen.Select(Gen.Int, Gen.Int, Gen.Float, Gen.Single[-1f, 2f]),
        Gen.Select(Gen.Int, IntList, IntList, IntList),
        (a, b, c) =>
            "{\"m_UserName\":" + Quote(a.Item1) + ",\"m_UserId\":" + Quote(a.Item2) + ",\"m_IsReviewed\":" + Flag(a.Item3) +
            ",\"m_IsOpenNewsEveryoneStage\":" + Flag(a.Item4) + ",\"m_CharacterId\":" + Number(b.Item1) + ",\"m_ClearStageIndex\":" + Number(b.Item2) +
            ",\"m_BgmVolume\":" + Number(b.Item3) + ",\"m_SeVolume\":" + Number(b.Item4) + ",\"m_Language\":" + Number(c.Item1) +
            ",\"m_SkippedStageIndexList\":" + c.Item2 + ",\"m_ReleasedCharacterIdList\":" + c.Item3 + ",\"m_ClearedEveryoneStageIdList\":" + c.Item4 + "}");

    private static Gen<string> EditFiles { get; } = Gen.Select(
        StageTexts.AnyRecord.Array[0, 4],
        IntList,
        (stages, released) => "{\"m_StageDataList\":[" + string.Join(",", stages.Select(s => s.Text)) + "],\"m_ReleasedStageDataIndexList\":" + released + "}");

    [Fact]
    [Trait("Category", "Slow")]
    public void Any_user_file_reads_or_gives_none_and_what_reads_saves_back_to_the_same_file() =>
        Run<UserData>(UserDataStore.UserDataKey, UserFiles, Seed);

    [Fact]
    [Trait("Category", "Slow")]
    public void Any_edit_stage_file_reads_or_gives_none_and_what_reads_saves_back_to_the_same_file() =>
        Run<EditStageData>(UserDataStore.EditStageDataKey, EditFiles, Seed + 1);

    private void Run<T>(string key, Gen<string> wellFormed, ulong seed)
        where T : class, IJsonRecord<T>
    {
        const int count = 1_000;
        var read = 0;
        FuzzRun.Check(Files(wellFormed), count, seed, text => read += AssertRoundTrip<T>(key, text) ? 1 : 0, t => t);
        // Of 1,000 inputs, 100 to 900 must read. Outside that band the texts would be nearly all
        // good or nearly all broken, and one of the two outcomes would go almost untested.
        Assert.InRange(read, count / 10, count - (count / 10));
    }

    /// <summary>
    /// One text in four stays well formed and the rest take one to three damages. The damage is
    /// seeded from a generated value, so replaying an input damages it the same way.
    /// </summary>
    private static Gen<string> Files(Gen<string> wellFormed) => Gen.Frequency(
        (1, wellFormed),
        (3, Gen.Select(wellFormed, Gen.Int[1, 3], Gen.Int, (text, n, seed) => StageTexts.Mutate(text, n, new System.Random(seed)))));

    private bool AssertRoundTrip<T>(string key, string text)
        where T : class, IJsonRecord<T>
    {
        var file = m_Env.Saves.KeyToFilePath(key);
        // A raw lone surrogate becomes the replacement character, as any editor would save it.
        File.WriteAllBytes(file, s_Utf8.GetBytes(text));
        var data = m_Env.Saves.Load<T>(key);
        // A text that does not load is an accepted outcome, only counted by Run; an exception from
        // Load would fail the input.
        if (data is null)
        {
            return false;
        }

        m_Env.Saves.Save(key, data);
        Assert.Null(m_Env.Saves.CannotSaveReason);
        // The first save, not the generated text, is the reference, since a damaged text that
        // still loads need not match what the writer produces.
        var written = File.ReadAllText(file);
        var again = m_Env.Saves.Load<T>(key);
        Assert.NotNull(again);
        m_Env.Saves.Save(key, again);
        Assert.Equal(written, File.ReadAllText(file));
        return true;
    }

    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            // Escaped as \uXXXX, so lone surrogates reach the reader as escapes the way a hand edit would write them.
            sb.Append(c is '"' or '\\' || char.IsControl(c) || char.IsSurrogate(c) ? "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture) : c);
        }

        return sb.Append('"').ToString();
    }

    private static string Flag(bool b) => b ? "true" : "false";

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// JSON has no literal for NaN or infinity, so these become a number too large for a float,
    /// which keeps the text grammatical.
    /// </summary>
    private static string Number(float f) => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "1e999";
}
