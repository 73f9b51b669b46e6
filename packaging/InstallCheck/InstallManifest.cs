using System.Text.Json;

namespace Plinkora.Packaging;

/// <summary>
/// What a player's copy of the game must hold, and which of it a published folder lacks. The game reads its
/// content by path from "Resources" beside the program, opens its font from there, loads the window toolkit's
/// native library and the runtime's own files by name from the program's folder, and puts its icon on the window:
/// a file missing from any of these shows only when a player reaches the screen that needs it, so the whole list is
/// checked at once after publishing.
/// </summary>
public static class InstallManifest
{
    /// <summary>The program file a player starts, by the runtime identifier it was published for.</summary>
    public static string ProgramFile(string rid) => IsWindows(rid) ? "Plinkora.exe" : "Plinkora";

    /// <summary>The window toolkit's native library, by the runtime identifier.</summary>
    public static string NativeWindowLibrary(string rid) =>
        IsWindows(rid) ? "raylib.dll" : rid.StartsWith("osx", StringComparison.Ordinal) ? "libraylib.dylib" : "libraylib.so";

    /// <summary>The fonts the window opens at start-up (the typeface and the list of its code points).</summary>
    public static readonly string[] Fonts = ["Resources/" + Engine.UI.Fonts.DefaultFontPath + ".otf", "Resources/" + Engine.UI.Fonts.CodePointsPath + ".txt"];

    /// <summary>Files beside the program that are ours rather than the build's, by platform.</summary>
    public static IEnumerable<string> PackagingFiles(string rid)
    {
        yield return "plinkora.png";
        if (IsWindows(rid))
        {
            yield return "plinkora.ico";
        }
        else if (rid.StartsWith("linux", StringComparison.Ordinal))
        {
            yield return "plinkora.desktop";
            yield return "install-desktop-entry.sh";
        }
    }

    /// <summary>
    /// Every problem with the published folder, as lines for a person: files missing, and content files whose size
    /// differs from the source's (a copy cut short). Empty when the folder is complete.
    /// </summary>
    public static List<string> Check(string publishFolder, string rid, string contentSource)
    {
        var problems = new List<string>();
        void Need(string relative, string what)
        {
            if (!File.Exists(Path.Combine(publishFolder, relative)))
            {
                problems.Add("missing " + what + ": " + relative);
            }
        }

        Need(ProgramFile(rid), "program");
        Need(NativeWindowLibrary(rid), "native library");
        foreach (var font in Fonts)
        {
            Need(font, "font");
        }

        foreach (var file in PackagingFiles(rid))
        {
            Need(file, "packaging file");
        }

        foreach (var source in Directory.EnumerateFiles(contentSource, "*", SearchOption.AllDirectories))
        {
            var relative = Path.Combine("Resources", Path.GetRelativePath(contentSource, source)).Replace('\\', '/');
            var published = new FileInfo(Path.Combine(publishFolder, relative));
            if (!published.Exists)
            {
                problems.Add("missing content: " + relative);
            }
            else if (published.Length != new FileInfo(source).Length)
            {
                problems.Add("content differs from the source: " + relative);
            }
        }

        var deps = Path.Combine(publishFolder, "Plinkora.deps.json");
        if (File.Exists(deps))
        {
            foreach (var (file, kind) in DependencyFiles(File.ReadAllText(deps)))
            {
                Need(file, kind == "native" ? "native library" : "assembly");
            }
        }
        else if (!File.Exists(Path.Combine(publishFolder, "Plinkora.dll")) && !IsNativeProgram(Path.Combine(publishFolder, ProgramFile(rid))))
        {
            problems.Add("missing Plinkora.deps.json, and the program is not one file either");
        }

        return problems;
    }

    /// <summary>
    /// The files the runtime's host loads by name, from the dependency manifest the build writes: each library's
    /// managed and native assets, which a published folder holds flat beside the program.
    /// </summary>
    public static IEnumerable<(string File, string Kind)> DependencyFiles(string depsJson)
    {
        using var doc = JsonDocument.Parse(depsJson);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var target in doc.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (var library in target.Value.EnumerateObject())
            {
                foreach (var kind in new[] { "runtime", "native" })
                {
                    if (!library.Value.TryGetProperty(kind, out var assets))
                    {
                        continue;
                    }

                    foreach (var asset in assets.EnumerateObject())
                    {
                        var name = Path.GetFileName(asset.Name);
                        if (seen.Add(name))
                        {
                            yield return (name, kind);
                        }
                    }
                }
            }
        }
    }

    private static bool IsWindows(string rid) => rid.StartsWith("win", StringComparison.Ordinal);

    // A natively compiled program carries its code inside: no managed assemblies or manifest beside it.
    private static bool IsNativeProgram(string path) => File.Exists(path) && new FileInfo(path).Length > 4 * 1024 * 1024;
}
