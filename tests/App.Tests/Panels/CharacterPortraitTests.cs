/*
 * Paints the shipped character looks and loads them as sprites, under a headless host that lives
 * as long as the test instance. One table, Looks, drives the painting test, and a separate test
 * holds that table against the content folder, so a look added without a row fails. The remaining
 * tests go through Resources.Load and compare object identity and the runtime's live texture count
 * to show that a reload builds nothing new.
 */
using System.Numerics;
using Engine;
using Engine.Headless;

namespace App.Tests.Panels;

public sealed class CharacterPortraitTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    // Each shipped look, a point low on its body's left side (clear of the cheeks, the belly and the outline; wider
    // bodies reach further left), and the body colour expected there.
    public static TheoryData<string, int, string> Looks() => new()
    {
        { "Character/chara_0001", 60, "#FA6E59" },
        { "Character/chara_0002", 56, "#FFF6EC" },
        { "Character/chara_0003", 62, "#E2557A" },
        { "Character/chara_0004", 60, "#FFDB5C" },
        { "Character/chara_0005", 60, "#8FD3F4" },
        { "Character/chara_0006", 58, "#F8C46A" },
        { "Character/chara_0007", 60, "#81BF8F" },
        { "Character/chara_0008", 62, "#9B6CC8" },
        { "Character/chara_0009", 59, "#A0704E" },
        { "Character/chara_0010", 60, "#A8E6CF" },
        { "Character/chara_0011", 56, "#FFE873" },
        { "Character/chara_0012", 60, "#E9EEF5" },
        { "Character/chara_0013", 63, "#F0553E" },
        { "Character/chara_0014", 60, "#4897D8" },
        { "Character/chara_0015", 60, "#FFFFFF" },
    };

    /// <summary>
    /// Both sequences are compared element by element, so the rows of Looks must stay in ordinal
    /// order of their paths as well as cover every file. Adding a look file means adding its row at
    /// the matching place.
    /// </summary>
    [Fact]
    public void Every_shipped_look_is_sampled()
    {
        var shipped = Directory.GetFiles(Path.Combine(Resources.ContentRoot, "Character"), "chara_*.json")
            .Select(f => "Character/" + Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal);
        Assert.Equal(shipped, Looks().Select(row => (string)row[0]));
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_shipped_look_paints_a_round_body_on_a_clear_ground(string icon, int sideX, string body)
    {
        var look = CharacterLook.Load(icon);
        Assert.NotNull(look);
        var canvas = CharacterPortrait.Paint(look);

        // Two corners of the picture must be fully transparent, which shows the ground is left
        // unpainted; the sample at row 80 must then be opaque before its colour means anything.
        Assert.Equal(0f, canvas.GetPixel(0, CharacterPortrait.Size - 1).A);
        Assert.Equal(0f, canvas.GetPixel(CharacterPortrait.Size - 1, CharacterPortrait.Size - 1).A);
        var side = canvas.GetPixel(sideX, 80);
        Assert.True(side.A > 0.99f, icon + " has no body at its side");
        Assert.True(Color.TryParseHtml(body, out var expected));
        Assert.True(Close(side, expected), icon + " side is " + side + ", body is " + body);
    }

    [Fact]
    public void Icon_paths_load_as_sprites_and_other_text_does_not()
    {
        var sprite = Resources.Load<Sprite>("Character/chara_0001");
        Assert.NotNull(sprite);
        Assert.Equal(new Vector2(1f, 1f), sprite.WorldSize);
        var texture = Assert.IsType<HeadlessTexture>(sprite.Texture);
        // Four entries per pixel, so the length also proves that the texture has the portrait's
        // full size.
        Assert.Equal(CharacterPortrait.Size * CharacterPortrait.Size * 4, texture.Pixels.Length);

        // This path names a text resource, and asking for it as a sprite must give null instead of
        // an exception or an empty picture.
        Assert.Null(Resources.Load<Sprite>("Data/TextMaster"));
    }

    [Fact]
    public void A_portrait_loaded_again_after_a_scene_change_emptied_the_cache_is_the_same_picture_on_the_same_texture()
    {
        var first = Resources.Load<Sprite>("Character/chara_0002");
        // Counted after the first load, so the baseline already includes that portrait's texture
        // and any later growth comes from a reload.
        var textures = m_Host.Runtime.LiveTextureCount;

        // Leaving a stage or the editor empties the cache; every return to the menus loads the icons again.
        for (var visit = 0; visit < 3; visit++)
        {
            m_Host.Await(Resources.UnloadUnusedAssets());
            Assert.Same(first, Resources.Load<Sprite>("Character/chara_0002"));
        }

        Assert.Equal(textures, m_Host.Runtime.LiveTextureCount);
        // The control case: a look not loaded before in this test adds exactly one texture, which
        // proves that the counter does move when a picture is really made.
        Assert.NotSame(first, Resources.Load<Sprite>("Character/chara_0003"));
        Assert.Equal(textures + 1, m_Host.Runtime.LiveTextureCount);
    }

    /// <summary>
    /// Each channel may differ by less than 0.02, which is 5 steps of 255 (0.0196) but not 6
    /// (0.0235). Alpha is left out, as the caller checks it on its own.
    /// </summary>
    private static bool Close(Color a, Color b) =>
        MathF.Abs(a.R - b.R) < 0.02f && MathF.Abs(a.G - b.G) < 0.02f && MathF.Abs(a.B - b.B) < 0.02f;
}
