namespace Engine.UI;

/// <summary>
/// Where each glyph goes in a font atlas: rows of glyphs from the tallest down, each row as tall as its first glyph,
/// in an atlas as wide as the smallest power of two whose square holds them all and only as tall as the rows need. An
/// atlas rounded up to a square (or half of one) holds about twice the pixels the game's Latin and Cyrillic glyphs
/// need, and the texture memory with it.
/// </summary>
public static class GlyphAtlasLayout
{
    /// <summary>
    /// Places glyphs of the given sizes with <paramref name="padding"/> free pixels on every side; each rectangle in
    /// <paramref name="placed"/> (x, y, width, height) is the glyph's own, without its padding. Returns the atlas size.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int Width, int Height)> glyphs, int padding, Span<(int X, int Y, int Width, int Height)> placed)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        if (placed.Length < glyphs.Length)
        {
            throw new ArgumentException("fewer places than glyphs", nameof(placed));
        }

        long area = 0;
        var widest = 1;
        foreach (var (w, h) in glyphs)
        {
            area += (long)(w + (2 * padding)) * (h + (2 * padding));
            widest = Math.Max(widest, w + (2 * padding));
        }

        var width = 64;
        while ((long)width * width < area || width < widest)
        {
            width *= 2;
        }

        // Tallest first, so each row holds glyphs of about one height and wastes little above the shorter ones.
        var order = new int[glyphs.Length];
        var heights = new int[glyphs.Length];
        for (var i = 0; i < order.Length; i++)
        {
            order[i] = i;
            heights[i] = -glyphs[i].Height;
        }

        Array.Sort(heights, order);
        int x = 0, y = 0, row = 0;
        foreach (var i in order)
        {
            var (w, h) = glyphs[i];
            if (x + w + (2 * padding) > width)
            {
                x = 0;
                y += row;
                row = 0;
            }

            placed[i] = (x + padding, y + padding, w, h);
            x += w + (2 * padding);
            row = Math.Max(row, h + (2 * padding));
        }

        // A height a multiple of four keeps every row of the texture aligned for the upload.
        var height = Math.Max(4, (y + row + 3) & ~3);
        return (width, height);
    }
}
