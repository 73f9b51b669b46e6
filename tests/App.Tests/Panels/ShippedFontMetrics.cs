/*
 * Parses an OpenType font's tables by hand to answer width queries. The constructor finds the
 * tables, takes the vertical metrics and advances, and then fills the map from code point to
 * glyph; after that nothing changes, and MeasureWidth only looks things up. All offsets are
 * absolute positions in the file's bytes, and all numbers are big-endian, as the format requires.
 */
using System.Buffers.Binary;
using Path = System.IO.Path;

namespace App.Tests.Panels;

/// <summary>
/// The shipped font's advances read from its file, measured as the window measures them: each glyph's advance scaled
/// to the 48-pixel atlas and cut to whole pixels (as the window's font loader does), then scaled to the size drawn.
/// Headless games measure with a fixed-advance estimate; this is what a player's screen really needs.
/// </summary>
internal sealed class ShippedFontMetrics : Engine.Font
{
    private const int AtlasSize = 48;

    /// <summary>
    /// Code point to glyph index. A character that the font maps to no glyph in a format 4 table is
    /// absent, which is what HasGlyph reports.
    /// </summary>
    private readonly Dictionary<int, int> m_Glyphs = [];
    /// <summary>
    /// Advance widths in font units, indexed by glyph. It may be shorter than the number of glyphs;
    /// see MeasureWidth.
    /// </summary>
    private readonly ushort[] m_Advances;
    private readonly float m_PixelScale;
    private readonly int m_Fallback;

    private ShippedFontMetrics(byte[] font)
        : base("ShippedFontMetrics")
    {
        var tables = Tables(font);
        // A font lacking one of the tables looked up here fails with a KeyNotFoundException.
        var hhea = tables["hhea"];
        var ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        var descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(hhea + 34));
        // The descent is normally negative, so the difference is the full line height in font
        // units. For example, 1160 and -288 give 1448 units for 48 pixels, or about 0.0331 pixels
        // per unit.
        m_PixelScale = AtlasSize / (float)(ascent - descent);
        m_Advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++)
        {
            // Each record is 4 bytes, the advance followed by a side bearing that is not needed
            // here.
            m_Advances[i] = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(tables["hmtx"] + (i * 4)));
        }

        ReadCmap(font, tables["cmap"]);
        // Must follow ReadCmap, which fills the map. If the font has no question mark this is
        // glyph 0, the font's missing-glyph shape.
        m_Fallback = m_Glyphs.GetValueOrDefault('?');
    }

    /// <summary>The game's font as shipped beside the tests.</summary>
    public static ShippedFontMetrics Load() =>
        new(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts", "NotoSansCJK.otf")));

    public override bool HasGlyph(int codePoint) => m_Glyphs.ContainsKey(codePoint);

    public override float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var pixels = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            // A valid surrogate pair counts as one code point and uses up two chars; a lone half
            // is looked up as it stands.
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }

            var glyph = m_Glyphs.TryGetValue(cp, out var g) ? g : m_Fallback;
            // In this format, glyphs past the end of the advance list share its last entry.
            var advance = m_Advances[Math.Min(glyph, m_Advances.Length - 1)];
            // The cut happens per glyph, before summing. At 0.0331 pixels per unit an advance of
            // 1000 is 33.1 and counts as 33, so three of them make 99 pixels, and at size 24 they
            // measure 99 * 24 / 48 = 49.5.
            pixels += (int)(advance * m_PixelScale);
        }

        return pixels * size / AtlasSize;
    }

    /// <summary>
    /// Maps each four-letter tag to its table's position. The directory starts after a 12-byte
    /// header, with 16 bytes per record and the position 8 bytes into it.
    /// </summary>
    private static Dictionary<string, int> Tables(byte[] font)
    {
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(font, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }

        return tables;
    }

    // The Unicode subtables: format 12 (every plane) where there is one, format 4 (the basic plane) otherwise.
    private void ReadCmap(byte[] font, int cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
        int? format4 = null;
        int? format12 = null;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + (i * 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(record));
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 4));
            int format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
            // Platform 0 is Unicode and 3 is Windows; others are passed over. The first subtable
            // found of each format is kept.
            if (platform is 0 or 3)
            {
                if (format == 12)
                {
                    format12 ??= at;
                }
                else if (format == 4)
                {
                    format4 ??= at;
                }
            }
        }

        if (format12 is { } f12)
        {
            var groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(f12 + 12));
            for (var g = 0; g < groups; g++)
            {
                var group = f12 + 16 + (g * 12);
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group));
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group + 4));
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(group + 8));
                for (var cp = start; cp <= end; cp++)
                {
                    // Glyphs run in step with the code points of a group: one that starts at 65
                    // with glyph 34 gives 67 glyph 36.
                    m_Glyphs[cp] = glyph + (cp - start);
                }
            }

            return;
        }

        var f4 = format4 ?? throw new InvalidDataException("the font has no Unicode character map");
        // The file stores twice the segment count. Four parallel arrays follow, one 16-bit entry
        // per segment in each, and the extra 2 bytes after the end codes are padding.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(f4 + 6)) / 2;
        var ends = f4 + 14;
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var offsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + (s * 2)));
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + (s * 2)));
            var delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + (s * 2)));
            var offsetAt = offsets + (s * 2);
            int offset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsetAt));
            // The last segment ends at 0xFFFF, which marks the end of the table and is no
            // character.
            for (var cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                if (offset == 0)
                {
                    // The sum wraps at 65536, so a delta read as negative works too: 65 with a
                    // delta of -31 gives glyph 34.
                    glyph = (cp + delta) & 0xFFFF;
                }
                else
                {
                    // The offset counts bytes from the place where it is itself stored, which is
                    // why offsetAt is the base and not the start of the array.
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(offsetAt + offset + ((cp - start) * 2)));
                    // Zero means no glyph and must stay zero; adding the delta would turn it into
                    // some unrelated glyph.
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    m_Glyphs[cp] = glyph;
                }
            }
        }
    }
}
