/*
 * Turns a character's JSON description into a 256-pixel sprite. Register ties Load to ".json"
 * sprite requests; Load returns a kept sprite when path and text still match, otherwise it parses
 * the look, calls Paint and uploads the pixels. Paint works back to front, since later shapes
 * cover earlier ones, and leaves the details to Eye, Mouth, Ears and Accessory. Coordinates are
 * canvas pixels with y growing upward, and headwear is placed from the top of the body so that it
 * follows the body's shape.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace App.Profile;

/// <summary>
/// Paints a character's portrait from its look description, in the house style: a round body with a darker
/// outline, a soft shadow and highlight, a face and one accessory. Icon paths ("Character/chara_0001") load as
/// sprites through this painter.
/// </summary>
public static class CharacterPortrait
{
    /// <summary>Where portraits live; other JSON content is not a picture.</summary>
    public const string Folder = "Character/";

    /// <summary>Pixels along each side of a portrait.</summary>
    public const int Size = 256;

    private static readonly Color s_Ink = Color.FromBytes(0x3A, 0x2A, 0x2A);
    private static readonly Color s_White = Color.White;

    // Sprite loads name their type only, so the loader must be known before the first one.
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "Icon paths must load as sprites before any screen asks for one.")]
    internal static void Register() =>
        Resources.RegisterLoader<Sprite>([".json"], static (full, path) => Load(File.ReadAllText(full), path)!);

    /// <summary>
    /// Gives null when there is no runtime or graphics device, when the path lies outside Folder,
    /// or when the JSON yields no look. Register's "!" merely quiets the compiler, so callers can
    /// still receive null.
    /// </summary>
    private static Sprite? Load(string json, string path)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        var device = runtime?.Graphics;
        if (runtime is null || device is null || !path.StartsWith(Folder, StringComparison.Ordinal))
        {
            return null;
        }

        // Scene changes empty the resource cache, and a texture dropped with it would stay on the device for good:
        // a portrait already painted from the same description is handed out again instead of painted anew.
        var painted = runtime.GetService(static _ => new PortraitCache()).Sprites;
        // The path alone is not enough: changed JSON text means a new picture, and a sprite whose
        // texture is no longer alive cannot be drawn, so both cases fall through to painting and
        // replace the entry.
        if (painted.TryGetValue(path, out var kept) && kept.Json == json && EngineObject.IsAlive(kept.Sprite.Texture))
        {
            return kept.Sprite;
        }

        var look = CharacterLook.FromJson(json);
        // A failed parse is not remembered, so the next request for this path parses again.
        if (look is null)
        {
            return null;
        }

        var pixels = Paint(look);
        var texture = device.CreateTexture(path, Size, Size, pixels.ToRgba());
        var sprite = new Sprite(path, texture, new Rect(0, 0, Size, Size), new Vector2(0.5f, 0.5f), Size);
        painted[path] = (json, sprite);
        return sprite;
    }

    /// <summary>Paints the portrait into a fresh canvas.</summary>
    public static PixelCanvas Paint(CharacterLook look)
    {
        var c = new PixelCanvas(Size, Size);
        var squash = Math.Clamp(look.Squash, 0.6f, 1.6f);
        var r = 84f;
        // Width grows and height shrinks by the same root, so the area stays the same and width
        // over height equals squash. At 1 both radii are 84; at 1.6 they are about 106 and 66; at
        // 0.6 about 65 and 108.
        var radii = new Vector2(r * MathF.Sqrt(squash), r / MathF.Sqrt(squash));
        var center = new Vector2(128f, 104f);
        // Anchor for all headwear: 188 for a round body, about 170 at squash 1.6 and 212 at 0.6.
        var top = center.Y + radii.Y;

        c.FillEllipse(new Vector2(128f, 16f), new Vector2(radii.X * 0.8f, 10f), new Color(0f, 0f, 0f, 0.16f));
        // Ears go in before the body so that the body hides their roots. The test further down is
        // the exact opposite of this one, so an accessory is painted either behind the body or in
        // front, not twice.
        if (look.Accessory is CharacterAccessory.BunnyEars or CharacterAccessory.CatEars)
        {
            Ears(c, look, center, radii);
        }

        // The outline is a larger ellipse under the body, of which a 6-pixel ring stays visible.
        c.FillEllipse(center, radii + new Vector2(6f, 6f), look.OutlineColor);
        c.FillEllipse(center, radii, look.BodyColor);
        if (look.BellyColor is { } belly)
        {
            c.FillEllipse(center - new Vector2(0f, radii.Y * 0.38f), new Vector2(radii.X * 0.56f, radii.Y * 0.4f), belly);
        }

        c.FillEllipse(center + new Vector2(-radii.X * 0.45f, radii.Y * 0.5f), new Vector2(16f, 9f), s_White.WithAlpha(0.35f));
        if (look.CheekColor is { } cheek)
        {
            c.FillEllipse(center + new Vector2(-radii.X * 0.55f, -4f), new Vector2(13f, 8f), cheek.WithAlpha(0.75f));
            c.FillEllipse(center + new Vector2(radii.X * 0.55f, -4f), new Vector2(13f, 8f), cheek.WithAlpha(0.75f));
        }

        var eyeY = center.Y + 16f;
        // Keeps the eyes on a narrow body: a round one gives 84 * 0.38, about 31.9, squash 0.6
        // gives about 24.7, and wide bodies stop at 32.
        var eyeDx = MathF.Min(32f, radii.X * 0.38f);
        // A wink is made of two other styles, Round on the left of the picture and Happy on the
        // right, so Eye has no case for Wink.
        Eye(c, look.Eyes == CharacterEyes.Wink ? CharacterEyes.Round : look.Eyes, new Vector2(128f - eyeDx, eyeY));
        Eye(c, look.Eyes == CharacterEyes.Wink ? CharacterEyes.Happy : look.Eyes, new Vector2(128f + eyeDx, eyeY));
        Mouth(c, look.Mouth, new Vector2(128f, center.Y - 6f));
        if (look.Accessory is not (CharacterAccessory.BunnyEars or CharacterAccessory.CatEars))
        {
            Accessory(c, look, top, radii);
        }

        return c;
    }

    /// <summary>
    /// Draws one eye centred near the given point. Round has no case of its own and lands in
    /// default, as would a value that is not listed.
    /// </summary>
    private static void Eye(PixelCanvas c, CharacterEyes eyes, Vector2 at)
    {
        switch (eyes)
        {
            case CharacterEyes.Dot:
                c.FillCircle(at, 7f, s_Ink);
                break;
            case CharacterEyes.Sparkle:
                c.FillCircle(at, 12f, s_Ink);
                c.FillCircle(at + new Vector2(4f, 4f), 4.5f, s_White);
                c.FillCircle(at + new Vector2(-4f, -4f), 2.2f, s_White);
                break;
            case CharacterEyes.Happy:
                // Angles run counter-clockwise from the right, so 20 to 160 is an upward bulge,
                // and 200 to 340 below is a sagging lid. The centres are shifted by 5 and 6 pixels
                // so that the shallow arcs sit at eye level rather than a radius away from it.
                c.StrokeArc(at - new Vector2(0f, 5f), 10f, 20f, 160f, 5f, s_Ink);
                break;
            case CharacterEyes.Sleepy:
                c.StrokeArc(at + new Vector2(0f, 6f), 10f, 200f, 340f, 5f, s_Ink);
                break;
            default:
                c.FillCircle(at, 14f, s_White);
                c.FillCircle(at + new Vector2(1.5f, -1.5f), 8.5f, s_Ink);
                c.FillCircle(at + new Vector2(4f, 2f), 3f, s_White);
                break;
        }
    }

    private static void Mouth(PixelCanvas c, CharacterMouth mouth, Vector2 at)
    {
        var inside = Color.FromBytes(0x8A, 0x35, 0x35);
        var tongue = Color.FromBytes(0xFF, 0x8F, 0x9A);
        switch (mouth)
        {
            case CharacterMouth.Open:
                // The dark ellipse reaches from 16 below the point to 8 above it; the tongue, from
                // 15 to 7 below, stays inside it and has to be painted second.
                c.FillEllipse(at - new Vector2(0f, 4f), new Vector2(10f, 12f), inside);
                c.FillEllipse(at - new Vector2(0f, 11f), new Vector2(7f, 4f), tongue);
                break;
            case CharacterMouth.Grin:
                // Thirteen points in 15-degree steps trace the lower half circle: i = 0 is the
                // left corner at 180, i = 6 the lowest point at 270, i = 12 the right corner at
                // 360. The polygon's closing edge forms the flat upper lip. Changing the count
                // means changing the step as well, since 12 * 15 must stay 180.
                Span<Vector2> half = stackalloc Vector2[13];
                for (var i = 0; i < half.Length; i++)
                {
                    half[i] = at + (Mathf.Rotate(Vector2.UnitX, 180f + (i * 15f)) * 17f);
                }

                c.FillPolygon(half, inside);
                c.FillCapsule(at + new Vector2(-12f, -2f), at + new Vector2(12f, -2f), 3f, s_White);
                break;
            case CharacterMouth.Cat:
                // The two arcs end about half a pixel either side of the middle, so their strokes
                // join into one "w" shape.
                c.StrokeArc(at + new Vector2(-8f, 6f), 8f, 200f, 340f, 4f, s_Ink);
                c.StrokeArc(at + new Vector2(8f, 6f), 8f, 200f, 340f, 4f, s_Ink);
                break;
            case CharacterMouth.Tiny:
                c.FillCircle(at, 4.5f, s_Ink);
                break;
            case CharacterMouth.Tongue:
                // The tongue goes first so that the smile's line runs across it.
                c.FillEllipse(at + new Vector2(7f, -7f), new Vector2(6f, 7f), tongue);
                c.StrokeArc(at + new Vector2(0f, 8f), 14f, 200f, 340f, 5f, s_Ink);
                break;
            default:
                c.StrokeArc(at + new Vector2(0f, 8f), 14f, 200f, 340f, 5f, s_Ink);
                break;
        }
    }

    /// <summary>
    /// Paints bunny or cat ears; Paint calls it for these two alone, and anything that is not
    /// BunnyEars is treated as cat ears. Layers go from outline to body colour to inner ear.
    /// </summary>
    private static void Ears(PixelCanvas c, CharacterLook look, Vector2 center, Vector2 radii)
    {
        var top = center.Y + radii.Y;
        // A look without a belly colour gets a lighter tint of its body colour inside the ears.
        var inner = look.BellyColor ?? look.BodyColor.Lighten(0.4f);
        if (look.Accessory == CharacterAccessory.BunnyEars)
        {
            foreach (var dx in (ReadOnlySpan<float>)[-26f, 26f])
            {
                // The ear spans from 20 below the top of the body to 52 above it, 168 to 240 on a
                // round body; the body painted later covers the lower end.
                var at = new Vector2(128f + dx, top + 16f);
                c.FillEllipse(at, new Vector2(17f, 36f), look.OutlineColor);
                c.FillEllipse(at, new Vector2(11f, 30f), look.BodyColor);
                c.FillEllipse(at - new Vector2(0f, 2f), new Vector2(5f, 20f), inner);
            }

            return;
        }

        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            // Side mirrors the ear and also pushes its tip outward. The three triangles shrink
            // toward the inside, with tips at 30, 22 and 8 above the top, so swapping their order
            // would hide the smaller ones.
            var baseX = 128f + (side * radii.X * 0.55f);
            Span<Vector2> outer = [new(baseX - 30f, top - 30f), new(baseX + 30f, top - 30f), new(baseX + (side * 8f), top + 30f)];
            c.FillPolygon(outer, look.OutlineColor);
            Span<Vector2> ear = [new(baseX - 22f, top - 26f), new(baseX + 22f, top - 26f), new(baseX + (side * 7f), top + 22f)];
            c.FillPolygon(ear, look.BodyColor);
            Span<Vector2> pink = [new(baseX - 11f, top - 20f), new(baseX + 11f, top - 20f), new(baseX + (side * 5f), top + 8f)];
            c.FillPolygon(pink, inner);
        }
    }

    /// <summary>
    /// Paints the accessories that sit in front of the body. There is no default case, so a look
    /// whose accessory is not listed here gets nothing.
    /// </summary>
    private static void Accessory(PixelCanvas c, CharacterLook look, float top, Vector2 radii)
    {
        var col = look.AccessoryColor;
        var dark = col.Darken(0.3f);
        switch (look.Accessory)
        {
            case CharacterAccessory.Sprout:
                c.FillCapsule(new Vector2(128f, top - 4f), new Vector2(128f, top + 20f), 3.5f, dark);
                c.FillEllipse(new Vector2(114f, top + 24f), new Vector2(15f, 8f), col);
                c.FillEllipse(new Vector2(142f, top + 26f), new Vector2(15f, 8f), col);
                break;
            case CharacterAccessory.Leaf:
                c.FillCapsule(new Vector2(128f, top - 4f), new Vector2(132f, top + 14f), 3f, dark);
                c.FillEllipse(new Vector2(146f, top + 20f), new Vector2(20f, 10f), col);
                c.FillCapsule(new Vector2(130f, top + 18f), new Vector2(160f, top + 22f), 1.5f, dark);
                break;
            case CharacterAccessory.Bow:
                var bx = 128f + (radii.X * 0.45f);
                var by = top - 14f;
                // Both wings are triangles that share the point (bx, by); the knot is painted last
                // to cover where they meet.
                Span<Vector2> left = [new(bx, by), new(bx - 26f, by + 16f), new(bx - 26f, by - 16f)];
                Span<Vector2> right = [new(bx, by), new(bx + 26f, by + 16f), new(bx + 26f, by - 16f)];
                c.FillPolygon(left, col);
                c.FillPolygon(right, col);
                c.FillCircle(new Vector2(bx, by), 7f, dark);
                break;
            case CharacterAccessory.Crown:
                // The outline runs along the base to the right, then back to the left over the
                // points: 26 high at the sides, 32 in the middle, with dips at 10. The order
                // matters, as the points are joined in sequence.
                Span<Vector2> crown =
                [
                    new(98f, top - 12f), new(158f, top - 12f), new(162f, top + 26f), new(145f, top + 10f),
                    new(128f, top + 32f), new(111f, top + 10f), new(94f, top + 26f),
                ];
                c.FillPolygon(crown, col);
                c.FillCircle(new Vector2(128f, top - 2f), 5f, UIStyle.Red);
                c.FillCircle(new Vector2(110f, top - 3f), 3.5f, UIStyle.Blue);
                c.FillCircle(new Vector2(146f, top - 3f), 3.5f, UIStyle.Blue);
                break;
            case CharacterAccessory.Antenna:
                c.FillCapsule(new Vector2(128f, top - 4f), new Vector2(140f, top + 28f), 3f, dark);
                c.FillCircle(new Vector2(140f, top + 32f), 9f, col);
                c.FillCircle(new Vector2(137f, top + 35f), 3f, s_White.WithAlpha(0.6f));
                break;
            case CharacterAccessory.Cap:
                Dome(c, new Vector2(128f, top - 22f), radii.X * 0.72f, col);
                // The brim covers the dome's flat edge and reaches much farther right than left,
                // 1.05 against 0.2 of the body's half width, which turns the cap sideways.
                c.FillCapsule(new Vector2(128f - (radii.X * 0.2f), top - 22f), new Vector2(128f + (radii.X * 1.05f), top - 22f), 6f, dark);
                break;
            case CharacterAccessory.Flower:
                var fc = new Vector2(128f + (radii.X * 0.5f), top - 8f);
                for (var i = 0; i < 5; i++)
                {
                    // Five petals 72 degrees apart, the first pointing straight up. Their inner
                    // edges lie 2 pixels from the middle, so the centre disc of radius 7 has to
                    // come last to cover them.
                    c.FillCircle(fc + (Mathf.Rotate(Vector2.UnitY, i * 72f) * 11f), 9f, col);
                }

                c.FillCircle(fc, 7f, Color.FromBytes(0xFF, 0xDB, 0x5C));
                break;
            case CharacterAccessory.Star:
                c.FillStar(new Vector2(128f, top + 18f), 22f, 10f, col);
                break;
            case CharacterAccessory.Beanie:
                Dome(c, new Vector2(128f, top - 30f), radii.X * 0.8f, col);
                c.FillCapsule(new Vector2(128f - (radii.X * 0.8f), top - 30f), new Vector2(128f + (radii.X * 0.8f), top - 30f), 8f, dark);
                // The dome's highest point is top - 30 plus its radius; the bobble's centre sits 4
                // pixels above that. A change to the 0.8 or the 30 must be repeated here.
                c.FillCircle(new Vector2(128f, top + (radii.X * 0.8f) - 26f), 11f, dark);
                break;
        }
    }

    /// <summary>The upper half of a disk, for hats.</summary>
    private static void Dome(PixelCanvas c, Vector2 center, float radius, Color color)
    {
        // Nineteen points in 10-degree steps run from the right end over the top to the left end,
        // 18 * 10 being 180; the closing edge is the flat underside, with center at its middle.
        Span<Vector2> pts = stackalloc Vector2[19];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = center + (Mathf.Rotate(Vector2.UnitX, i * 10f) * radius);
        }

        c.FillPolygon(pts, color);
    }

    /// <summary>
    /// Held as a runtime service rather than in the resource cache, so it outlasts the emptying of
    /// that cache. It keeps one entry per path, with the JSON text beside the sprite so that Load
    /// can notice a changed description.
    /// </summary>
    private sealed class PortraitCache
    {
        public Dictionary<string, (string Json, Sprite Sprite)> Sprites { get; } = new(StringComparer.Ordinal);
    }
}
