/*
 * Wraps a raylib font together with a lookup from code point to glyph, for measuring and drawing
 * text. Load is the way in, as the constructor is private: it turns away missing or unusable files
 * with a logged error and null, and the constructor then indexes the glyphs. Measuring goes
 * through that index, while drawing code takes the native font from Handle.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A font atlas loaded by raylib with exactly the code points the game's texts use.</summary>
public sealed unsafe class RaylibFont : Engine.Font
{
    private readonly Dictionary<int, int> m_GlyphIndex = [];

    private RaylibFont(string name, Raylib_cs.Font font)
        : base(name)
    {
        Handle = font;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            m_GlyphIndex[font.Glyphs[i].Value] = i;
        }
    }

    public Raylib_cs.Font Handle { get; }

    /// <summary>Spacing between glyphs, in pixels at the base size.</summary>
    public float Spacing => 0f;

    public static RaylibFont? Load(string path, int[] codePoints, int baseSize = 48)
    {
        if (!File.Exists(path))
        {
            Debug.LogError("Font file not found: " + path);
            return null;
        }

        var font = Raylib.LoadFontEx(path, baseSize, codePoints, codePoints.Length);
        if (font.GlyphCount == 0 || font.Texture.Id == 0)
        {
            Debug.LogError("Font could not be loaded: " + path);
            return null;
        }

        // Glyphs are rasterised at baseSize but may be drawn at another size, so the atlas is
        // sampled with smoothing.
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new RaylibFont(Path.GetFileNameWithoutExtension(path), font);
    }

    public override bool HasGlyph(int codePoint) => m_GlyphIndex.ContainsKey(codePoint);

    /// <summary>
    /// A missing code point falls back to '?', then to glyph 0, which exists because Load refuses a
    /// font without glyphs.
    /// </summary>
    internal int IndexOf(int codePoint) => m_GlyphIndex.TryGetValue(codePoint, out var i) ? i : (m_GlyphIndex.TryGetValue('?', out var q) ? q : 0);

    public override float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        // Glyph metrics are in pixels at the base size: at size 24 on a base of 48, advances of 20
        // and 30 measure (20 + 30) * 0.5 = 25.
        var scale = size / Handle.BaseSize;
        var width = 0f;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A surrogate pair stands for one glyph, so both chars are consumed together.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            var idx = IndexOf(cp);
            var g = Handle.Glyphs[idx];
            width += g.AdvanceX != 0 ? g.AdvanceX : Handle.Recs[idx].Width + g.OffsetX;
            count++;
        }

        return (width * scale) + (count > 1 ? (count - 1) * Spacing : 0f);
    }
}
