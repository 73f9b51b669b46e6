/*
 * Turns an authored background description into a tree of scene objects under one root. Build puts
 * the sky on the root, then gives each cloud row a holder with a picture child, and lastly hangs
 * the scenery on a single object. Cloud pictures are made of overlapping shapes from Puff, and
 * BgClowd moves them afterwards. Draw order comes from the sorting constants, not from the order
 * of building.
 */
using System.Numerics;
using Engine;

namespace App.Play.Objects;

/// <summary>A background as authored in "InGame/Bg/Bg_0001.json": the sky, the scenery and the drifting clouds.</summary>
public sealed class BgSpec
{
    public string Top { get; set; } = "#7EC8F2";

    public string Bottom { get; set; } = "#DFF3FF";

    /// <summary>Shapes in world units behind the board: hills, sun, moon, sea, trees.</summary>
    public ShapeSpec[] Scenery { get; set; } = [];

    public string CloudColor { get; set; } = "#F8FCFF";

    /// <summary>Clouds as [x, y, size, speed] in background units (100 to a world unit).</summary>
    public float[][] Clouds { get; set; } = [];
}

/// <summary>Builds a background scene object from its description.</summary>
internal static class BgBuilder
{
    /// <summary>World units per background unit: the clouds' coordinates are in hundredths of a world unit.</summary>
    public const float CloudUnit = 0.01f;

    /// <summary>
    /// Each shape's own Order is added to this: 15 gives -885, still below the clouds at -880,
    /// while anything over 20 sorts above them.
    /// </summary>
    private const int SceneryOrder = -900;
    private const int CloudOrder = -880;

    public static GameObject Build(string path, BgSpec desc)
    {
        var root = new GameObject(Path.GetFileName(path));
        root.AddComponent<SkyBackdrop>(s =>
        {
            s.CloudCount = 0;
            s.Top = Parse(desc.Top, s.Top);
            s.Bottom = Parse(desc.Bottom, s.Bottom);
        });

        var clouds = new GameObject("Clouds", root.Transform);
        clouds.Transform.LocalScale = new Vector3(CloudUnit, CloudUnit, 1f);
        var cloudColor = Parse(desc.CloudColor, Color.White);
        for (var i = 0; i < desc.Clouds.Length; i++)
        {
            // A row needs at least x and y; a missing size becomes 100 and a missing speed 0.5.
            var c = desc.Clouds[i];
            var cloud = new GameObject("Clowd" + i, clouds.Transform);
            var image = new GameObject("Image", cloud.Transform);
            // Placed before BgClowd is added, because its Awake takes the base height and starting
            // x from this position.
            image.Transform.LocalPosition = new Vector3(c[0], c[1], 0f);
            var size = c.Length > 2 ? c[2] : 100f;
            Puff(image, new Vector2(-size * 0.9f, -size * 0.15f), size * 0.65f, cloudColor);
            Puff(image, new Vector2(size * 0.85f, -size * 0.2f), size * 0.6f, cloudColor);
            Puff(image, Vector2.Zero, size * 0.85f, cloudColor);
            // The flat base: at size 100 it is 260 by 70 units with a corner radius of 35, half
            // its height, so the ends are fully round.
            Puff(image, new Vector2(0f, -size * 0.35f), size * 0.7f, cloudColor, new Vector2(size * 2.6f, size * 0.7f));
            cloud.AddComponent<BgClowd>(b =>
            {
                b.ClowdImage = image.Transform;
                // BgClowd moves 100 units a second per unit of speed, so 0.5 is half a world unit
                // a second.
                b.Speed = c.Length > 3 ? c[3] : 0.5f;
            });
        }

        if (desc.Scenery.Length > 0)
        {
            var scenery = new GameObject("Scenery", root.Transform);
            foreach (var s in desc.Scenery)
            {
                scenery.AddComponent<ShapeRenderer>(r =>
                {
                    r.SortingOrder = SceneryOrder + s.Order;
                    r.Color = s.FillColor;
                    r.OutlineColor = s.Outline is null ? null : s.OutlineColor;
                    r.Shadow = false;
                    r.Offset = s.OffsetVector;
                    r.Size = s.SizeVector;
                    // Names match exactly, case included; any other name draws a rectangle.
                    r.Shape = s.Shape switch
                    {
                        "circle" => ShapeKind.Circle,
                        "polygon" => ShapeKind.Polygon,
                        "rounded" => ShapeKind.RoundedRectangle,
                        _ => ShapeKind.Rectangle,
                    };
                    r.CornerRadius = s.Radius;
                    r.Points = s.Shape == "polygon" ? s.PointVectors() : [];
                });
            }
        }

        return root;
    }

    /// <summary>
    /// With a size given, the radius only sets the corner rounding; without one, it makes a circle
    /// twice as wide.
    /// </summary>
    private static void Puff(GameObject image, Vector2 at, float radius, Color color, Vector2? size = null) =>
        image.AddComponent<ShapeRenderer>(r =>
        {
            r.SortingOrder = CloudOrder;
            r.Shape = size is null ? ShapeKind.Circle : ShapeKind.RoundedRectangle;
            r.Size = size ?? new Vector2(radius * 2f, radius * 2f);
            r.CornerRadius = radius * 0.5f;
            r.Offset = at;
            r.Color = color;
        });

    /// <summary>
    /// Text that does not parse as a colour yields the fallback instead of failing the build.
    /// </summary>
    private static Color Parse(string? text, Color fallback) => Color.TryParseHtml(text, out var c) ? c : fallback;
}
