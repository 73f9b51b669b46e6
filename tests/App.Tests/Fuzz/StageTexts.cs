using System.Globalization;
using System.Text;
using CsCheck;

namespace App.Tests.Fuzz;

/// <summary>
/// Generators of stage texts: records as the writer writes them (some the editor could have made, some with any
/// numbers at all) and damaged copies of them, the way a save file, a paste or a hand edit goes wrong.
/// </summary>
internal static class StageTexts
{
    /// <summary>The object kinds the shipped master knows besides start and goal.</summary>
    public static readonly int[] Kinds = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15];

    /// <summary>Values of every wrong kind, and numbers a 32-bit reader must refuse.</summary>
    public static readonly string[] BadValues =
    [
        "\"7\"", "null", "true", "false", "[]", "{}", "[1]", "{\"i\":1}", "1e400", "-1e400", "1e309", "NaN", "Infinity",
        "-Infinity", "2147483648", "-2147483649", "99999999999999999999999999999", "1.5", "-0.0", "1E2", "0x10", "+1",
        "01", "\"\\uD800\"", "\"\\uDFFF\"", ".5", "5.", "--1", "1e", "\"\"",
    ];

    /// <summary>Tokens dropped anywhere into a text.</summary>
    public static readonly string[] Tokens =
    [
        "{", "}", "[", "]", ",", ":", "\"", "\\", "\"i\"", "\"ro\"", "\"lo\"", "\"io\"", "\"t\":", "\"a\":5,", "null", "true",
        "0", "-", "1e309", "NaN", "/*", "*/", "//", " ", "\n", "\t", "\u0000", "\uFEFF", "\\u0000", "\"\\uD800\":1,",
        "\uD800", "\uDC00", "\uD83D\uDE00", "é", "\u202E", "{\"i\":1,\"t\":0,\"x\":0,\"y\":0,\"a\":0}", ",{}", "[]", "{}",
    ];

    public static Gen<StageRecord> EditorStage { get; } = Gen.Select(
        Gen.Int[1, EditStageData.MaxStage],
        Gen.Bool,
        Gen.Select(Gen.Int[-320, 320], Gen.Int[-500, 550]),
        Gen.Select(Gen.Int[-320, 320], Gen.Int[-500, 550]),
        PlacedObject(0).Array[0, 12],
        PlacedObject(1).Array[0, 12],
        (i, goalFirst, start, goal, lo, io) =>
        {
            var s = new ObjectRecord(StageObjectMasterData.StartId, 0, start.Item1, start.Item2, 0);
            var g = new ObjectRecord(StageObjectMasterData.GoalId, 0, goal.Item1, goal.Item2, 0);
            return new StageRecord(i, goalFirst ? [g, s] : [s, g], lo, io);
        });

    /// <summary>Stages the editor could make with as many objects as a stage may hold, every value drawn at random.</summary>
    public static Gen<StageRecord> FullStage { get; } = Gen.Select(
        EditorStage,
        Gen.Int[0, StageCode.MaxObjects - 2],
        PlacedObject(0).Array[StageCode.MaxObjects - 2],
        PlacedObject(1).Array[StageCode.MaxObjects - 2],
        (s, split, lo, io) => s with { Lo = lo[..split], Io = io[split..] });

    /// <summary>Records with any integers anywhere: what a well-formed text may hold, sensible or not.</summary>
    public static Gen<StageRecord> AnyRecord { get; } = Gen.Select(
        Gen.Int,
        AnyObject.Array[0, 4],
        AnyObject.Array[0, 6],
        AnyObject.Array[0, 6],
        (i, ro, lo, io) => new StageRecord(i, ro, lo, io));

    /// <summary>A stage text: well formed or damaged, the mix the reader must survive.</summary>
    public static Gen<FuzzText> Text { get; } = Gen.Frequency(
        (1, EditorStage.Select(s => new FuzzText(s.Text, 0))),
        (1, AnyRecord.Select(s => new FuzzText(s.Text, 0))),
        (8, Gen.Select(Gen.OneOf(EditorStage, AnyRecord), Gen.Int[1, 4], Gen.Int, (s, n, seed) => new FuzzText(Mutate(s.Text, n, new Random(seed)), n))),
        (1, Gen.String.Select(s => new FuzzText(s, -1))));

    private static Gen<ObjectRecord> AnyObject => Gen.Select(Gen.Int, Gen.Int, Gen.Int, Gen.Int, Gen.Int, (i, t, x, y, a) => new ObjectRecord(i, t, x, y, a));

    private static Gen<ObjectRecord> PlacedObject(int type) => Gen.Select(
        Gen.OneOf(Kinds),
        Gen.Int[-320, 320],
        Gen.Int[-500, 550],
        Gen.Int[0, 72],
        (i, x, y, a) => new ObjectRecord(i, type, x, y, a * 5));

    /// <summary>Applies <paramref name="count"/> random damages to a text.</summary>
    public static string Mutate(string text, int count, Random r)
    {
        var sb = new StringBuilder(text);
        for (var n = 0; n < count; n++)
        {
            var at = r.Next(sb.Length + 1);
            switch (r.Next(11))
            {
                case 0 when sb.Length > 0:
                    // One character turned into another: a flipped byte of a file or a mistyped key.
                    sb[Math.Min(at, sb.Length - 1)] = r.Next(3) == 0 ? (char)r.Next(0x10000) : "{}[],:\"0123456789-+.eE\\ atrufnlioxy"[r.Next(35)];
                    break;
                case 1:
                    sb.Length = at;
                    break;
                case 2:
                    var from = r.Next(sb.Length + 1);
                    var length = r.Next(Math.Min(40, sb.Length - from) + 1);
                    sb.Insert(at, sb.ToString(from, length));
                    break;
                case 3:
                    sb.Insert(at, Tokens[r.Next(Tokens.Length)]);
                    break;
                case 4:
                    ReplaceNumber(sb, r, BadValues[r.Next(BadValues.Length)]);
                    break;
                case 5:
                    ReplaceNumber(sb, r, r.Next(2) == 0 ? int.MinValue.ToString(CultureInfo.InvariantCulture) : r.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture));
                    break;
                case 6:
                    // Nesting at, around and far beyond the reader's depth limit.
                    var depth = new[] { 8, 63, 64, 65, 1000, 10_000 }[r.Next(6)];
                    var open = r.Next(2) == 0 ? "[" : "{\"a\":";
                    var close = open == "[" ? "]" : "}";
                    ReplaceNumber(sb, r, Repeat(open, depth) + "0" + (r.Next(2) == 0 ? Repeat(close, depth) : string.Empty));
                    break;
                case 7:
                    InsertMember(sb, r, "\"" + Tokens[r.Next(Tokens.Length)].Replace("\"", string.Empty, StringComparison.Ordinal) + "z\":" + BadValues[r.Next(BadValues.Length)]);
                    break;
                case 8:
                    var longText = new string((char)('a' + r.Next(26)), new[] { 300, 1000, 5000, 70_000, 1000 }[r.Next(5)]);
                    InsertMember(sb, r, r.Next(2) == 0 ? "\"" + longText + "\":1" : "\"note\":\"" + longText + "\"");
                    break;
                case 9:
                    // A lone surrogate, raw or escaped, in a member name or a text value.
                    var surrogate = new[] { "\uD800", "\uDFFF", "\\uD800", "\\uDBFF\\u0041", "\\uDC00" }[r.Next(5)];
                    InsertMember(sb, r, r.Next(2) == 0 ? "\"" + surrogate + "\":1" : "\"s\":\"x" + surrogate + "\"");
                    break;
                default:
                    var list = new[] { "\"ro\":[", "\"lo\":[", "\"io\":[" }[r.Next(3)];
                    var p = sb.ToString().IndexOf(list, StringComparison.Ordinal);
                    if (p >= 0)
                    {
                        // Hundreds of extra entries, of an unknown kind, somewhere far away.
                        var entries = new StringBuilder();
                        for (var e = r.Next(1, 300); e > 0; e--)
                        {
                            entries.Append("{\"i\":").Append(r.Next(-5, 5000)).Append(",\"t\":").Append(r.Next(2)).Append(",\"x\":").Append(r.Next(int.MinValue, int.MaxValue))
                                .Append(",\"y\":").Append(r.Next(-1000000, 1000000)).Append(",\"a\":").Append(r.Next(-720, 720)).Append("},");
                        }

                        sb.Insert(p + list.Length, entries.ToString());
                    }

                    break;
            }
        }

        return sb.ToString();
    }

    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    private static void ReplaceNumber(StringBuilder sb, Random r, string value)
    {
        var text = sb.ToString();
        var starts = new List<int>();
        for (var n = 0; n < text.Length; n++)
        {
            if ((char.IsAsciiDigit(text[n]) || text[n] == '-') && (n == 0 || text[n - 1] == ':'))
            {
                starts.Add(n);
            }
        }

        if (starts.Count == 0)
        {
            sb.Insert(r.Next(sb.Length + 1), value);
            return;
        }

        var at = starts[r.Next(starts.Count)];
        var end = at + 1;
        while (end < text.Length && (char.IsAsciiDigit(text[end]) || text[end] == '-'))
        {
            end++;
        }

        sb.Remove(at, end - at).Insert(at, value);
    }

    private static void InsertMember(StringBuilder sb, Random r, string member)
    {
        var text = sb.ToString();
        var opens = new List<int>();
        for (var n = 0; n < text.Length; n++)
        {
            if (text[n] == '{')
            {
                opens.Add(n);
            }
        }

        if (opens.Count == 0)
        {
            sb.Insert(r.Next(sb.Length + 1), member);
            return;
        }

        var at = opens[r.Next(opens.Count)] + 1;
        sb.Insert(at, member + (at < text.Length && text[at] == '}' ? string.Empty : ","));
    }
}

/// <summary>One placed object as plain numbers.</summary>
internal readonly record struct ObjectRecord(int I, int T, int X, int Y, int A)
{
    public string Text => string.Create(CultureInfo.InvariantCulture, $"{{\"i\":{I},\"t\":{T},\"x\":{X},\"y\":{Y},\"a\":{A}}}");
}

/// <summary>A stage as plain numbers, and its text exactly as the writer writes it.</summary>
internal sealed record StageRecord(int I, ObjectRecord[] Ro, ObjectRecord[] Lo, ObjectRecord[] Io)
{
    public string Text => string.Create(CultureInfo.InvariantCulture, $"{{\"i\":{I},\"ro\":[{List(Ro)}],\"lo\":[{List(Lo)}],\"io\":[{List(Io)}]}}");

    public int Count => Ro.Length + Lo.Length + Io.Length;

    public override string ToString() => Text;

    private static string List(ObjectRecord[] list) => string.Join(",", list.Select(o => o.Text));
}

/// <summary>A generated text and how many damages it took (0: as written, -1: random characters).</summary>
internal sealed record FuzzText(string Text, int Damages)
{
    public override string ToString() => FuzzRun.Shorten(Text);
}
