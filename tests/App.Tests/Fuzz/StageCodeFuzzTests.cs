/*
 * Feeds StageCode.TryDecode codes that the generator has tagged with the outcome they must have,
 * and checks that answer, stage, reason and fault agree. Inputs start from StageCode.Encode, from
 * random text, or from Forge, which puts a matching checksum around any bytes. Every accepted
 * stage also goes through AssertEditorCouldMake. The damaging helpers draw from a Random built on
 * a generated seed, so FuzzRun can replay an input by its index. Two further tests cover the size
 * limits: the fullest stage must fit and an oversized one must be refused.
 */
using System.Buffers.Text;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using CsCheck;

namespace App.Tests.Fuzz;

/// <summary>
/// Pasted stage codes against generated input: codes of stages the editor could make, the same codes damaged, random
/// text, and codes forged with a correct checksum around a stage text that is damaged or breaks the editor's rules.
/// </summary>
public sealed class StageCodeFuzzTests
{
    private const ulong Seed = 9201;
    /// <summary>
    /// The Base64Url characters plus four that lie outside that set (+ / = .), so random codes mix
    /// valid and invalid characters.
    /// </summary>
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_+/=.";

    private static readonly Func<int, bool> s_IsKnownKind = id => id is StageObjectMasterData.StartId or StageObjectMasterData.GoalId || Array.IndexOf(StageTexts.Kinds, id) >= 0;

    private enum Expect
    {
        Accept,
        Refuse,
        /// <summary>
        /// For forged texts that may or may not still be a valid stage. Either answer passes, but
        /// an accepted stage must still meet the editor's rules.
        /// </summary>
        Either,
    }

    /// <summary>
    /// Stage is the text the decoded stage must write back, and is null unless the input must be
    /// accepted. The overlong codes gain from half of MaxCodeLength up to twice it. In the last
    /// entry just version 1 is accepted, so nearly all of its inputs test the refusal of other
    /// versions.
    /// </summary>
    private static Gen<(string Code, Expect Expect, string? Stage)> Codes { get; } = Gen.Frequency(
        (2, StageTexts.EditorStage.Select(s => (StageCode.Encode(StageData.FromJson(s.Text)!), Expect.Accept, (string?)s.Text))),
        (1, Gen.Select(StageTexts.EditorStage, Gen.Int, (s, seed) => (Wrap(StageCode.Encode(StageData.FromJson(s.Text)!), new Random(seed)), Expect.Accept, (string?)s.Text))),
        (4, Gen.Select(StageTexts.EditorStage, Gen.Int, (s, seed) => (ChangeOne(StageCode.Encode(StageData.FromJson(s.Text)!), new Random(seed)), Expect.Refuse, (string?)null))),
        (2, Gen.Select(StageTexts.EditorStage, Gen.Int[1, 3], Gen.Int, (s, n, seed) => (Damage(StageCode.Encode(StageData.FromJson(s.Text)!), n, new Random(seed)), Expect.Refuse, (string?)null))),
        (1, Gen.String.Select(s => (s, Expect.Refuse, (string?)null))),
        (1, Gen.OneOf(Gen.Const(string.Empty), Gen.Const(" \n\t"), Gen.Const(StageCode.Prefix), Gen.Const("PLK2-AQID"))
            .Select(s => (s, Expect.Refuse, (string?)null))),
        (1, Gen.Select(StageTexts.EditorStage, Gen.Int[1, 4], (s, n) => (StageCode.Encode(StageData.FromJson(s.Text)!) + new string('A', (StageCode.MaxCodeLength * n) / 2), Expect.Refuse, (string?)null))),
        (1, Gen.Char[Alphabet].Array[0, 600].Select(c => (StageCode.Prefix + new string(c), Expect.Refuse, (string?)null))),
        (3, StageTexts.Text.Select(t => (Forge(1, Deflate(Encoding.UTF8.GetBytes(t.Text))), Expect.Either, (string?)null))),
        (1, StageTexts.AnyRecord.Select(s => (Forge(1, Deflate(Encoding.UTF8.GetBytes(s.Text))), Expect.Either, (string?)null))),
        (1, Gen.Byte.Array[0, 300].Select(b => (Forge(1, b), Expect.Refuse, (string?)null))),
        (1, Gen.Select(Gen.Byte, StageTexts.EditorStage, (v, s) => (Forge(v, Deflate(Encoding.UTF8.GetBytes(s.Text))), v == 1 ? Expect.Accept : Expect.Refuse, v == 1 ? s.Text : null))));

    [Fact]
    [Trait("Category", "Slow")]
    public void Any_pasted_text_is_accepted_only_as_a_stage_the_editor_could_make_and_refused_with_a_reason_otherwise()
    {
        // None is counted as well, so the closing check over all enum values also demands that
        // some input was accepted.
        var seen = new Dictionary<StageCodeFault, int>();
        FuzzRun.Check(Codes, 100_000, Seed, input =>
        {
            var ok = StageCode.TryDecode(input.Code, s_IsKnownKind, out var stage, out var reason, out var fault);
            seen[fault] = seen.GetValueOrDefault(fault) + 1;

            Assert.Equal(ok, fault == StageCodeFault.None);
            Assert.Equal(ok, stage is not null);
            Assert.Equal(ok, reason.Length == 0);
            switch (input.Expect)
            {
                case Expect.Accept:
                    Assert.True(ok, reason);
                    Assert.Equal(input.Stage, stage!.ToJson());
                    break;
                case Expect.Refuse:
                    Assert.False(ok, "accepted " + stage?.ToJson());
                    break;
            }

            if (stage is not null)
            {
                AssertEditorCouldMake(stage);
            }
        }, input => input.Code);

        // Every way of refusing was reached, so a generator that stops producing some kind of input is noticed.
        Assert.All(Enum.GetValues<StageCodeFault>(), f => Assert.True(seen.GetValueOrDefault(f) > 0, "no input was refused as " + f));
    }

    /// <summary>
    /// MaxObjects and MaxCodeLength are separate limits, and this test ties them together: raising
    /// the first or lengthening the format can push a full stage past the second. Packed size
    /// depends on the content, hence many generated stages instead of one.
    /// </summary>
    [Fact]
    public void A_stage_with_as_many_objects_as_a_stage_may_hold_still_fits_in_a_code_that_is_accepted() =>
        FuzzRun.Check(StageTexts.FullStage, 300, Seed + 1, record =>
        {
            Assert.Equal(StageCode.MaxObjects, record.Count);
            var code = StageCode.Encode(StageData.FromJson(record.Text)!);

            Assert.InRange(code.Length, 1, StageCode.MaxCodeLength);
            Assert.True(StageCode.TryDecode(code, s_IsKnownKind, out var stage, out var reason, out _), reason);
            Assert.Equal(record.Text, stage!.ToJson());
        }, r => r.Text);

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void An_inflation_bomb_with_a_good_checksum_is_refused_without_being_unpacked(int megabytes)
    {
        // Zeros deflate to roughly a thousandth of their size, so 1 MiB becomes about 1 KB and the
        // real size shows only on inflating.
        var bomb = Forge(1, Deflate(new byte[megabytes * 1024 * 1024], CompressionLevel.SmallestSize));

        Assert.False(StageCode.TryDecode(bomb, s_IsKnownKind, out _, out var reason, out var actual));
        Assert.Equal(StageCodeFault.Damaged, actual);
        // The fault alone does not say that size was the ground for refusing, so the reason text
        // is checked too.
        Assert.Contains("larger than", reason, StringComparison.Ordinal);
    }

    // The stage rules stated apart from the decoder: one start and one goal among the required objects, known kinds
    // elsewhere, every object inside the layout area, turned by a multiple of 5 degrees.
    private static void AssertEditorCouldMake(StageData stage)
    {
        Assert.InRange(stage.RequiredObjectList.Count + stage.LayoutObjectList.Count + stage.InventoryObjectList.Count, 2, StageCode.MaxObjects);
        // Sorted before comparing, so the two may come in either order. This relies on StartId
        // being the smaller id; a missing, repeated or foreign entry fails.
        Assert.Equal([StageObjectMasterData.StartId, StageObjectMasterData.GoalId], stage.RequiredObjectList.Select(o => o.Id).Order());
        foreach (var o in stage.RequiredObjectList.Concat(stage.LayoutObjectList).Concat(stage.InventoryObjectList))
        {
            Assert.True(s_IsKnownKind(o.Id));
            Assert.InRange((int)o.EditType, 0, 1);
            Assert.InRange(o.X, -320, 320);
            Assert.InRange(o.Y, -500, 550);
            Assert.InRange(o.Angle, 0, 360);
            Assert.Equal(0, o.Angle % 5);
        }

        Assert.DoesNotContain(stage.LayoutObjectList.Concat(stage.InventoryObjectList), o => o.Id is StageObjectMasterData.StartId or StageObjectMasterData.GoalId);
    }

    // Chat programs break long lines and pad what is pasted; the code inside is still the same code.
    private static string Wrap(string code, Random r)
    {
        var sb = new StringBuilder(code);
        // One to five insertions at any position, the prefix and both ends included. The no-break
        // and ideographic spaces mean that dropping ASCII whitespace alone would not be enough.
        for (var n = r.Next(1, 6); n > 0; n--)
        {
            sb.Insert(r.Next(sb.Length + 1), new[] { " ", "\n", "\r\n", "\t", "\u00A0", "\u3000" }[r.Next(6)]);
        }

        return sb.ToString();
    }

    private static string ChangeOne(string code, Random r)
    {
        var at = r.Next(code.Length);
        char c;
        do
        {
            // One time in four any UTF-16 unit from 0x21 up, otherwise a character from Alphabet.
            // Drawing the old character again would leave the code intact and wrongly expected to
            // be refused; whitespace is redrawn because the decoder has to tolerate it.
            c = r.Next(4) == 0 ? (char)r.Next(0x21, 0x10000) : Alphabet[r.Next(Alphabet.Length)];
        }
        while (c == code[at] || char.IsWhiteSpace(c));

        return code[..at] + c + code[(at + 1)..];
    }

    private static string Damage(string code, int count, Random r)
    {
        for (var n = 0; n < count; n++)
        {
            var at = r.Next(code.Length);
            code = r.Next(3) switch
            {
                // Cut short, as a chat program's preview does.
                0 => code[..at],
                1 => code.Insert(at, Piece(code, r)),
                _ => code.Remove(at, 1),
            };

            // Cutting at 0 empties the code, and Remove(0, 1) on an empty string would throw in
            // the next round.
            if (code.Length == 0)
            {
                break;
            }
        }

        return code;
    }

    /// <summary>
    /// Copies one to four characters of the code itself, fewer near its end, so the insertion looks
    /// plausible. A piece that is all whitespace becomes "A", since inserted whitespace would not
    /// count as damage.
    /// </summary>
    private static string Piece(string code, Random r)
    {
        var from = r.Next(code.Length);
        var piece = code.Substring(from, Math.Min(1 + r.Next(4), code.Length - from)).Trim();
        return piece.Length > 0 ? piece : "A";
    }

    private static byte[] Deflate(byte[] text, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var packed = new MemoryStream();
        // The inner using must close before ToArray, because DeflateStream writes its final block
        // on disposal; leaveOpen keeps packed usable afterwards.
        using (var deflate = new DeflateStream(packed, level, leaveOpen: true))
        {
            deflate.Write(text);
        }

        return packed.ToArray();
    }

    // A code with a correct checksum around any body: it reaches the inflater and the stage reader, which a damaged
    // code never does.
    private static string Forge(byte version, byte[] packed)
    {
        // Lays out the version byte, the packed bytes, then the first 4 bytes of the SHA-256 over
        // both. 300 packed bytes make a 305-byte payload and 407 characters after the prefix. As
        // the hash covers the version, a foreign version still has a matching checksum and must be
        // refused for the version itself.
        var body = new byte[packed.Length + 1];
        body[0] = version;
        packed.CopyTo(body, 1);
        var payload = new byte[body.Length + 4];
        body.CopyTo(payload, 0);
        SHA256.HashData(body).AsSpan(0, 4).CopyTo(payload.AsSpan(body.Length));
        return StageCode.Prefix + Base64Url.EncodeToString(payload);
    }
}
