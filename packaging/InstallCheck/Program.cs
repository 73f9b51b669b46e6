/*
 * Checks its arguments, passes them to InstallManifest.Check and prints each problem followed by a
 * summary line. Bad usage or a missing folder goes to standard error with code 64, so a script can
 * tell it from an incomplete build, which gives 1.
 */
namespace Plinkora.Packaging;

/// <summary>Usage: InstallCheck PUBLISH_FOLDER RID [CONTENT_SOURCE]; exits 1 and lists what is missing.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("Usage: InstallCheck PUBLISH_FOLDER RID [CONTENT_SOURCE (default: app/Resources)]");
            return 64;
        }

        // The default is relative to the current directory, so without a third argument the tool
        // must start in the folder that holds app.
        var content = args.Length == 3 ? args[2] : Path.Combine("app", "Resources");
        if (!Directory.Exists(args[0]) || !Directory.Exists(content))
        {
            Console.Error.WriteLine("No such folder: " + (Directory.Exists(args[0]) ? content : args[0]));
            return 64;
        }

        var problems = InstallManifest.Check(args[0], args[1], content);
        foreach (var problem in problems)
        {
            Console.WriteLine(problem);
        }

        Console.WriteLine(problems.Count == 0
            ? "The " + args[1] + " build in " + args[0] + " holds everything the game loads."
            : problems.Count + " problem(s) in the " + args[1] + " build in " + args[0] + ".");
        return problems.Count == 0 ? 0 : 1;
    }
}
