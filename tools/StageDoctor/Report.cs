/*
 * Turns the finished examinations into text and into a bar chart. Both methods take the same rows
 * and keep their order, hold no state between calls and write no files; the caller prints or saves
 * what they return. Numbers are formatted with the invariant culture, so the output is the same on
 * every machine.
 */
using System.Globalization;
using System.Text;

namespace Plinkora.Tools.StageDoctor;

/// <summary>The doctor's findings as a Markdown table and as a plot of the estimate by stage number.</summary>
internal static class Report
{
    private static readonly uint[] s_GroupColors = [0xFA6E59, 0xF8A055, 0xFFDB5C, 0x81BF8F, 0x4897D8];

    public static string Markdown(IReadOnlyList<(int Row, int Group, Examination Exam)> rows, int trials, int seed)
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Stage doctor");
        sb.AppendLine();
        sb.AppendLine(FormattableString.Invariant($"Random placements per stage: {trials}, seed {seed}. The estimate is the share of random placements (poses on the snap grid inside the layout area, allowed angles, overlaps refused as the game refuses them) that clear within 30 simulated seconds: high is easy, low is hard."));
        sb.AppendLine();
        sb.AppendLine("| Stage | Group | Board | Pieces | Hint solution | Empty board | Estimate |");
        sb.AppendLine("|---:|---:|---:|---:|---|---|---:|");
        foreach (var (row, group, e) in rows)
        {
            // A refused placement is reported first, even if the board was then played and
            // cleared, because that run did not show the full hint solution.
            var hint = !e.HintPlaced ? "refused" : e.HintSeconds is { } s ? string.Format(CultureInfo.InvariantCulture, "clears in {0:0.0} s", s) : "does not clear";
            var empty = e.EmptyClears ? "clears (fault)" : "stays";
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4} | {5} | {6:0.0} % |", row, group, e.StageId, e.Pieces, hint, empty, e.Estimate * 100));
        }

        return sb.ToString();
    }

    /// <summary>One bar per stage in its group's colour, with grid lines at every 10 % and a red mark on faults.</summary>
    public static Png Plot(IReadOnlyList<(int Row, int Group, Examination Exam)> rows)
    {
        const int left = 60, right = 20, top = 20, bottom = 50, barWidth = 9, gap = 3, height = 400;
        var width = left + right + (Math.Max(1, rows.Count) * (barWidth + gap));
        var png = new Png(width, top + height + bottom, 0xFFFFFF);
        // The floor of 0.05 keeps the scale above zero when nothing clears. Rounding up to the
        // next tenth then gives a top of 10 % for that case, and 30 % for a best estimate of 0.23.
        var max = Math.Max(0.05, rows.Count == 0 ? 0.05 : rows.Max(r => r.Exam.Estimate));
        max = Math.Ceiling(max * 10) / 10;
        for (var step = 0; step <= 10; step++)
        {
            // Eleven lines split the height into tenths, from the axis at step 0 up to the top
            // margin. With max at 0.3, step 5 is labelled 15 %.
            var y = top + height - (int)(height * step / 10.0);
            png.Fill(left - 4, y, width - left - right + 4, 1, step == 0 ? 0x333333u : 0xDDDDDDu);
            png.Text(4, y - 5, (max * step * 10).ToString("0", CultureInfo.InvariantCulture) + "%", 2, 0x555555);
        }

        for (var n = 0; n < rows.Count; n++)
        {
            var (row, group, e) = rows[n];
            var x = left + (n * (barWidth + gap));
            // Scaled so that max fills the height: 0.15 under a max of 0.3 is 200 pixels. An
            // estimate of zero draws no bar.
            var h = (int)Math.Round(height * e.Estimate / max);
            // Groups count from 1 and the array from 0; a group outside 1 to 5 takes the nearest
            // end colour instead of failing.
            png.Fill(x, top + height - h, barWidth, h, s_GroupColors[Math.Clamp(group, 1, 5) - 1]);
            if (!e.Healthy)
            {
                png.Fill(x, top + height + 4, barWidth, 6, 0xD03030);
            }

            // Bars are 12 pixels apart but a two-digit label needs 16, so only row 1 and the
            // multiples of ten are labelled.
            if (row % 10 == 0 || row == 1)
            {
                png.Text(x - 2, top + height + 16, row.ToString(CultureInfo.InvariantCulture), 2, 0x333333);
            }
        }

        return png;
    }
}
