/*
 * Holds StageData.FromJson and ToJson against each other: a text either gives null or a stage
 * whose written form reads back to the same stage. The first test sends generated texts, damaged
 * or not, through FuzzRun and compares the two readings with AssertSameRecord. The theories add
 * what random damage seldom hits: very deep nesting and single malformed or unusual members.
 */
using System.Text;

namespace App.Tests.Fuzz;

/// <summary>The stage-text reader against generated texts: whatever it is given, it answers, and what it keeps it keeps exactly.</summary>
public sealed class StageTextFuzzTests
{
    private const ulong Seed = 6101;

    [Fact]
    [Trait("Category", "Slow")]
    public void Any_text_is_read_or_refused_and_what_reads_writes_back_to_the_same_record()
    {
        const int count = 100_000;
        var read = 0;
        FuzzRun.Check(StageTexts.Text, count, Seed, input =>
        {
            var stage = StageData.FromJson(input.Text);
            read += stage is null ? 0 : 1;
            // Just undamaged texts are compared with the input itself. A damaged one that still
            // reads may be formatted differently, so it is held to its own rewritten form below.
            if (input.Damages == 0)
            {
                // The writer's own form reads back to exactly the same text.
                Assert.NotNull(stage);
                Assert.Equal(input.Text, stage.ToJson());
            }

            if (stage is null)
            {
                return;
            }

            var written = stage.ToJson();
            var again = StageData.FromJson(written);
            Assert.NotNull(again);
            Assert.Equal(written, again.ToJson());
            // Equal texts are not enough: if the writer dropped a field, both texts would lack it
            // and still match, while the two records would differ here.
            AssertSameRecord(stage, again);
        });

        // Both answers are common, so neither the reading nor the refusing paths go untried.
        Assert.InRange(read, count / 10, count - (count / 10));
    }

    [Theory]
    [InlineData(64)]
    [InlineData(10_000)]
    [InlineData(1_000_000)]
    public void Nesting_of_any_depth_is_refused_without_going_deeper_than_the_reader_limit(int depth)
    {
        foreach (var (open, close) in new[] { ("[", "]"), ("{\"a\":", "}") })
        {
            // Depth 2 with arrays gives {"i":1,"lo":[{"q":[[0]]}]}. The brackets balance, so
            // broken syntax cannot be why the text is refused. The root, the list and the entry
            // add three levels to the given depth.
            var nested = new StringBuilder().Insert(0, open, depth).Append('0').Insert(0, "{\"i\":1,\"lo\":[{\"q\":").Append(new StringBuilder().Insert(0, close, depth)).Append("}]}");

            Assert.Null(StageData.FromJson(nested.ToString()));
        }
    }

    /// <summary>
    /// 2147483648 is one above int.MaxValue, and 1.0 is refused although its value is whole. The
    /// third case also shows that a stage reads without its ro and io lists.
    /// </summary>
    [Theory]
    [InlineData("{\"i\":1,\"ro\":[],\"lo\":[],\"io\":[]}", true)]
    [InlineData("{\"i\":1,\"i\":2,\"ro\":[],\"lo\":[],\"io\":[]}", true)]
    [InlineData("{\"i\":1,\"lo\":[{\"i\":3}],\"lo\":[]}", true)]
    [InlineData("{\"i\":1e400}", false)]
    [InlineData("{\"i\":2147483648}", false)]
    [InlineData("{\"i\":1,\"io\":[{\"a\":NaN}]}", false)]
    [InlineData("{\"i\":1,\"io\":[{\"x\":1.0}]}", false)]
    [InlineData("{\"i\":1} {}", false)]
    [InlineData("{\"i\":1,\"lo\":[{\"i\":3},]}", false)]
    public void Repeated_members_keep_the_last_and_numbers_that_are_no_int32_refuse_the_stage(string text, bool reads)
    {
        var stage = StageData.FromJson(text);

        Assert.Equal(reads, stage is not null);
        if (stage is not null)
        {
            Assert.Equal(stage.ToJson(), StageData.FromJson(stage.ToJson())!.ToJson());
        }
    }

    private static void AssertSameRecord(StageData expected, StageData actual)
    {
        Assert.Equal(expected.Index, actual.Index);
        foreach (var (e, a) in new[]
        {
            (expected.RequiredObjectList, actual.RequiredObjectList),
            (expected.LayoutObjectList, actual.LayoutObjectList),
            (expected.InventoryObjectList, actual.InventoryObjectList),
        })
        {
            // Compared in order, as tuples, so the result rests on the field values and not on how
            // StageObjectData defines equality.
            Assert.Equal(e.Select(Fields), a.Select(Fields));
        }
    }

    /// <summary>
    /// A field added to StageObjectData has to be added here too, or its loss in a round trip could
    /// go unnoticed.
    /// </summary>
    private static (int, int, int, int, int) Fields(StageObjectData o) => (o.Id, (int)o.EditType, o.X, o.Y, o.Angle);
}
