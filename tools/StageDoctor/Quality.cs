using System.Globalization;

namespace Plinkora.Tools.StageDoctor;

/// <summary>The bar every stage must clear, and what keeps a checkup below it.</summary>
public static class Quality
{
    /// <summary>The share of nudged hint solutions that must still clear.</summary>
    public const double Tolerance = 0.8;

    /// <summary>The same for a stage whose idea line says it asks for precision.</summary>
    public const double PreciseTolerance = 0.5;

    /// <summary>
    /// A hint sits on the edge of its band when it has fewer than this many cells (0.05, or 5-degree steps) to spare
    /// on one side and at least this many more on the other: moved towards the middle it would forgive more.
    /// </summary>
    public const int EdgeCells = 2;

    /// <summary>The hint sits on the edge of this band.</summary>
    public static bool OnEdge(Band b) => Math.Min(b.Below, b.Above) < EdgeCells && Math.Abs(b.Below - b.Above) >= EdgeCells;

    public static double RequiredTolerance(DoctorBoard board) => board is { StatesPrecision: true } ? PreciseTolerance : Tolerance;

    /// <summary>Each way the checkup falls short, in words a designer can act on; empty when it passes.</summary>
    public static IReadOnlyList<string> Problems(Checkup c, IReadOnlyList<Signature>? others = null)
    {
        ArgumentNullException.ThrowIfNull(c);
        var problems = new List<string>();
        if (!c.HintClears)
        {
            problems.Add(c.HintPlaced ? "the hint solution does not clear" : "the game refuses a hint pose");
        }

        if (c.EmptyClears)
        {
            problems.Add("the empty board clears");
        }

        if (c.BestShortcut is { } s)
        {
            problems.Add(string.Format(CultureInfo.InvariantCulture, "clears with {0} of its {1} pieces ({2} trial {3}): {4}", s.Pieces, c.Board.Pieces.Count, s.Mode, s.Trial, Describe(s.Layout)));
        }

        if (c.Tolerance is { } t && c.HintClears)
        {
            var need = RequiredTolerance(c.Board);
            if (t.Share < need)
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "{0:0} % of nudged hint solutions clear, {1:0} % needed", t.Share * 100, need * 100));
            }

            foreach (var b in t.Bands.Where(OnEdge))
            {
                var unit = b.Axis == Axis.Angle ? "°" : string.Empty;
                problems.Add(string.Format(
                    CultureInfo.InvariantCulture,
                    "piece #{0}'s hint sits on the edge of its {1} band (it clears from {2:0.##}{4} to +{3:0.##}{4}); move it {5:+0.##;-0.##}{4} towards the middle",
                    b.Piece,
                    b.Axis,
                    -b.Below * b.Step,
                    b.Above * b.Step,
                    unit,
                    -b.Offset));
            }
        }

        if (others is not null)
        {
            var mine = Signature.Of(c.Board, c.Touches);
            foreach (var o in others.Where(o => o.Name != mine.Name && mine.Alike(o)))
            {
                problems.Add(string.Format(CultureInfo.InvariantCulture, "alike {0} ({1:0} % of the objects, {2:0} % of the idea)", o.Name, mine.Similarity(o) * 100, mine.IdeaSimilarity(o) * 100));
            }
        }

        return problems;
    }

    /// <summary>A layout as the inventory of a board file would write its hints, for pasting into a copy of the file.</summary>
    public static string Describe(IReadOnlyList<Placement> layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        return string.Join(", ", layout.Select(p => string.Format(CultureInfo.InvariantCulture, "#{0} {{ \"x\": {1:0.##}, \"y\": {2:0.##}, \"a\": {3} }}", p.Piece, p.X, p.Y, p.A)));
    }
}
