using System.Globalization;
using System.Text;
using System.Text.Json;
using CsCheck;

namespace App.Tests.Fuzz;

/// <summary>
/// The stage server's published list against generated answers: rows of stages the editor could make and of any
/// records at all, with titles, names and numbers of every kind, and the same answers damaged. Nothing a server sends
/// may throw, and no row the game keeps may break a rule a pasted code is held to.
/// </summary>
public sealed class PublishedListFuzzTests
{
    private const ulong Seed = 9202;

    private static readonly Func<int, bool> s_IsKnownKind = id => id is StageObjectMasterData.StartId or StageObjectMasterData.GoalId || Array.IndexOf(StageTexts.Kinds, id) >= 0;

    private static Gen<string> Texts { get; } = Gen.Frequency(
        (4, Gen.String[Gen.Char.AlphaNumeric, 1, 20]),
        (1, Gen.String),
        (1, Gen.Int[60, 200].Select(n => new string('W', n))),
        (1, Gen.OneOf(Gen.Const(string.Empty), Gen.Const("  "), Gen.Const("a\nb"), Gen.Const("\u0007"), Gen.Const("../x"), Gen.Const("\uD800"))));

    private static Gen<long> Numbers { get; } = Gen.Frequency(
        (6, Gen.Long[1, 20_000]),
        (1, Gen.Long),
        (1, Gen.OneOf(Gen.Const(0L), Gen.Const(-1L), Gen.Const((long)int.MaxValue + 1), Gen.Const(4L))));

    private static Gen<string> Rows { get; } = Gen.Select(
        Gen.Select(Numbers, Gen.Frequency((6, Gen.Long[1, 3]), (1, Numbers)), Numbers, Gen.Frequency((6, Gen.Long[0, 1000]), (1, Numbers))),
        Gen.Select(Texts, Texts, Gen.Frequency((4, Gen.Const("0b1acd468fe9079eeadfe73523b5c9f8")), (1, Texts))),
        Gen.Frequency((3, StageTexts.EditorStage.Select(s => s.Text)), (1, StageTexts.FullStage.Select(s => s.Text)), (2, StageTexts.Text.Select(t => t.Text))),
        Gen.Bool,
        (numbers, texts, stage, asObject) =>
        {
            // The stage as an object where it is JSON at all, else as a string, as a server may send either.
            var stageValue = asObject && IsJson(stage) ? stage : Quote(stage);
            return string.Create(
                CultureInfo.InvariantCulture,
                $"{{\"id\":{numbers.Item1},\"group\":{numbers.Item2},\"version\":{numbers.Item3},\"clears\":{numbers.Item4},\"title\":{Quote(texts.Item1)},\"userName\":{Quote(texts.Item2)},\"userId\":{Quote(texts.Item3)},\"stage\":{stageValue}}}");
        });

    private static Gen<string> Answers { get; } = Gen.Frequency(
        (3, Rows.Array[0, 8].Select(Answer)),
        (3, Gen.Select(Rows.Array[1, 6], Gen.Int[1, 4], Gen.Int, (rows, n, seed) => StageTexts.Mutate(Answer(rows), n, new Random(seed)))),
        (1, Gen.String));

    [Fact]
    [Trait("Category", "Slow")]
    public void No_answer_throws_and_every_row_kept_keeps_the_rules()
    {
        var kept = 0;
        var refused = 0;
        FuzzRun.Check(Answers, 20_000, Seed, json =>
        {
            var answer = PublishedRows.ReadAnswer(json, s_IsKnownKind, out var reason);
            if (answer is null)
            {
                Assert.NotEmpty(reason);
                refused++;
                return;
            }

            Assert.Equal(answer.Rows.Count, answer.Rows.Select(r => r.Row.Id).Distinct().Count());
            foreach (var row in answer.Rows)
            {
                var data = row.Row;
                Assert.InRange(data.Id, 1, int.MaxValue);
                Assert.InRange(data.GroupId, 1, PublishedRows.MaxGroupId);
                Assert.True(row.Version >= 1 && row.Clears >= 0);
                Assert.InRange(data.Title!.Trim().Length, 1, PublishedRows.MaxTitleLength);
                Assert.InRange(data.UserName!.Trim().Length, 1, PublishedRows.MaxUserNameLength);
                Assert.DoesNotContain(data.Title + data.UserName, char.IsControl);
                Assert.All(data.UserId!, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c == '-'));
                Assert.Null(StageCode.FindRuleBreak(data.StageData!, s_IsKnownKind));
                // What is kept is a stage a pasted code of it would give.
                Assert.True(StageCode.TryDecode(StageCode.Encode(data.StageData!), s_IsKnownKind, out _, out var why, out _), why);
                kept++;
            }
        });

        Assert.True(kept > 1000 && refused > 1000, "kept " + kept + " rows, refused " + refused + " answers");
    }

    private static string Answer(string[] rows) => "{\"version\":30,\"more\":false,\"stages\":[" + string.Join(',', rows) + "]}";

    private static bool IsJson(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 32 });
            return true;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException)
        {
            return false;
        }
    }

    // Every character outside printable ASCII escaped, lone surrogates too: a server's writer may send any of them.
    private static string Quote(string text)
    {
        var sb = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            if (c is '"' or '\\')
            {
                sb.Append('\\').Append(c);
            }
            else if (c < ' ' || c > '~')
            {
                sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                sb.Append(c);
            }
        }

        return sb.Append('"').ToString();
    }
}
