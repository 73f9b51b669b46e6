using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace App.Play.Objects;

/// <summary>
/// One object kind as authored in its file under "InGame/StageObject/": its body, colliders, look, how it turns,
/// whether it stays put in play, and for gimmicks the moving part and the animation. Templates are built from it.
/// </summary>
public sealed class StageObjectKind
{
    public int Id { get; set; }

    public string Name { get; set; } = string.Empty;

    /// <summary>"start", "goal" or empty for an ordinary object.</summary>
    public string Role { get; set; } = string.Empty;

    public StageObject.RotateType Rotate { get; set; } = StageObject.RotateType.Rotation;

    /// <summary>Authored as <c>m_IsKinematic</c>: the body stays where it was put during play.</summary>
    [JsonPropertyName("m_IsKinematic")]
    public bool IsKinematic { get; set; }

    public BodySpec Body { get; set; } = new();

    /// <summary>The colliders the object is dragged, dropped and played with.</summary>
    public ShapeSpec[] Colliders { get; set; } = [];

    /// <summary>Sensors that stay sensors in play (the spring's pad, the goal's ring).</summary>
    public ShapeSpec[] Sensors { get; set; } = [];

    public ShapeSpec[] Look { get; set; } = [];

    public GimmickSpec? Gimmick { get; set; }

    /// <summary>Reads a kind file; a malformed one throws a <see cref="JsonException"/> naming the fault.</summary>
    public static StageObjectKind Parse(string json) => StageObjectKindReader.ReadKind(json);
}

/// <summary>The physics body of an object or of a gimmick's part.</summary>
public sealed class BodySpec
{
    public float Mass { get; set; } = 1f;

    public float GravityScale { get; set; } = 1f;

    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool FreezeRotation { get; set; }
}

/// <summary>
/// One shape, used both for colliders (with friction, bounce, density) and for looks (with colours). "box",
/// "rounded" and "circle" take a size; "polygon" takes points; "arc" is a thick circular band cut into convex pieces.
/// </summary>
public sealed class ShapeSpec
{
    public string Shape { get; set; } = "box";

    public float[] Size { get; set; } = [1f, 1f];

    public float[] Offset { get; set; } = [0f, 0f];

    /// <summary>Corner radius of "rounded"; radius of an "arc" band's centre line.</summary>
    public float Radius { get; set; } = 0.08f;

    public float[][] Points { get; set; } = [];

    /// <summary>An arc's start and end angles in degrees, counter-clockwise from the x axis.</summary>
    public float From { get; set; }

    public float To { get; set; } = 90f;

    public float Thickness { get; set; } = 0.15f;

    public int Segments { get; set; } = 8;

    public float Friction { get; set; } = 0.4f;

    public float Bounce { get; set; }

    public float Density { get; set; } = 1f;

    public string? Color { get; set; }

    /// <summary>Outline colour; by default the fill darkened.</summary>
    public string? Outline { get; set; }

    public bool Shadow { get; set; } = true;

    public int Order { get; set; }

    public Vector2 SizeVector => new(Size.Length > 0 ? Size[0] : 1f, Size.Length > 1 ? Size[1] : (Size.Length > 0 ? Size[0] : 1f));

    public Vector2 OffsetVector => new(Offset.Length > 0 ? Offset[0] : 0f, Offset.Length > 1 ? Offset[1] : 0f);

    public Vector2[] PointVectors()
    {
        var pts = new Vector2[Points.Length];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(Points[i][0], Points[i][1]);
        }

        return pts;
    }

    public Color FillColor => Engine.Color.TryParseHtml(Color, out var c) ? c : Engine.Color.White;

    public Color OutlineColor => Engine.Color.TryParseHtml(Outline, out var c) ? c : FillColor.Darken(0.35f);

    /// <summary>An arc band as convex quads, each given counter-clockwise.</summary>
    public Vector2[][] ArcPieces()
    {
        var n = Math.Max(1, Segments);
        var inner = Radius - (Thickness * 0.5f);
        var outer = Radius + (Thickness * 0.5f);
        var centre = OffsetVector;
        var pieces = new Vector2[n][];
        for (var i = 0; i < n; i++)
        {
            var a0 = From + ((To - From) * i / n);
            var a1 = From + ((To - From) * (i + 1) / n);
            var d0 = Mathf.Rotate(Vector2.UnitX, a0);
            var d1 = Mathf.Rotate(Vector2.UnitX, a1);
            Vector2[] quad = [centre + (d0 * inner), centre + (d0 * outer), centre + (d1 * outer), centre + (d1 * inner)];
            if (To < From)
            {
                Array.Reverse(quad);
            }

            pieces[i] = quad;
        }

        return pieces;
    }
}

/// <summary>A gimmick's moving part and animation.</summary>
public sealed class GimmickSpec
{
    public GimmickType Type { get; set; }

    /// <summary>The moving part; absent on the spring, whose frame is the whole object.</summary>
    public PartSpec? Part { get; set; }

    /// <summary>The surprise box's spring: shapes drawn from its base (0) to its full stretch (height 1).</summary>
    public PartSpec? Spring { get; set; }

    public ClipSpec? Idle { get; set; }

    public ClipSpec? Action { get; set; }
}

/// <summary>A child object of a template: where it sits, its own body (if any), colliders and look.</summary>
public sealed class PartSpec
{
    public string Name { get; set; } = "Part";

    /// <summary>The part's parent's place in the object (the surprise box mounts its part and spring on the box's top).</summary>
    public float[] Mount { get; set; } = [0f, 0f];

    public float[] Position { get; set; } = [0f, 0f];

    public BodySpec? Body { get; set; }

    public ShapeSpec[] Colliders { get; set; } = [];

    public ShapeSpec[] Look { get; set; } = [];
}

/// <summary>An animation clip: tracks of key frames on objects of the template, and the effects it plays.</summary>
public sealed class ClipSpec
{
    public float Length { get; set; } = 1f;

    public bool Loop { get; set; }

    public TrackSpec[] Tracks { get; set; } = [];

    /// <summary>Sound effects by id at a time of the clip: [[time, id], ...].</summary>
    public float[][] Se { get; set; } = [];
}

/// <summary>One animated property: "position", "scale" or "rotation"; keys are [time, x, y] (rotation: [time, degrees]).</summary>
public sealed class TrackSpec
{
    public string Path { get; set; } = string.Empty;

    public string Property { get; set; } = "scale";

    public float[][] Keys { get; set; } = [];

    public string Ease { get; set; } = "Linear";
}
