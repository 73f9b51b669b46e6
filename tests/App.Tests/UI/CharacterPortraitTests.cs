/*
 * Paints the portrait of each character look in the content folder and samples a few pixels for a
 * clear ground and a body in the look's colour. Icons lists the looks from disk, so a new chara_
 * file becomes a test case by itself. A separate test loads one icon path as a sprite and checks
 * that a data path gives none.
 */
using System.Numerics;
using Engine;
using Engine.Headless;

namespace App.Tests.UI;

public sealed class CharacterPortraitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every icon gets its own host.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    public static TheoryData<string> Icons()
    {
        var data = new TheoryData<string>();
        // Directory listings have no promised order; sorting keeps the cases in the same order
        // everywhere.
        foreach (var file in Directory.GetFiles(Path.Combine(Resources.ContentRoot, "Character"), "chara_*.json").Order(StringComparer.Ordinal))
        {
            data.Add("Character/" + Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_shipped_look_paints_a_round_body_on_a_clear_ground(string icon)
    {
        var look = CharacterLook.Load(icon);
        Assert.NotNull(look);
        var canvas = CharacterPortrait.Paint(look);

        Assert.Equal(0f, canvas.GetPixel(0, CharacterPortrait.Size - 1).A);
        Assert.Equal(0f, canvas.GetPixel(CharacterPortrait.Size - 1, CharacterPortrait.Size - 1).A);
        // Low on the body's left side, clear of the cheeks, the belly and the outline, the body colour shows.
        var rx = 84f * MathF.Sqrt(Math.Clamp(look.Squash, 0.6f, 1.6f));
        // With a Squash of 1, rx is 84 and the sample falls at x = 60.
        var side = canvas.GetPixel((int)(128 - (rx * 0.8f)), 80);
        Assert.True(side.A > 0.99f, icon + " has no body at its side");
        Assert.True(Close(side, look.BodyColor), icon + " side is " + side + ", body is " + look.BodyColor);
    }

    [Fact]
    public void Icon_paths_load_as_sprites_and_other_text_does_not()
    {
        var sprite = Resources.Load<Sprite>("Character/chara_0001");
        Assert.NotNull(sprite);
        Assert.Equal(new Vector2(1f, 1f), sprite.WorldSize);
        var texture = Assert.IsType<HeadlessTexture>(sprite.Texture);
        Assert.Equal(CharacterPortrait.Size * CharacterPortrait.Size * 4, texture.Pixels.Length);

        Assert.Null(Resources.Load<Sprite>("Data/TextMaster"));
    }

    /// <summary>
    /// Alpha is left out; 0.02 allows about five steps of 255 per channel.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;
}
