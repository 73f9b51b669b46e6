/*
 * Checks that the font file, the list of code points to load and the greeting texts agree.
 * RepoFile finds the two resource files by walking up from this source file to the folder with the
 * solution file. One test goes from the list to the font, the other from the greetings to the
 * list.
 */
using Engine.UI;

namespace Engine.Tests.Rendering;

public sealed class FontCoverageTests
{
    // Found from this source file rather than the test binary, which may be built anywhere.
    private static string RepoFile(params string[] parts) => Path.Combine([RepoRoot(), .. parts]);

    /// <summary>
    /// The compiler fills in source with the path of the calling file, so callers must leave the
    /// argument out.
    /// </summary>
    private static string RepoRoot([System.Runtime.CompilerServices.CallerFilePath] string source = "")
    {
        var dir = new DirectoryInfo(Path.GetDirectoryName(source)!);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Plinkora.slnx")))
        {
            dir = dir.Parent;
        }

        // dir is null once the walk has passed the root of the drive without finding the solution
        // file.
        return dir?.FullName ?? throw new DirectoryNotFoundException("Repository root not found above " + source);
    }

    [Fact]
    public void The_shipped_font_parses_and_has_every_code_point_it_is_loaded_with()
    {
        var codePoints = Fonts.ReadCodePoints(RepoFile("app", "Resources", "Fonts", "codepoints.txt"));
        var cmap = OpenTypeCmap.Read(RepoFile("app", "Resources", "Fonts", "NotoSansCJK.otf"));
        Assert.NotEmpty(codePoints);
        Assert.All(codePoints, cp => Assert.True(cmap.Contains(cp), $"U+{cp:X4} is loaded but the font has no glyph for it"));
    }

    [Fact]
    public void Every_glyph_of_the_start_scene_greetings_is_loaded()
    {
        var loaded = Fonts.ReadCodePoints(RepoFile("app", "Resources", "Fonts", "codepoints.txt")).ToHashSet();
        string[] greetings = ["ようこそ、プリンコラへ！", "Welcome to Plinkora!", "欢迎来到 Plinkora！", "Добро пожаловать в Plinkora!", "Willkommen bei Plinkora!", "Tap! ×0123456789"];
        foreach (var text in greetings)
        {
            // Runes are whole code points, so a surrogate pair is looked up as one value; spaces
            // and punctuation must be loaded too.
            foreach (var rune in text.EnumerateRunes())
            {
                Assert.True(loaded.Contains(rune.Value), $"'{rune}' (U+{rune.Value:X4}) of \"{text}\" is not loaded");
            }
        }
    }
}
