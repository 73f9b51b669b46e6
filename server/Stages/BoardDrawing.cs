/*
 * Turns a StageData into one SVG string for the moderation page. The constructor loads the
 * object-kind files into a dictionary by id; Svg then writes the background, opens a group that
 * flips the y axis, and sends each object through Object, which places it and has Looks write its
 * shapes. Later elements cover earlier ones, so the order of the calls in Svg is the stacking
 * order. After construction the dictionary is only read, and each call builds its own text.
 */
using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Engine;

namespace Plinkora.Server.Stages;

/// <summary>
/// A submitted board drawn as a picture for the moderator: the sky, the layout area, the goal and the fixed parts as
/// the game draws them (from the same object-kind files), the pieces the player must place as ghosts at the author's
/// poses, numbered in inventory order, and the character at the start.
/// </summary>
public sealed class BoardDrawing
{
    /// <summary>
    /// World units. With the margin on both sides the picture is 6.4 + 0.6 = 7 wide and 10.5 + 0.6
    /// = 11.1 high, which at 216 pixels of width gives a height of about 343.
    /// </summary>
    private const float MinX = -3.2f, MaxX = 3.2f, MinY = -5f, MaxY = 5.5f, Margin = 0.3f;

    private readonly Dictionary<int, JsonElement> m_Kinds = [];

    public BoardDrawing(string objectKindFolder)
    {
        foreach (var file in Directory.GetFiles(objectKindFolder, "obj_*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // The clone is needed because the element outlives its document, which is disposed at
            // the end of each pass. If two files carry the same id, the one read later wins.
            m_Kinds[doc.RootElement.GetProperty("id").GetInt32()] = doc.RootElement.Clone();
        }
    }

    public static BoardDrawing Shipped() => new(Path.Combine(Resources.ContentRoot, "InGame", "StageObject"));

    /// <summary>The board as an SVG document, in world units with y up.</summary>
    public string Svg(StageData stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var sb = new StringBuilder();
        var w = MaxX - MinX + (2 * Margin);
        var h = MaxY - MinY + (2 * Margin);
        // SVG counts y downwards, so the top edge is minus MaxY: the view box starts at about
        // -3.5, -5.8.
        sb.Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" class=\"board\" viewBox=\"{MinX - Margin} {-MaxY - Margin} {w} {h}\" width=\"216\" height=\"{216 * h / w:0}\">"));
        sb.Append("<defs><linearGradient id=\"sky\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\"><stop offset=\"0\" stop-color=\"#8CC8F0\"/><stop offset=\"1\" stop-color=\"#E8F6FF\"/></linearGradient></defs>");
        sb.Append(Invariant($"<rect x=\"{MinX - Margin}\" y=\"{-MaxY - Margin}\" width=\"{w}\" height=\"{h}\" fill=\"url(#sky)\"/>"));
        sb.Append(Invariant($"<rect x=\"{MinX}\" y=\"{-MaxY}\" width=\"{MaxX - MinX}\" height=\"{MaxY - MinY}\" fill=\"none\" stroke=\"#FFFFFF\" stroke-width=\"0.03\" stroke-dasharray=\"0.1 0.1\"/>"));
        // From here on coordinates are world coordinates with y up. The sky and the frame are
        // written before it with their y already negated.
        sb.Append("<g transform=\"scale(1,-1)\">");
        foreach (var o in stage.LayoutObjectList)
        {
            Object(sb, o, "fixed", 1f);
        }

        foreach (var o in stage.RequiredObjectList)
        {
            // The required list holds both the start and the goal; only the id tells them apart.
            if (o.Id == StageObjectMasterData.StartId)
            {
                Character(sb, o.Position);
            }
            else
            {
                Object(sb, o, "goal", 1f);
            }
        }

        // Numbers start at 1, as in StageVerdict.Lines, so "clears without piece 2" there means
        // the ghost marked 2 here. Both rely on the order of the inventory list.
        for (var n = 0; n < stage.InventoryObjectList.Count; n++)
        {
            var o = stage.InventoryObjectList[n];
            Object(sb, o, "piece", 0.6f);
            // Numbers upright on the picture: undo the flip around the label only.
            sb.Append(Invariant($"<text class=\"piece-number\" transform=\"translate({o.Position.X},{o.Position.Y}) scale(1,-1)\" font-size=\"0.32\" text-anchor=\"middle\" dominant-baseline=\"central\" fill=\"#1E2A38\" stroke=\"#FFFFFF\" stroke-width=\"0.04\" paint-order=\"stroke\">{n + 1}</text>"));
        }

        sb.Append("</g></svg>");
        return sb.ToString();
    }

    private void Object(StringBuilder sb, StageObjectData o, string role, float opacity)
    {
        // SVG applies the rightmost transform first, so the object turns about its own origin and
        // is then moved into place. Inside the flipped group a positive angle turns
        // counter-clockwise on the screen.
        sb.Append(Invariant($"<g class=\"{role}\" data-kind=\"{o.Id}\" opacity=\"{opacity}\" transform=\"translate({o.Position.X},{o.Position.Y}) rotate({o.Angle})\">"));
        if (m_Kinds.TryGetValue(o.Id, out var kind))
        {
            Looks(sb, kind, Vector2.Zero);
            // A gimmick's moving part has looks of its own, drawn after the body and so on top of
            // it, shifted by the part's position and turned along with the object.
            if (kind.TryGetProperty("gimmick", out var gimmick) && gimmick.TryGetProperty("part", out var part))
            {
                Looks(sb, part, Pair(part, "position", Vector2.Zero));
            }
        }
        else
        {
            // A kind without a file still gets a loud magenta dot, so the moderator sees that
            // something stands there.
            sb.Append("<circle r=\"0.2\" fill=\"#FF00FF\"/>");
        }

        sb.Append("</g>");
    }

    private static void Looks(StringBuilder sb, JsonElement owner, Vector2 at)
    {
        if (!owner.TryGetProperty("look", out var looks))
        {
            return;
        }

        // Lower orders are painted first and a missing order counts as 0. The sort is stable, so
        // looks of equal order keep their order in the file.
        foreach (var look in looks.EnumerateArray().OrderBy(l => l.TryGetProperty("order", out var order) ? order.GetInt32() : 0))
        {
            var fill = look.TryGetProperty("color", out var c) ? c.GetString() ?? "#888888" : "#888888";
            var outline = look.TryGetProperty("outline", out var ol) ? ol.GetString() ?? Darker(fill) : Darker(fill);
            var paint = Invariant($" fill=\"{fill}\" stroke=\"{outline}\" stroke-width=\"0.025\"");
            var offset = Pair(look, "offset", Vector2.Zero) + at;
            var size = Pair(look, "size", new Vector2(0.2f, 0.2f));
            switch (look.GetProperty("shape").GetString())
            {
                case "box":
                case "rounded":
                    var r = look.TryGetProperty("radius", out var radius) ? radius.GetSingle() : 0f;
                    // Offsets give the centre while SVG wants the corner: a box 0.2 wide at offset
                    // 0 starts at x -0.1.
                    sb.Append(Invariant($"<rect x=\"{offset.X - (size.X / 2)}\" y=\"{offset.Y - (size.Y / 2)}\" width=\"{size.X}\" height=\"{size.Y}\" rx=\"{r}\"{paint}/>"));
                    break;
                case "circle":
                    sb.Append(Invariant($"<ellipse cx=\"{offset.X}\" cy=\"{offset.Y}\" rx=\"{size.X / 2}\" ry=\"{size.Y / 2}\"{paint}/>"));
                    break;
                case "polygon":
                    var points = string.Join(' ', look.GetProperty("points").EnumerateArray().Select(p => Invariant($"{p[0].GetSingle() + at.X},{p[1].GetSingle() + at.Y}")));
                    sb.Append(Invariant($"<polygon points=\"{points}\"{paint}/>"));
                    break;
                case "arc":
                    sb.Append(Invariant($"<path d=\"{ArcBand(look, offset)}\"{paint}/>"));
                    break;
            }
        }
    }

    /// <summary>
    /// The outline of a thick arc: along the outer edge, across, back along the inner edge, and
    /// closed. With radius 1, thickness 0.2 and angles 0 to 90 it runs from (1.1, 0) to (0, 1.1),
    /// then (0, 0.9) and back to (0.9, 0). The fixed sweep flags, 1 out and 0 back, expect from to
    /// be less than to.
    /// </summary>
    private static string ArcBand(JsonElement look, Vector2 centre)
    {
        var radius = look.GetProperty("radius").GetSingle();
        var half = look.GetProperty("thickness").GetSingle() / 2;
        var from = look.GetProperty("from").GetSingle() * MathF.PI / 180f;
        var to = look.GetProperty("to").GetSingle() * MathF.PI / 180f;
        Vector2 At(float r, float a) => centre + new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        // Two arcs of the same radius join the same two points; this flag picks the longer one
        // when the span is over 180 degrees, as for 0 to 270.
        var large = Math.Abs(to - from) > MathF.PI ? 1 : 0;
        var (o1, o2, i1, i2) = (At(radius + half, from), At(radius + half, to), At(radius - half, to), At(radius - half, from));
        return Invariant($"M{o1.X},{o1.Y} A{radius + half},{radius + half} 0 {large} 1 {o2.X},{o2.Y} L{i1.X},{i1.Y} A{radius - half},{radius - half} 0 {large} 0 {i2.X},{i2.Y} Z");
    }

    private static void Character(StringBuilder sb, Vector2 at) =>
        sb.Append(Invariant($"<g class=\"start\" transform=\"translate({at.X},{at.Y})\"><circle r=\"0.25\" fill=\"#FFDB5C\" stroke=\"#C9A326\" stroke-width=\"0.03\"/><circle cx=\"-0.08\" cy=\"0.05\" r=\"0.035\" fill=\"#1E2A38\"/><circle cx=\"0.08\" cy=\"0.05\" r=\"0.035\" fill=\"#1E2A38\"/><path d=\"M-0.09,-0.07 Q0,-0.14 0.09,-0.07\" fill=\"none\" stroke=\"#1E2A38\" stroke-width=\"0.025\"/></g>"));

    /// <summary>
    /// Falls back when the property is missing, is no array or has fewer than two entries; entries
    /// after the second are ignored.
    /// </summary>
    private static Vector2 Pair(JsonElement owner, string name, Vector2 fallback) =>
        owner.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Array && p.GetArrayLength() >= 2 ? new Vector2(p[0].GetSingle(), p[1].GetSingle()) : fallback;

    private static string Darker(string color)
    {
        // Needs "#" and six hex digits; anything after them is ignored, and other colour forms get
        // a fixed dark grey. Each channel is cut to 65 % and rounded down: #FFFFFF gives 165 per
        // channel, so #A5A5A5.
        if (color.Length < 7 || color[0] != '#' || !int.TryParse(color.AsSpan(1, 6), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
        {
            return "#444444";
        }

        int D(int shift) => (int)(((rgb >> shift) & 0xFF) * 0.65);
        return Invariant($"#{D(16):X2}{D(8):X2}{D(0):X2}");
    }

    /// <summary>Text for an SVG or HTML document.</summary>
    public static string Escape(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// On a system with a decimal comma, plain interpolation would write 0,5 and break the
    /// coordinates. The FormattableString parameter keeps the numbers unformatted until the
    /// invariant culture is applied, so numbers must be passed inside the interpolation, not as
    /// finished strings.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
