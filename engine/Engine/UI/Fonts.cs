namespace Engine.UI;

/// <summary>The fonts the UI draws with; the host installs the shipped font at start-up.</summary>
public static class Fonts
{
    private static Font? s_Default;

    /// <summary>The resource path of the shipped font, and of the list of code points it is loaded with.</summary>
    public const string DefaultFontPath = "Fonts/NotoSansCJK";

    public const string CodePointsPath = "Fonts/codepoints";

    public static Font Default
    {
        get => s_Default ??= new FallbackFont();
        set => s_Default = value;
    }

    /// <summary>Reads the code points the shipped font is loaded with (hexadecimal, one per line).</summary>
    public static int[] ReadCodePoints(string file)
    {
        var list = new List<int>();
        foreach (var line in File.ReadLines(file))
        {
            var s = line.Trim();
            if (s.Length > 0 && int.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var cp))
            {
                list.Add(cp);
            }
        }

        return [.. list];
    }

    /// <summary>A width estimate with fixed advances: Latin and Cyrillic at 0.55 of the size, CJK at the full size.</summary>
    public static float FixedAdvanceWidth(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        foreach (var c in text)
        {
            w += c >= 0x2E80 ? size : size * 0.55f;
        }

        return w;
    }

    /// <summary>Measures like a plain proportional font; used until a backend installs a real one.</summary>
    private sealed class FallbackFont : Font
    {
        public FallbackFont()
            : base("Fallback")
        {
        }

        public override float MeasureWidth(ReadOnlySpan<char> text, float size) => FixedAdvanceWidth(text, size);

        public override bool HasGlyph(int codePoint) => codePoint < 0x2E80;
    }
}
