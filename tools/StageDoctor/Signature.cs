using System.Globalization;
using System.Numerics;
using System.Text;

namespace Plinkora.Tools.StageDoctor;

/// <summary>
/// What a board looks like with where it stands and which way it faces taken away: every object (goal, fixed parts,
/// pieces at their hint poses) seen from the start, the board mirrored so the goal lies to the right, angles folded
/// by the kind's own symmetry. Two boards that are one shifted or mirrored have the same signature; near copies
/// have a high <see cref="Similarity"/>.
/// </summary>
public sealed class Signature
{
    /// <summary>Two objects of a kind this close (world units) stand in the same place.</summary>
    public const float SamePlace = 0.4f;

    /// <summary>Two objects of a kind this close in angle (degrees) point the same way.</summary>
    public const int SameAngle = 10;

    /// <summary>Boards at least this similar are the same puzzle.</summary>
    public const double SamePuzzle = 0.6;

    private Signature(string name, IReadOnlyList<Element> elements)
    {
        Name = name;
        Elements = elements;
        Text = Quantised(elements);
    }

    public string Name { get; }

    /// <summary>The objects seen from the start, mirrored to the canonical side.</summary>
    public IReadOnlyList<Element> Elements { get; }

    /// <summary>The elements on a coarse grid (0.5 units, 15 degrees), sorted: equal for shifted and mirrored copies.</summary>
    public string Text { get; }

    public static Signature Of(DoctorBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        return Of(board.Name, board.Data);
    }

    public static Signature Of(string name, StageBoardData board)
    {
        ArgumentNullException.ThrowIfNull(board);
        var start = board.Start;
        var elements = board.FixedObjects.Concat(board.InventoryObjects)
            .Select(p => new Element(p.Id, p.Position - start, Fold(p.Id, p.Angle)))
            .ToList();
        var goal = elements.FirstOrDefault(e => e.Kind == StageObjectMasterData.GoalId);
        if (goal.Kind == StageObjectMasterData.GoalId && goal.Offset.X < -0.001f)
        {
            elements = [.. elements.Select(Mirror)];
        }

        return new Signature(name, elements);
    }

    /// <summary>
    /// How alike two boards are, from 0 to 1: the share of objects of either board that have a partner of their kind
    /// in the same place and pointing the same way on the other (one to one), the better of the board as it is and
    /// mirrored, seen from the start.
    /// </summary>
    public double Similarity(Signature other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var total = Elements.Count + other.Elements.Count;
        if (total == 0)
        {
            return 1;
        }

        var best = Math.Max(Matches(Elements, other.Elements), Matches(Elements, [.. other.Elements.Select(Mirror)]));
        return 2.0 * best / total;
    }

    /// <summary>Every pair of signatures at least <paramref name="threshold"/> alike, most alike first.</summary>
    public static IReadOnlyList<(Signature A, Signature B, double Similarity)> Pairs(IReadOnlyList<Signature> all, double threshold = SamePuzzle)
    {
        ArgumentNullException.ThrowIfNull(all);
        var pairs = new List<(Signature, Signature, double)>();
        for (var a = 0; a < all.Count; a++)
        {
            for (var b = a + 1; b < all.Count; b++)
            {
                var s = all[a].Similarity(all[b]);
                if (s >= threshold)
                {
                    pairs.Add((all[a], all[b], s));
                }
            }
        }

        return [.. pairs.OrderByDescending(p => p.Item3)];
    }

    /// <summary>Groups of boards joined by similar pairs: each family lists its members by name.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> Families(IReadOnlyList<Signature> all, double threshold = SamePuzzle)
    {
        ArgumentNullException.ThrowIfNull(all);
        var family = all.ToDictionary(s => s.Name, s => s.Name);
        string Root(string n) => family[n] == n ? n : family[n] = Root(family[n]);
        foreach (var (a, b, _) in Pairs(all, threshold))
        {
            family[Root(a.Name)] = Root(b.Name);
        }

        return [.. all.GroupBy(s => Root(s.Name)).Where(g => g.Count() > 1).Select(g => (IReadOnlyList<string>)[.. g.Select(s => s.Name)])];
    }

    public override string ToString() => Name + ": " + Text;

    // Angles folded by the kind's symmetry: planks and boxes look the same half a turn on, round things at any angle.
    private static int Fold(int kind, int angle)
    {
        var a = ((angle % 360) + 360) % 360;
        return kind switch
        {
            7 or 10 or StageObjectMasterData.GoalId => 0,
            3 or 6 => a % 90,
            1 or 2 or 13 => a % 180,
            _ => a,
        };
    }

    private static Element Mirror(Element e) => e with { Offset = new Vector2(-e.Offset.X, e.Offset.Y), Angle = Fold(e.Kind, 360 - e.Angle) };

    private static int Matches(IReadOnlyList<Element> a, IReadOnlyList<Element> b)
    {
        var free = b.ToList();
        var matches = 0;
        foreach (var e in a)
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var n = 0; n < free.Count; n++)
            {
                var f = free[n];
                var d = Vector2.Distance(f.Offset, e.Offset);
                if (f.Kind == e.Kind && d < SamePlace && d < bestDistance && AngleGap(e.Kind, e.Angle, f.Angle) <= SameAngle)
                {
                    best = n;
                    bestDistance = d;
                }
            }

            if (best >= 0)
            {
                free.RemoveAt(best);
                matches++;
            }
        }

        return matches;
    }

    private static int AngleGap(int kind, int a, int b)
    {
        var period = kind switch
        {
            7 or 10 or StageObjectMasterData.GoalId => 1,
            3 or 6 => 90,
            1 or 2 or 13 => 180,
            _ => 360,
        };
        var d = Math.Abs(a - b) % period;
        return Math.Min(d, period - d);
    }

    private static string Quantised(IReadOnlyList<Element> elements)
    {
        var parts = elements
            .Select(e => string.Format(CultureInfo.InvariantCulture, "{0}@{1},{2}/{3}", e.Kind, (int)MathF.Round(e.Offset.X * 2f), (int)MathF.Round(e.Offset.Y * 2f), (int)Math.Round(e.Angle / 15.0) * 15))
            .Order(StringComparer.Ordinal);
        var sb = new StringBuilder();
        foreach (var p in parts)
        {
            sb.Append(sb.Length == 0 ? string.Empty : " ").Append(p);
        }

        return sb.ToString();
    }

    /// <summary>One object seen from the start: its kind, where it stands, its folded angle.</summary>
    public readonly record struct Element(int Kind, Vector2 Offset, int Angle);
}
