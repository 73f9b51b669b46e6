/*
 * Keeps a picture in memory as three bytes per pixel, row by row from the top, and encodes it as a
 * PNG without an imaging library. The constructor and Text both draw through Fill, which does the
 * clipping, so drawing past the edge never writes outside the array. Save then emits the signature
 * and the header, data and end chunks in that order, with Chunk framing each one and adding its
 * checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Plinkora.Tools.StageDoctor;

/// <summary>A small RGB picture that can be drawn on with rectangles and written as a PNG file.</summary>
internal sealed class Png
{
    private static readonly uint[] s_Crc = BuildCrcTable();
    private readonly byte[] m_Pixels;

    public Png(int width, int height, uint background)
    {
        Width = width;
        Height = height;
        m_Pixels = new byte[width * height * 3];
        Fill(0, 0, width, height, background);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills a rectangle (clipped to the picture) with a 0xRRGGBB colour; y grows downwards.</summary>
    public void Fill(int x, int y, int w, int h, uint rgb)
    {
        // Clipping both edges first keeps the index below in range: x = -3 with w = 5 paints
        // columns 0 and 1, and a rectangle wholly outside leaves the loops empty.
        var x0 = Math.Max(0, x);
        var y0 = Math.Max(0, y);
        var x1 = Math.Min(Width, x + w);
        var y1 = Math.Min(Height, y + h);
        for (var py = y0; py < y1; py++)
        {
            for (var px = x0; px < x1; px++)
            {
                var i = ((py * Width) + px) * 3;
                m_Pixels[i] = (byte)(rgb >> 16);
                m_Pixels[i + 1] = (byte)(rgb >> 8);
                m_Pixels[i + 2] = (byte)rgb;
            }
        }
    }

    /// <summary>Writes digits and a few signs in a 3x5 block font, each cell <paramref name="scale"/> pixels.</summary>
    public void Text(int x, int y, string text, int scale, uint rgb)
    {
        foreach (var c in text)
        {
            // Each glyph is five rows of three cells, read left to right and top to bottom. An
            // unlisted character draws nothing but still takes up its width.
            var glyph = c switch
            {
                '0' => "111101101101111",
                '1' => "010110010010111",
                '2' => "111001111100111",
                '3' => "111001111001111",
                '4' => "101101111001001",
                '5' => "111100111001111",
                '6' => "111100111101111",
                '7' => "111001010010010",
                '8' => "111101111101111",
                '9' => "111101111001111",
                '%' => "101001010100101",
                '.' => "000000000000010",
                _ => "000000000000000",
            };
            for (var n = 0; n < 15; n++)
            {
                if (glyph[n] == '1')
                {
                    // Cell 7, for example, lands in column 1 (7 % 3) and row 2 (7 / 3), the middle
                    // of the glyph.
                    Fill(x + (n % 3 * scale), y + (n / 3 * scale), scale, scale, rgb);
                }
            }

            // Three cells of glyph and one blank cell, so at scale 2 a character advances 8
            // pixels.
            x += 4 * scale;
        }
    }

    public void Save(string path)
    {
        using var file = File.Create(path);
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        // Eight bits per channel and colour type 2 (RGB) match the layout of m_Pixels; the three
        // header bytes left at zero select the standard compression and filtering, without
        // interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read, because disposing writes the last
            // compressed data and the checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < Height; y++)
                {
                    // PNG wants a filter type byte before each row; 0 means the row's bytes are
                    // stored unfiltered.
                    z.WriteByte(0);
                    z.Write(m_Pixels, y * Width * 3, Width * 3);
                }
            }

            Chunk(file, "IDAT", raw.ToArray());
        }

        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        to.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        // The checksum covers the type and the data but not the length, so the running value of
        // the first call is fed into the second and inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        to.Write(word);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc = s_Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
