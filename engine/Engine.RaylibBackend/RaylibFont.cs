using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A font atlas loaded by raylib with exactly the code points the game's texts use. The CJK glyphs, two thirds of
/// the set and most of its rasterising time, are left out of the first atlas and rasterised a few at a time on later
/// frames (<see cref="LoadMore"/>); a text that needs one of them before that has the rest loaded at once.
/// </summary>
public sealed unsafe class RaylibFont : Engine.Font
{
    // From here on scripts are CJK; below it are Latin, Cyrillic and the punctuation every language uses.
    private const int FirstLaterCodePoint = 0x2E80;
    private const int Padding = 4;

    private readonly Dictionary<int, int> m_GlyphIndex = [];
    private readonly int m_BaseSize;
    private byte[]? m_FileData;
    private int[]? m_Later;
    private HashSet<int>? m_LaterSet;
    private int m_LaterDone;
    private List<(nint Glyphs, int Count)>? m_LaterGlyphs;

    private RaylibFont(string name, Raylib_cs.Font font, byte[]? fileData, int[]? later)
        : base(name)
    {
        Handle = font;
        m_BaseSize = font.BaseSize;
        IndexGlyphs();
        if (later is { Length: > 0 })
        {
            m_FileData = fileData;
            m_Later = later;
            m_LaterSet = [.. later];
            m_LaterGlyphs = [];
        }
    }

    public Raylib_cs.Font Handle { get; private set; }

    /// <summary>Spacing between glyphs, in pixels at the base size.</summary>
    public float Spacing => 0f;

    /// <summary>True while some glyphs still wait for <see cref="LoadMore"/>.</summary>
    public bool Pending => m_Later is not null;

    public static RaylibFont? Load(string path, int[] codePoints, int baseSize = 48) => Load(Prepare(path, codePoints, baseSize));

    /// <summary>
    /// Reads the font file and rasterises the glyphs the first screens need, on any thread: none of it touches the
    /// GL context, so the host does it while the window opens. The atlas is made on the window's thread by
    /// <see cref="Load(Prepared?)"/>.
    /// </summary>
    public static Prepared? Prepare(string path, int[] codePoints, int baseSize = 48)
    {
        if (!File.Exists(path))
        {
            return new Prepared(path, null, 0, null, [], baseSize, "Font file not found: " + path);
        }

        var data = File.ReadAllBytes(path);
        var first = Array.FindAll(codePoints, static cp => cp < FirstLaterCodePoint);
        var later = Array.FindAll(codePoints, static cp => cp >= FirstLaterCodePoint);
        if (first.Length == 0)
        {
            (first, later) = (later, []);
        }

        var glyphs = Rasterise(data, first, baseSize);
        return glyphs is null
            ? new Prepared(path, null, 0, null, [], baseSize, "Font could not be loaded: " + path)
            : new Prepared(path, data, first.Length, (nint)glyphs, later, baseSize, null);
    }

    /// <summary>Makes the font's atlas from the prepared glyphs; on the window's thread, once its context exists.</summary>
    public static RaylibFont? Load(Prepared? prepared)
    {
        if (prepared is null || prepared.Glyphs is not { } glyphs || prepared.Problem is not null)
        {
            Debug.LogError(prepared?.Problem ?? "Font could not be loaded");
            return null;
        }

        var font = Build((GlyphInfo*)glyphs, prepared.Count, prepared.BaseSize);
        if (font.Texture.Id == 0)
        {
            Debug.LogError("Font could not be loaded: " + prepared.Path);
            return null;
        }

        return new RaylibFont(Path.GetFileNameWithoutExtension(prepared.Path), font, prepared.FileData, prepared.Later);
    }

    /// <summary>A font file read and its first glyphs rasterised, waiting for the window to make its atlas.</summary>
    public sealed record Prepared(string Path, byte[]? FileData, int Count, nint? Glyphs, int[] Later, int BaseSize, string? Problem);

    /// <summary>
    /// Rasterises up to <paramref name="count"/> of the glyphs still waiting; once none is left, the atlas is built
    /// again with every glyph. False when nothing is left to do.
    /// </summary>
    public bool LoadMore(int count)
    {
        if (m_Later is null || m_FileData is null || m_LaterGlyphs is null)
        {
            return false;
        }

        var take = Math.Min(count, m_Later.Length - m_LaterDone);
        if (take > 0)
        {
            var glyphs = Rasterise(m_FileData, m_Later.AsSpan(m_LaterDone, take), m_BaseSize);
            m_LaterDone += take;
            if (glyphs is not null)
            {
                m_LaterGlyphs.Add(((nint)glyphs, take));
            }
        }

        if (m_LaterDone >= m_Later.Length)
        {
            Complete();
        }

        return true;
    }

    /// <summary>Goes up each time the atlas is built again: glyphs kept on screen from the old one may differ.</summary>
    public int AtlasVersion { get; private set; }

    public override bool HasGlyph(int codePoint) =>
        m_GlyphIndex.ContainsKey(codePoint) || (m_LaterSet?.Contains(codePoint) ?? false);

    /// <summary>Loads what is still waiting at once when the code points need any of it.</summary>
    internal void Require(ReadOnlySpan<int> codePoints)
    {
        if (m_LaterSet is null)
        {
            return;
        }

        foreach (var cp in codePoints)
        {
            if (cp >= FirstLaterCodePoint && m_LaterSet.Contains(cp))
            {
                while (LoadMore(int.MaxValue))
                {
                }

                return;
            }
        }
    }

    internal int IndexOf(int codePoint)
    {
        if (m_GlyphIndex.TryGetValue(codePoint, out var i))
        {
            return i;
        }

        if (codePoint >= FirstLaterCodePoint && m_LaterSet is not null && m_LaterSet.Contains(codePoint))
        {
            Require([codePoint]);
            if (m_GlyphIndex.TryGetValue(codePoint, out i))
            {
                return i;
            }
        }

        return m_GlyphIndex.TryGetValue('?', out var q) ? q : 0;
    }

    public override float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var scale = size / Handle.BaseSize;
        var width = 0f;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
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

    private static GlyphInfo* Rasterise(byte[] data, ReadOnlySpan<int> codePoints, int baseSize)
    {
        fixed (byte* d = data)
        fixed (int* cps = codePoints)
        {
            return Raylib.LoadFontData(d, data.Length, baseSize, cps, codePoints.Length, FontType.Default);
        }
    }

    // The glyphs keep their own one-byte images, which a later atlas is built from again. The atlas is laid out
    // here rather than by raylib, which rounds it up to a square (or half of one) of a power of two and so holds about
    // twice the pixels the glyphs need, in the texture and in the images it is made from.
    private static Raylib_cs.Font Build(GlyphInfo* glyphs, int count, int baseSize)
    {
        var sizes = new (int Width, int Height)[count];
        for (var i = 0; i < count; i++)
        {
            sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        }

        var placed = new (int X, int Y, int Width, int Height)[count];
        var (width, height) = Engine.UI.GlyphAtlasLayout.Pack(sizes, Padding, placed);
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));

        // Two bytes a pixel, grey and alpha, as raylib's own atlas: white everywhere, the glyphs in the alpha.
        var pixels = (ushort*)Raylib.MemAlloc((uint)(width * height * 2));
        new Span<ushort>(pixels, width * height).Fill(BitConverter.IsLittleEndian ? (ushort)0x00FF : (ushort)0xFF00);
        var bytes = (byte*)pixels;
        for (var i = 0; i < count; i++)
        {
            var (x, y, w, h) = placed[i];
            recs[i] = new Rectangle(x, y, w, h);
            var source = (byte*)glyphs[i].Image.Data;
            if (source is null)
            {
                continue;
            }

            for (var row = 0; row < h; row++)
            {
                var line = bytes + ((((y + row) * width) + x) * 2) + 1;
                var from = source + (row * w);
                for (var col = 0; col < w; col++)
                {
                    line[col * 2] = from[col];
                }
            }
        }

        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.MemFree(pixels);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Raylib_cs.Font
        {
            BaseSize = baseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    private void Complete()
    {
        var old = Handle;
        var total = old.GlyphCount;
        foreach (var (_, n) in m_LaterGlyphs!)
        {
            total += n;
        }

        var all = (GlyphInfo*)Raylib.MemAlloc((uint)(total * sizeof(GlyphInfo)));
        var at = 0;
        new Span<GlyphInfo>(old.Glyphs, old.GlyphCount).CopyTo(new Span<GlyphInfo>(all, total));
        at += old.GlyphCount;
        foreach (var (glyphs, n) in m_LaterGlyphs)
        {
            new Span<GlyphInfo>((void*)glyphs, n).CopyTo(new Span<GlyphInfo>(all + at, n));
            at += n;
            // The images now belong to the whole array; only the chunk's own array goes.
            Raylib.MemFree((void*)glyphs);
        }

        var font = Build(all, total, m_BaseSize);
        if (font.Texture.Id == 0)
        {
            // The first atlas stays; the glyphs that did not make it are drawn as the fallback mark.
            Debug.LogError("The font's full atlas could not be made; CJK text is drawn without its glyphs");
            Raylib.MemFree(font.Recs);
            Raylib.MemFree(all);
        }
        else
        {
            Handle = font;
            AtlasVersion++;
            Raylib.UnloadTexture(old.Texture);
            Raylib.MemFree(old.Recs);
            Raylib.MemFree(old.Glyphs);
            IndexGlyphs();
        }

        m_Later = null;
        m_LaterSet = null;
        m_LaterGlyphs = null;
        m_FileData = null;
    }

    private void IndexGlyphs()
    {
        m_GlyphIndex.Clear();
        for (var i = 0; i < Handle.GlyphCount; i++)
        {
            m_GlyphIndex[Handle.Glyphs[i].Value] = i;
        }
    }
}
