/*
 * Runs one of two commands over the same file of submissions: serve fills it, export reads it.
 * Serve lays the command line over the game's network settings, opens the store, builds the
 * receiver around it and blocks until shutdown. Export reads the submissions back, lets
 * StageExport.Run merge the acceptable stages into the published table and replaces the output
 * file. Both parse their own options and signal a bad one with an ArgumentException, which Main
 * turns into the usage text and exit code 64.
 */
using System.Globalization;
using System.Net;
using Engine;

namespace Plinkora.Tools.FormReceiver;

/// <summary>
/// The authors' receiver for the game's two hosted forms, and the export of received stages into the published-stage
/// table.
/// </summary>
public static class Program
{
    private const string Usage = """
        FormReceiver [serve] [--port P] [--bind ADDRESS] [--store FILE] [--stage-form ID] [--support-form ID]
          Accepts the game's stage and support forms at /forms/d/{ID}/formResponse and appends each submission
          to FILE (default submissions.jsonl) as one JSON line, flushed to disk before answering.
          Port and form ids default to the game's network settings; the address defaults to 127.0.0.1.

        FormReceiver export --in FILE --out TABLE [--existing TABLE] [--ids 1,4,7] [--group 1|2|3]
          Adds the stage submissions of FILE (or only the numbered ones) as rows of the published-stage
          table TABLE (EveryoneStageMaster.json). Rows already in the existing table (default: TABLE itself
          when it exists) are kept; stages that do not read, break the editor's rules, have no title or repeat
          a stage already there are skipped with the reason.
        """;

    public static int Main(string[] args)
    {
        try
        {
            // Only a first argument of "export" selects the export. Anything else goes to Serve,
            // so a mistyped command is reported there as an unknown option.
            if (args.Length > 0 && args[0] == "export")
            {
                return Export(args[1..]);
            }

            return Serve(args.Length > 0 && args[0] == "serve" ? args[1..] : args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 64;
        }
    }

    private static int Serve(string[] args)
    {
        var settings = NetworkSettings.Load();
        // Port and form ids start from the game's own settings, so without options the receiver
        // matches them; the other values keep the defaults of ReceiverOptions.
        var options = new ReceiverOptions
        {
            Port = settings.FormHost.Port,
            StageFormId = settings.StageFormId,
            SupportFormId = settings.SupportFormId,
        };
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--port": options.Port = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--bind": options.Bind = IPAddress.TryParse(Next(), out var ip) ? ip : throw new ArgumentException("--bind needs an IP address"); break;
                case "--store": options.StorePath = Next(); break;
                case "--stage-form": options.StageFormId = Next(); break;
                case "--support-form": options.SupportFormId = Next(); break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }

        // Opened only after the options have parsed, because opening creates the file and its
        // folder. It is disposed when this method returns, after WaitForShutdown, so it stays open
        // while the app is serving.
        using var store = new SubmissionStore(options.StorePath);
        var app = Receiver.Build(options, store);
        app.Start();
        // Printed after Start because a port of 0 is settled only once the app is listening.
        Console.WriteLine("Receiving on " + Receiver.Address(app) + " (stage form '" + options.StageFormId + "', support form '" + options.SupportFormId + "'), storing in " + store.Path);
        if (!IPAddress.IsLoopback(options.Bind))
        {
            Console.WriteLine("Warning: listening beyond this machine; anyone who can reach it can submit.");
        }

        app.WaitForShutdown();
        return 0;
    }

    private static int Export(string[] args)
    {
        string? input = null;
        string? output = null;
        string? existing = null;
        HashSet<long>? only = null;
        var group = 1;
        for (var i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--in": input = Next(); break;
                case "--out": output = Next(); break;
                case "--existing": existing = Next(); break;
                // "1, 4,,7" gives the set 1, 4, 7. Without the option the set stays null and every
                // stage submission is considered, whereas "," gives an empty set that selects
                // none.
                case "--ids": only = [.. Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(s => long.Parse(s, CultureInfo.InvariantCulture))]; break;
                // A group outside 1 to 3 gets past this line, but StageExport.Run refuses it with
                // an ArgumentOutOfRangeException, which Main catches as an ArgumentException
                // before anything is written.
                case "--group": group = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }

        if (input is null || output is null)
        {
            throw new ArgumentException("export needs --in and --out");
        }

        // Falling back to the output table lets repeated exports build on each other: earlier rows
        // stay and their stages are skipped as repeats. With no table at all the export starts
        // empty, but a named --existing file that is missing fails in ReadAllText below.
        existing ??= File.Exists(output) ? output : null;
        var submissions = SubmissionStore.Read(input, w => Console.Error.WriteLine("warning: " + w));
        var kinds = StageExport.ReadKinds(Path.Combine(Resources.ContentRoot, "Data", "StageObjectMaster.json"));
        var result = StageExport.Run(submissions, existing is null ? null : File.ReadAllText(existing), kinds.Contains, group, only);
        // Skipped stages do not fail the export; the table is still written and the exit code is
        // 0.
        foreach (var skip in result.Skipped)
        {
            Console.Error.WriteLine("#" + skip.SubmissionId + " skipped: " + skip.Reason);
        }

        // Written beside and moved over, so a crash never leaves half a table.
        var temp = output + ".tmp";
        // The old table has been read in full by now, so it can be replaced even when it was also
        // the source. A .tmp file left by an interrupted export is simply overwritten.
        File.WriteAllText(temp, result.Json);
        File.Move(temp, output, overwrite: true);
        Console.WriteLine(StageExport.Describe(result) + "; written to " + Path.GetFullPath(output));
        return 0;
    }
}
