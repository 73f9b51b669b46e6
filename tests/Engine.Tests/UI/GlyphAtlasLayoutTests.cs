using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GlyphAtlasLayoutTests
{
    private const int Padding = 4;

    /// <summary>Glyph sets the shape of the shipped font's: its Latin and Cyrillic glyphs alone, then with the CJK ones.</summary>
    public static TheoryData<string, int, int> Sets => new()
    {
        { "one glyph", 1, 0 },
        { "Latin and Cyrillic", 293, 0 },
        { "every script", 293, 703 },
        { "CJK alone", 0, 703 },
    };

    private static (int Width, int Height)[] Glyphs(int latin, int cjk)
    {
        var random = new System.Random(7);
        var glyphs = new List<(int, int)>();
        for (var i = 0; i < latin; i++)
        {
            // A space is an empty image as wide as its advance; the rest run from narrow to wide, short to tall.
            glyphs.Add(i == 0 ? (13, 48) : (random.Next(4, 44), random.Next(8, 50)));
        }

        for (var i = 0; i < cjk; i++)
        {
            glyphs.Add((random.Next(40, 48), random.Next(40, 49)));
        }

        return [.. glyphs];
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Glyphs_and_their_padding_never_overlap_stay_inside_and_leave_little_of_the_atlas_empty(string set, int latin, int cjk)
    {
        var glyphs = Glyphs(latin, cjk);
        var placed = new (int X, int Y, int Width, int Height)[glyphs.Length];
        var (width, height) = GlyphAtlasLayout.Pack(glyphs, Padding, placed);

        long used = 0;
        for (var i = 0; i < placed.Length; i++)
        {
            var p = placed[i];
            Assert.Equal(glyphs[i], (p.Width, p.Height));
            Assert.True(p.X - Padding >= 0 && p.Y - Padding >= 0 && p.X + p.Width + Padding <= width && p.Y + p.Height + Padding <= height, set + ": glyph " + i + " is outside the atlas");
            used += (long)(p.Width + (2 * Padding)) * (p.Height + (2 * Padding));
            for (var j = 0; j < i; j++)
            {
                var q = placed[j];
                var apart = p.X + p.Width + Padding <= q.X - Padding || q.X + q.Width + Padding <= p.X - Padding
                    || p.Y + p.Height + Padding <= q.Y - Padding || q.Y + q.Height + Padding <= p.Y - Padding;
                Assert.True(apart, set + ": glyphs " + j + " and " + i + " overlap");
            }
        }

        Assert.Equal(0, height % 4);
        Assert.True(height <= width, set + ": the atlas is taller than wide");
        if (glyphs.Length > 1)
        {
            Assert.True(width * (long)height <= used * 3 / 2, set + $": {width}x{height} for {used} pixels of glyphs");
        }
    }

    [Fact]
    public void A_glyph_wider_than_the_others_widens_the_atlas_to_hold_it()
    {
        var placed = new (int X, int Y, int Width, int Height)[2];
        var (width, _) = GlyphAtlasLayout.Pack([(10, 10), (300, 20)], Padding, placed);
        Assert.True(width >= 300 + (2 * Padding));
        Assert.True(placed[1].X + 300 + Padding <= width);
    }
}
