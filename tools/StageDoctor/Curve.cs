using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Plinkora.Tools.StageDoctor;

/// <summary>
/// The difficulty curve of the official sequence. Within a colour group the stages rise in measured difficulty (the
/// player-like search's success falls), except where a row is a lesson: the first stage, and each kind's unlock row,
/// whose board teaches that kind and stays where it is. A board never moves ahead of the unlock row of a kind it uses.
/// </summary>
public static class Curve
{
    /// <summary>One official board as the curve sees it: where it stands, its group, the kinds it uses and its rates.</summary>
    /// <remarks>
    /// A board ranks by its player-like rate while that is measurably above zero (the interval's low end reaches the
    /// finest resolution asked of a rate); the boards the search cannot tell from zero rank among themselves by their
    /// steps (<see cref="Doctor.MeasureSteps"/>).
    /// </remarks>
    public readonly record struct Entry(int Row, int Group, int StageId, IReadOnlyList<int> Kinds, double Player, double Random, double Step = 0, double PlayerLow = 0)
    {
        public double Rank => PlayerLow >= Measure.Finest ? Player : 0;
    }

    /// <summary>Each kind's unlock row, from the object table.</summary>
    public static IReadOnlyDictionary<int, int> UnlockRows()
    {
        var path = Path.Combine(Resources.ContentRoot, "Data", "StageObjectMaster.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("Items").EnumerateArray()
            .ToDictionary(r => r.GetProperty("m_Id").GetInt32(), r => r.GetProperty("m_UnlockStage").GetInt32());
    }

    /// <summary>The rows that hold their board whatever it measures: the first stage and every unlock row.</summary>
    public static IReadOnlySet<int> LessonRows(IReadOnlyDictionary<int, int> unlocks) =>
        unlocks.Values.Where(r => r > 0).Append(1).ToHashSet();

    /// <summary>The official boards among the checkups, each with the board file its row points at.</summary>
    public static IReadOnlyList<Entry> Sequence(IEnumerable<Checkup> checkups)
    {
        var list = StageList.Load();
        return [.. checkups.Where(c => c.Board.Source == BoardSource.Official).Select(c => EntryOf(c, list[c.Board.Number].StageId))];
    }

    public static Entry EntryOf(Checkup c, int stageId) => new(
        c.Board.Number,
        c.Board.Group,
        stageId,
        [.. c.Board.Data.FixedObjects.Select(p => p.Id).Concat(c.Board.Pieces.Select(p => p.Id)).Where(id => id < StageObjectMasterData.StartId).Distinct().Order()],
        c.Player.Rate,
        c.Random.Rate,
        c.Step.Rate,
        c.Player.Interval.Low);

    /// <summary>
    /// The sequence with each group ordered: lesson rows keep their boards; every other row, in turn, takes the
    /// easiest board left in its group whose kinds are all unlocked by then: by its rank, then its steps, then the random
    /// search's rate and then its present row, so the plan is the same on every run. Returns the entries in their new rows.
    /// </summary>
    public static IReadOnlyList<Entry> Plan(IReadOnlyList<Entry> sequence, IReadOnlyDictionary<int, int> unlocks)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(unlocks);
        var lessons = LessonRows(unlocks);
        var result = new List<Entry>();
        foreach (var group in sequence.GroupBy(e => e.Group).OrderBy(g => g.Key))
        {
            var rows = group.Select(e => e.Row).Order().ToList();
            var left = group.Where(e => !lessons.Contains(e.Row)).ToList();
            foreach (var row in rows)
            {
                if (lessons.Contains(row))
                {
                    result.Add(group.First(e => e.Row == row));
                    continue;
                }

                // Always possible: the board that stood here before was eligible, and every board taken earlier was
                // eligible earlier, so at least as many eligible boards remain as rows up to this one.
                var pick = left.Where(e => Needs(e, unlocks) <= row)
                    .OrderByDescending(e => e.Rank).ThenByDescending(e => e.Step).ThenByDescending(e => e.Random).ThenBy(e => e.Row)
                    .First();
                left.Remove(pick);
                result.Add(pick with { Row = row });
            }
        }

        return result;
    }

    /// <summary>The row from which every kind a board uses is unlocked.</summary>
    public static int Needs(Entry e, IReadOnlyDictionary<int, int> unlocks) =>
        e.Kinds.Select(k => unlocks.TryGetValue(k, out var r) ? r : 0).DefaultIfEmpty(0).Max();

    /// <summary>Rank correlation of row and difficulty (1 - rate) over a group's boards that are not lessons.</summary>
    public static double Spearman(IReadOnlyList<Entry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Count < 2)
        {
            return 0;
        }

        static double[] Ranks(IReadOnlyList<double> v)
        {
            var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
            var ranks = new double[v.Count];
            for (var i = 0; i < order.Length;)
            {
                var j = i;
                while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]])
                {
                    j++;
                }

                for (var k = i; k <= j; k++)
                {
                    ranks[order[k]] = (i + j) / 2.0;
                }

                i = j + 1;
            }

            return ranks;
        }

        var a = Ranks([.. entries.Select(e => (double)e.Row)]);
        var b = Ranks([.. entries.Select(Hardness)]);
        double ma = a.Average(), mb = b.Average(), sab = 0, saa = 0, sbb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            sab += (a[i] - ma) * (b[i] - mb);
            saa += (a[i] - ma) * (a[i] - ma);
            sbb += (b[i] - mb) * (b[i] - mb);
        }

        return saa == 0 || sbb == 0 ? 0 : sab / Math.Sqrt(saa * sbb);
    }

    /// <summary>Per group: whether the boards that are not lessons rise, the rank correlation, and each lesson against the group's median.</summary>
    public static string Markdown(IReadOnlyList<Entry> sequence, IReadOnlyDictionary<int, int> unlocks)
    {
        var lessons = LessonRows(unlocks);
        var sb = new StringBuilder();
        sb.AppendLine("## The curve");
        sb.AppendLine();
        sb.AppendLine("Within a group the rows that are not lessons rise in difficulty: each is no easier for the player-like search than the one before, unless a kind it uses unlocks only later. A board ranks by its player-like rate while the rate is measurably above zero (the low end of its interval reaches 0.1 %); boards the search cannot tell from zero rank by their **steps**: the player-like search placing one piece with the others at their hints, pooled over the pieces. Lessons (the first stage and each kind's unlock row) stay in their rows; a lesson is generous when its rate is at least the group's median. `StageDoctor official --order FILE` writes the stage list in this order.");
        sb.AppendLine();
        sb.AppendLine("| Group | Order (player-like %, steps % after the slash where the rate is not above zero, lessons in brackets) | Rises | Rank correlation | Lessons under the median |");
        sb.AppendLine("|---:|---|---|---:|---|");
        foreach (var group in sequence.GroupBy(e => e.Group).OrderBy(g => g.Key))
        {
            var rows = group.OrderBy(e => e.Row).ToList();
            var others = rows.Where(e => !lessons.Contains(e.Row)).ToList();
            var rises = others.Zip(others.Skip(1)).All(p => !Easier(p.Second, p.First) || Needs(p.Second, unlocks) > p.First.Row);
            var median = Median(rows.Select(e => e.Player));
            var meagre = rows.Where(e => lessons.Contains(e.Row) && e.Row != 1 && e.Player < median).Select(e => e.Row.ToString(CultureInfo.InvariantCulture));
            sb.AppendLine(string.Format(
                CultureInfo.InvariantCulture,
                "| {0} | {1} | {2} | {3:+0.00;-0.00;0.00} | {4} |",
                group.Key,
                string.Join(" ", rows.Select(e => string.Format(CultureInfo.InvariantCulture, lessons.Contains(e.Row) ? "[{0}]" : "{0}", Cell(e)))),
                rises ? "yes" : "**no**",
                Spearman(others),
                string.Join(", ", meagre) is { Length: > 0 } m ? m : "none"));
        }

        return sb.ToString();
    }

    /// <summary>Writes the stage list with each row pointing at the board the plan gives it; groups and rows stay.</summary>
    public static void WriteStageList(string path, IReadOnlyList<Entry> plan)
    {
        ArgumentNullException.ThrowIfNull(plan);
        var root = JsonNode.Parse(File.ReadAllText(path)) ?? throw new InvalidDataException(path + " is empty");
        var byRow = plan.ToDictionary(e => e.Row, e => e.StageId);
        foreach (var row in root["Items"]!.AsArray())
        {
            if (byRow.TryGetValue(row!["m_Id"]!.GetValue<int>(), out var stageId))
            {
                row["m_StageId"] = stageId;
            }
        }

        File.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    // One scale for the rank correlation: a board the search clears measurably is 1 - its rate (0 to 1); one it cannot
    // tell from zero is harder than all of them, 2 - its steps (1 to 2).
    private static double Hardness(Entry e) => e.Rank > 0 ? 1 - e.Rank : 2 - e.Step;

    private static string Cell(Entry e) => e.Rank > 0
        ? (e.Player * 100).ToString("0.#", CultureInfo.InvariantCulture)
        : string.Format(CultureInfo.InvariantCulture, "{0:0.#}/{1:0.#}", e.Player * 100, e.Step * 100);

    private static bool Easier(Entry a, Entry b) =>
        a.Rank != b.Rank ? a.Rank > b.Rank : a.Step > b.Step;

    private static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        return v.Length == 0 ? 0 : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
    }
}
