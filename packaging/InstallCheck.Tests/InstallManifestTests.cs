/*
 * Exercises InstallManifest against real files in a temporary folder. MakeComplete writes a
 * content source and a matching linux-x64 published folder; a test then deletes or shortens one
 * file and compares the lines Check returns. The platform names and the dependency list are tested
 * directly, without touching the disk. xUnit builds a new instance for each case, so each gets its
 * own folder and Dispose removes it.
 */
namespace Plinkora.Packaging.Tests;

/// <summary>A small published folder and its content source, made complete, then broken one way at a time.</summary>
public sealed class InstallManifestTests : IDisposable
{
    /// <summary>
    /// Mixes bare file names with assets under lib/ and runtimes/, because DependencyFiles must
    /// reduce both to the name that lies beside the program.
    /// </summary>
    private const string Deps = """
        {
          "targets": {
            ".NETCoreApp,Version=v10.0/linux-x64": {
              "Plinkora/1.0.0": { "runtime": { "Plinkora.dll": {} } },
              "Raylib-cs/7.0.2": {
                "runtime": { "lib/net8.0/Raylib-cs.dll": {} },
                "native": { "runtimes/linux-x64/native/libraylib.so": {} }
              },
              "runtimepack.Microsoft.NETCore.App.Runtime.linux-x64/10.0.12": {
                "runtime": { "System.Text.Json.dll": {} },
                "native": { "libcoreclr.so": {} }
              }
            }
          }
        }
        """;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "install-check-" + Guid.NewGuid().ToString("N"));

    private string Source => Path.Combine(m_Root, "src");

    private string Published => Path.Combine(m_Root, "pub");

    public void Dispose()
    {
        // Tests that never call MakeComplete leave no folder, and deleting a missing one would
        // throw.
        if (Directory.Exists(m_Root))
        {
            Directory.Delete(m_Root, true);
        }
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    // A complete Linux folder: the fonts and a stage as content, the program, its libraries and the menu entry.
    private void MakeComplete()
    {
        foreach (var (relative, text) in new[] { ("Fonts/NotoSansCJK.otf", "font"), ("Fonts/codepoints.txt", "65 66"), ("InGame/Stage/stage_001.json", "{}") })
        {
            // The same text goes to both sides because Check compares the sizes of content files.
            Write(Path.Combine(Source, relative), text);
            Write(Path.Combine(Published, "Resources", relative), text);
        }

        foreach (var file in new[] { "Plinkora", "Plinkora.dll", "Raylib-cs.dll", "libraylib.so", "System.Text.Json.dll", "libcoreclr.so", "plinkora.png", "plinkora.desktop", "install-desktop-entry.sh" })
        {
            // One letter is enough here: with the manifest present, Check asks only whether these
            // files exist.
            Write(Path.Combine(Published, file), "x");
        }

        Write(Path.Combine(Published, "Plinkora.deps.json"), Deps);
    }

    [Fact]
    public void A_complete_folder_has_no_problems()
    {
        MakeComplete();
        Assert.Empty(InstallManifest.Check(Published, "linux-x64", Source));
    }

    [Theory]
    [InlineData("Resources/Fonts/NotoSansCJK.otf", "missing font: Resources/Fonts/NotoSansCJK.otf")]
    [InlineData("Resources/InGame/Stage/stage_001.json", "missing content: Resources/InGame/Stage/stage_001.json")]
    [InlineData("libraylib.so", "missing native library: libraylib.so")]
    [InlineData("libcoreclr.so", "missing native library: libcoreclr.so")]
    [InlineData("System.Text.Json.dll", "missing assembly: System.Text.Json.dll")]
    [InlineData("Plinkora", "missing program: Plinkora")]
    [InlineData("plinkora.desktop", "missing packaging file: plinkora.desktop")]
    public void Each_missing_file_is_named(string removed, string problem)
    {
        MakeComplete();
        File.Delete(Path.Combine(Published, removed));
        // Looks for one line among several, since a file can be reported twice: the font is
        // missing as a font and as content, and libraylib.so is needed both by name and through
        // the manifest.
        Assert.Contains(problem, InstallManifest.Check(Published, "linux-x64", Source));
    }

    [Fact]
    public void A_content_file_cut_short_is_reported()
    {
        MakeComplete();
        // Two bytes against the source's five ("65 66"). The file still exists, so only the size
        // comparison can notice, and the exact list shows that nothing else is reported.
        File.WriteAllText(Path.Combine(Published, "Resources", "Fonts", "codepoints.txt"), "65");
        Assert.Equal(["content differs from the source: Resources/Fonts/codepoints.txt"], InstallManifest.Check(Published, "linux-x64", Source));
    }

    [Theory]
    [InlineData("linux-x64", "Plinkora", "libraylib.so", "plinkora.desktop")]
    [InlineData("win-x64", "Plinkora.exe", "raylib.dll", "plinkora.ico")]
    [InlineData("osx-arm64", "Plinkora", "libraylib.dylib", "plinkora.png")]
    public void Each_platform_needs_its_own_program_library_and_packaging(string rid, string program, string library, string packaging)
    {
        Assert.Equal(program, InstallManifest.ProgramFile(rid));
        Assert.Equal(library, InstallManifest.NativeWindowLibrary(rid));
        Assert.Contains(packaging, InstallManifest.PackagingFiles(rid));
    }

    [Fact]
    public void Dependency_files_are_the_flat_names_of_every_asset_once()
    {
        var files = InstallManifest.DependencyFiles(Deps).ToList();
        // The order is part of the expectation: libraries as the manifest lists them, and within
        // each the runtime assets before the native ones.
        Assert.Equal(
            [("Plinkora.dll", "runtime"), ("Raylib-cs.dll", "runtime"), ("libraylib.so", "native"), ("System.Text.Json.dll", "runtime"), ("libcoreclr.so", "native")],
            files);
    }
}
