/*
 * Picks between exporting and serving from the first argument and turns the outcome into an exit
 * code. For serving, the options are filled in layers: the defaults of ServerOptions, then network
 * settings and environment variables, then the command line, where the last use of an option wins.
 * The server is then created, started, announced on the console and kept running until shutdown,
 * when it is disposed of.
 */
using System.Globalization;
using System.Net;
using Plinkora.Server.Export;
using Plinkora.Server.Moderation;

namespace Plinkora.Server;

/// <summary>The stage service's command line: serve, or export the published stages into a table for a build.</summary>
public static class Program
{
    private const string Usage = """
        Server [serve] [--port P] [--api-port P] [--bind ADDRESS] [--data DIR] [--stage-form ID] [--support-form ID]
               [--moderator-token-file FILE] [--doctor-trials N] [--clears-per-minute N] [--shipped-table FILE|none]
          Serves the game's stage and support forms, the published-stage list and clear counts, and the moderation
          page at /moderate/. Data goes to an embedded database in DIR (default server-data, or PLINKORA_SERVER_DATA);
          with a PostgreSQL connection string in PLINKORA_DATABASE it goes there instead. The moderator token comes
          from PLINKORA_MODERATOR_TOKEN or the first line of FILE. Ports and form ids default to the game's network
          settings; the address defaults to 127.0.0.1. A stage that is the same puzzle as a row of the shipped
          table (default: the game's EveryoneStageMaster.json) or of a published stage is not approved.

        Server export --out TABLE [--in TABLE] [--ids 10001,10004] [--data DIR]
          Writes the published stages (or only the numbered ones) as rows of the published-stage table
          (EveryoneStageMaster.json) to TABLE, after the rows of the --in table, which are kept as they are.
        """;

    public static int Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // Export is dispatched outside the try below, so it reports through the writers it is
        // given and returns its own exit code.
        if (args.Length > 0 && args[0] == "export")
        {
            return StageTableExport.Run(args[1..], Console.Out, Console.Error);
        }

        try
        {
            // The word "serve" is optional: "serve --port 9000" and "--port 9000" reach Serve with
            // the same arguments.
            return Serve(args.Length > 0 && args[0] == "serve" ? args[1..] : args);
        }
        catch (ArgumentException ex)
        {
            // Any ArgumentException leaving Serve lands here, including one raised while the
            // server is created or started, and not just those of the option loop.
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(Usage);
            return 64;
        }
    }

    private static int Serve(string[] args)
    {
        var settings = NetworkSettings.Load();
        // What is not set here, such as DoctorTrials and ShippedTable, keeps its ServerOptions
        // default. An empty data variable counts as unset.
        var options = new ServerOptions
        {
            Port = settings.FormHost.Port,
            ApiPort = settings.ApiHost.Port,
            StageFormId = settings.StageFormId,
            SupportFormId = settings.SupportFormId,
            DataFolder = Environment.GetEnvironmentVariable(ServerOptions.DataVariable) is { Length: > 0 } data ? data : "server-data",
            Postgres = Environment.GetEnvironmentVariable(ServerOptions.DatabaseVariable),
            ModeratorToken = Environment.GetEnvironmentVariable(ModeratorGate.TokenVariable),
        };
        for (var i = 0; i < args.Length; i++)
        {
            // Next moves i onto the value, and the loop's own step then goes past it: for "--port
            // 9000", i goes from 0 to 1 and then to 2. With no value left, i stays on the option,
            // so the message names it.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            // After Next, i is on the value, so the option's name is at i - 1. Signs, blanks and
            // numbers too large for an int are refused; 0 is accepted.
            int Number() => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : throw new ArgumentException(args[i - 1] + " needs a whole number");
            switch (args[i])
            {
                case "--port": options.Port = Number(); break;
                case "--api-port": options.ApiPort = Number(); break;
                case "--bind": options.Bind = IPAddress.TryParse(Next(), out var ip) ? ip : throw new ArgumentException("--bind needs an IP address"); break;
                case "--data": options.DataFolder = Next(); break;
                case "--stage-form": options.StageFormId = Next(); break;
                case "--support-form": options.SupportFormId = Next(); break;
                // Only the first line is read. An empty file gives null, which replaces a token
                // from the environment and so turns moderation off.
                case "--moderator-token-file": options.ModeratorToken = File.ReadLines(Next()).FirstOrDefault()?.Trim(); break;
                case "--doctor-trials": options.DoctorTrials = Number(); break;
                // The pattern always matches and only names the value. "none" must be in lower
                // case; other text is taken as a path.
                case "--shipped-table": options.ShippedTable = Next() is var t && t == "none" ? null : t; break;
                case "--clears-per-minute": options.ClearsPerMinute = Number(); break;
                case "--help": Console.WriteLine(Usage); return 0;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }

        var server = StageServer.Create(options);
        // Starting comes before the messages because with port 0 the system chooses the number
        // only when the server binds.
        server.StartAsync().GetAwaiter().GetResult();
        Console.WriteLine("Serving on " + server.Address + " (stage form '" + options.StageFormId + "', support form '" + options.SupportFormId + "'), data in " + server.Store.Database.Where);
        foreach (var url in server.App.Urls.Skip(1))
        {
            // "[::]" means all interfaces and is no address to open in a browser, so loopback is
            // printed instead.
            Console.WriteLine("Also serving on " + url.Replace("[::]", "127.0.0.1", StringComparison.Ordinal) + "/");
        }

        Console.WriteLine(string.IsNullOrEmpty(options.ModeratorToken) ? "Moderation is off: no moderator token is set." : "Moderation at " + server.Address + "moderate/");
        if (!IPAddress.IsLoopback(options.Bind))
        {
            Console.WriteLine("Warning: listening beyond this machine; anyone who can reach it can submit.");
        }

        // Blocks until the host is told to stop, for example by Ctrl+C; only then is the server
        // disposed of, and Main waits for that before the process ends.
        server.App.WaitForShutdown();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }
}
