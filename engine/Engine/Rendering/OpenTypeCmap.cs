/*
 * Loads a font file once into a set of code points and answers queries from that set alone. Read
 * finds the cmap table through the table directory, then passes each Unicode subtable in a
 * supported format to its reader. Both readers add to the same set, so the result is the union of
 * the subtables and overlaps collapse. Offsets are turned into absolute positions in the file's
 * bytes before use.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads which code points a TrueType or OpenType font maps to glyphs (its 'cmap' table, formats 4 and 12),
/// so a check can prove that every text the game shows has a real glyph, without a graphics device.
/// </summary>
public sealed class OpenTypeCmap
{
    private readonly HashSet<int> m_CodePoints;

    private OpenTypeCmap(HashSet<int> codePoints)
    {
        m_CodePoints = codePoints;
    }

    public int Count => m_CodePoints.Count;

    public bool Contains(int codePoint) => m_CodePoints.Contains(codePoint);

    public static OpenTypeCmap Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var numTables = U16(data, 4);
        var cmapOffset = -1;
        for (var i = 0; i < numTables; i++)
        {
            // Directory records are 16 bytes after a 12-byte header, so the third starts at 44;
            // its table offset is 8 bytes in.
            var rec = 12 + (i * 16);
            if (data[rec] == 'c' && data[rec + 1] == 'm' && data[rec + 2] == 'a' && data[rec + 3] == 'p')
            {
                cmapOffset = (int)U32(data, rec + 8);
                break;
            }
        }

        if (cmapOffset < 0)
        {
            throw new InvalidDataException("Font has no cmap table: " + path);
        }

        var set = new HashSet<int>();
        var subtables = U16(data, cmapOffset + 2);
        for (var i = 0; i < subtables; i++)
        {
            var rec = cmapOffset + 4 + (i * 8);
            var platform = U16(data, rec);
            var encoding = U16(data, rec + 2);
            var offset = cmapOffset + (int)U32(data, rec + 4);
            // Other platform and encoding pairs may number characters differently, so their codes
            // would be wrong as Unicode code points.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            // Subtables in any other format add nothing, so a font with only those yields an empty
            // set.
            switch (U16(data, offset))
            {
                case 4:
                    ReadFormat4(data, offset, set);
                    break;
                case 12:
                    ReadFormat12(data, offset, set);
                    break;
            }
        }

        return new OpenTypeCmap(set);
    }

    private static void ReadFormat4(byte[] d, int o, HashSet<int> set)
    {
        var segX2 = U16(d, o + 6);
        var ends = o + 14;
        // The extra 2 skips a padding word after the end codes: with segX2 = 8, ends begin at o +
        // 14 and starts at o + 24.
        var starts = ends + segX2 + 2;
        var deltas = starts + segX2;
        var rangeOffsets = deltas + segX2;
        for (var s = 0; s < segX2 / 2; s++)
        {
            var end = U16(d, ends + (s * 2));
            var start = U16(d, starts + (s * 2));
            var delta = (short)U16(d, deltas + (s * 2));
            var ro = U16(d, rangeOffsets + (s * 2));
            // 0xFFFF is left out because the closing segment uses it as a terminator.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own entry: with ro = 4 and c = start
                    // + 2, the glyph is read 8 bytes past that entry.
                    var at = rangeOffsets + (s * 2) + ro + ((c - start) * 2);
                    glyph = U16(d, at);
                    // Zero means no glyph and must stay zero; adding the delta would make the code
                    // point look mapped.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    set.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(byte[] d, int o, HashSet<int> set)
    {
        var groups = U32(d, o + 12);
        for (var g = 0; g < groups; g++)
        {
            var rec = o + 16 + (g * 12);
            var start = U32(d, rec);
            var end = U32(d, rec + 4);
            var glyph = U32(d, rec + 8);
            for (var c = start; c <= end; c++)
            {
                // A group starting at glyph 0 loses only its first code point: from start 32, 32
                // is dropped and 33 is kept as glyph 1.
                if (glyph + (c - start) != 0)
                {
                    set.Add((int)c);
                }
            }
        }
    }

    /// <summary>
    /// Font numbers are big-endian; a read past the end of the data throws.
    /// </summary>
    private static int U16(byte[] d, int o) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(o, 2));

    private static uint U32(byte[] d, int o) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(o, 4));
}
