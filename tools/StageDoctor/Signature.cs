using System.Globalization;
using System.Numerics;
using System.Text;

namespace Plinkora.Tools.StageDoctor;

/// <summary>
/// What a board is with where it stands and which way it faces taken away. Its objects (the start, the goal, the
/// fixed parts and the pieces at their hint poses) are compared in motifs: groups of at least two objects that stand
/// the same way relative to one another, each group allowed its own shift, the whole board mirrored or not, angles
/// folded by each kind's symmetry and long and short planks taken as one. Beside it, the idea: the kinds the character
/// touches in turn on the hint solution. Two boards that are one shifted or mirrored have the same
/// <see cref="Text"/> and a <see cref="Similarity"/> of 1.
/// </summary>
public sealed class Signature
{
    /// <summary>Two objects of a kind this close (world units, once their motif is shifted) stand in the same place.</summary>
    public const float SamePlace = 0.55f;

    /// <summary>Two objects of a kind this close in angle (degrees) point the same way.</summary>
    public const int SameAngle = 10;

    /// <summary>Boards at least this similar in their objects are the same puzzle...</summary>
    public const double SamePuzzle = 0.62;

    /// <summary>...and so are boards this similar whose ideas (what the character touches in turn) are this alike.</summary>
    public const double SameLayoutWithSameIdea = 0.4;

    /// <summary>How alike two ideas must be (their longest common run of touches over the longer one).</summary>
    public const double SameIdea = 0.66;

    /// <summary>At most this many motifs, each with its own shift, are matched between two boards.</summary>
    private const int MaxMotifs = 3;

    private Signature(string name, IReadOnlyList<Element> elements, IReadOnlyList<string> idea)
    {
        Name = name;
        Elements = elements;
        Idea = idea;
        Text = Quantised(elements);
    }

    public string Name { get; }

    /// <summary>The objects seen from the start, mirrored so the goal lies to the right.</summary>
    public IReadOnlyList<Element> Elements { get; }

    /// <summary>What the character touches in turn on the hint solution, by kind (planks as one, crate and block as one).</summary>
    public IReadOnlyList<string> Idea { get; }

    /// <summary>The elements on a coarse grid (0.5 units, 15 degrees), sorted: equal for shifted and mirrored copies.</summary>
    public string Text { get; }

    public static Signature Of(DoctorBoard board, IReadOnlyList<int>? touches = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        return Of(board.Name, board.Data, touches);
    }

    public static Signature Of(string name, StageBoardData board, IReadOnlyList<int>? touches = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        var start = board.Start;
        var elements = board.FixedObjects.Concat(board.InventoryObjects)
            .Select(p => new Element(p.Id, p.Position - start, Fold(p.Id, p.Angle)))
            .Prepend(new Element(StageObjectMasterData.StartId, Vector2.Zero, 0))
            .ToList();
        var goal = elements.FirstOrDefault(e => e.Kind == StageObjectMasterData.GoalId);
        if (goal.Kind == StageObjectMasterData.GoalId && goal.Offset.X < -0.001f)
        {
            elements = [.. elements.Select(Mirror)];
        }

        var idea = new List<string>();
        foreach (var kind in touches ?? [])
        {
            var c = IdeaClass(kind);
            if (idea.Count == 0 || idea[^1] != c)
            {
                idea.Add(c);
            }
        }

        return new Signature(name, elements, idea);
    }

    /// <summary>
    /// How alike two boards' objects are, from 0 to 1: the share of the objects of both boards matched one to one in
    /// up to three motifs of two or more, the better of the other board as it is and mirrored.
    /// </summary>
    public double Similarity(Signature other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var total = Elements.Count + other.Elements.Count;
        if (total == 0)
        {
            return 1;
        }

        // Pairing is greedy, so both ways round are tried: the measure is the same whichever board asks.
        var best = Math.Max(
            Math.Max(Motifs(Elements, other.Elements), Motifs(Elements, [.. other.Elements.Select(Mirror)])),
            Math.Max(Motifs(other.Elements, Elements), Motifs(other.Elements, [.. Elements.Select(Mirror)])));
        return 2.0 * best / total;
    }

    /// <summary>How alike two ideas are: their longest common run of touches over the longer; 0 when either is under three.</summary>
    public double IdeaSimilarity(Signature other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Math.Min(Idea.Count, other.Idea.Count) < 3)
        {
            return 0;
        }

        var m = new int[Idea.Count + 1, other.Idea.Count + 1];
        for (var i = 0; i < Idea.Count; i++)
        {
            for (var j = 0; j < other.Idea.Count; j++)
            {
                m[i + 1, j + 1] = Idea[i] == other.Idea[j] ? m[i, j] + 1 : Math.Max(m[i, j + 1], m[i + 1, j]);
            }
        }

        return (double)m[Idea.Count, other.Idea.Count] / Math.Max(Idea.Count, other.Idea.Count);
    }

    /// <summary>The same puzzle: most objects alike, or many alike and the same idea.</summary>
    public bool Alike(Signature other)
    {
        var s = Similarity(other);
        return s >= SamePuzzle || (s >= SameLayoutWithSameIdea && IdeaSimilarity(other) >= SameIdea);
    }

    /// <summary>Every alike pair of signatures, most similar first.</summary>
    public static IReadOnlyList<(Signature A, Signature B, double Similarity, double Idea)> Pairs(IReadOnlyList<Signature> all)
    {
        ArgumentNullException.ThrowIfNull(all);
        var pairs = new List<(Signature, Signature, double, double)>();
        for (var a = 0; a < all.Count; a++)
        {
            for (var b = a + 1; b < all.Count; b++)
            {
                if (all[a].Alike(all[b]))
                {
                    pairs.Add((all[a], all[b], all[a].Similarity(all[b]), all[a].IdeaSimilarity(all[b])));
                }
            }
        }

        return [.. pairs.OrderByDescending(p => p.Item3)];
    }

    public override string ToString() => Name + ": " + Text;

    // Planks of either length are one kind of thing to a layout; ice is not, its use differs.
    private static int Class(int kind) => kind == 2 ? 1 : kind;

    private static string IdeaClass(int kind) => kind switch
    {
        1 or 2 => "plank",
        3 or 6 => "mover",
        _ => kind.ToString(CultureInfo.InvariantCulture),
    };

    // The angle after which the kind looks the same again: planks and boxes half or a quarter turn, round things any.
    private static int Period(int kind) => kind switch
    {
        7 or 10 or StageObjectMasterData.GoalId or StageObjectMasterData.StartId => 1,
        3 or 6 => 90,
        1 or 2 or 13 => 180,
        _ => 360,
    };

    private static int Fold(int kind, int angle) => (((angle % 360) + 360) % 360) % Period(kind);

    private static Element Mirror(Element e) => e with { Offset = new Vector2(-e.Offset.X, e.Offset.Y), Angle = Fold(e.Kind, 360 - e.Angle) };

    private static int AngleGap(int kind, int a, int b)
    {
        var period = Period(kind);
        var d = Math.Abs(a - b) % period;
        return Math.Min(d, period - d);
    }

    private static bool Pairable(Element a, Element b) => Class(a.Kind) == Class(b.Kind) && AngleGap(a.Kind, a.Angle, b.Angle) <= SameAngle;

    // Motif after motif: the shift that pairs most of what is left, as long as it pairs two or more.
    private static int Motifs(IReadOnlyList<Element> a, IReadOnlyList<Element> b)
    {
        var restA = a.ToList();
        var restB = b.ToList();
        var total = 0;
        for (var motif = 0; motif < MaxMotifs; motif++)
        {
            List<(int A, int B)> best = [];
            foreach (var e in restA)
            {
                foreach (var f in restB)
                {
                    if (Pairable(e, f))
                    {
                        var pairs = Pair(restA, restB, f.Offset - e.Offset);
                        if (pairs.Count >= 2)
                        {
                            // The shift that one pair suggests, moved to the mean of the pairs it found, may pair more.
                            var mean = pairs.Aggregate(Vector2.Zero, (sum, p) => sum + restB[p.B].Offset - restA[p.A].Offset) / pairs.Count;
                            var refined = Pair(restA, restB, mean);
                            pairs = refined.Count > pairs.Count ? refined : pairs;
                        }

                        if (pairs.Count > best.Count)
                        {
                            best = pairs;
                        }
                    }
                }
            }

            if (best.Count < 2)
            {
                break;
            }

            total += best.Count;
            var usedA = best.Select(p => p.A).ToHashSet();
            var usedB = best.Select(p => p.B).ToHashSet();
            restA = [.. restA.Where((_, n) => !usedA.Contains(n))];
            restB = [.. restB.Where((_, n) => !usedB.Contains(n))];
        }

        return total;
    }

    // Each object of a, in turn, takes the nearest free object of b that it pairs with once shifted.
    private static List<(int A, int B)> Pair(List<Element> a, List<Element> b, Vector2 shift)
    {
        var taken = new bool[b.Count];
        var pairs = new List<(int, int)>();
        for (var i = 0; i < a.Count; i++)
        {
            var best = -1;
            var bestDistance = SamePlace;
            for (var j = 0; j < b.Count; j++)
            {
                if (taken[j] || !Pairable(a[i], b[j]))
                {
                    continue;
                }

                var d = Vector2.Distance(b[j].Offset, a[i].Offset + shift);
                if (d < bestDistance)
                {
                    best = j;
                    bestDistance = d;
                }
            }

            if (best >= 0)
            {
                taken[best] = true;
                pairs.Add((i, best));
            }
        }

        return pairs;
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
